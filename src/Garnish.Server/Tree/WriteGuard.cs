using System.Text.Json.Nodes;

namespace Garnish.Server.Tree;

/// <summary>Checks one write inside its transaction, reading current values through <paramref name="readCurrent"/>;
/// throws to refuse it, which rolls the whole write back.</summary>
internal delegate Task WriteGuard(string path, JsonNode? newValue, Func<string, Task<JsonNode?>> readCurrent);
