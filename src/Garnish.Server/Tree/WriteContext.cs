using System.Data.Common;
using System.Text.Json.Nodes;

namespace Garnish.Server.Tree;

/// <summary>The transaction a guarded write runs in, and the server time it is written at.</summary>
internal sealed record WriteContext(DbConnection Connection, DbTransaction Transaction, DateTimeOffset Now)
{
    /// <summary>The current value at <paramref name="path"/>, earlier writes of the same transaction included.</summary>
    public Task<JsonNode?> ReadAsync(string path) => TreeRepository.ReadAsync(Connection, Transaction, path);
}
