namespace Garnish.Server.Data;

/// <summary>The few spots where the two storage engines' SQL differs; everything else is shared text.</summary>
/// <param name="KeyedTable">Ends a CREATE TABLE whose rows are stored in primary key order.</param>
internal sealed record SqlDialect(string Name, string KeyText, string Blob, string BigInt, string KeyedTable)
{
    public static readonly SqlDialect Sqlite = new("sqlite", "TEXT", "BLOB", "INTEGER", " WITHOUT ROWID");

    // Paths are compared by byte order for the subtree ranges, whatever the database's locale is.
    public static readonly SqlDialect Postgres = new("postgres", "TEXT COLLATE \"C\"", "BYTEA", "BIGINT", "");
}
