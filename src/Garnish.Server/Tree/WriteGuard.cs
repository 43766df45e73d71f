using System.Text.Json.Nodes;

namespace Garnish.Server.Tree;

/// <summary>Checks one write inside its transaction, which <paramref name="context"/> reads and writes in;
/// throws to refuse it, which rolls the whole write back.</summary>
internal delegate Task WriteGuard(string path, JsonNode? newValue, WriteContext context);
