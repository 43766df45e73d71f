namespace Garnish.Server.Data;

/// <summary>The few spots where the two storage engines' SQL differs; everything else is shared text.</summary>
internal sealed record SqlDialect(string Name, string KeyText, string Blob, string BigInt)
{
    public static readonly SqlDialect Sqlite = new("sqlite", "TEXT", "BLOB", "INTEGER");

    // Paths are compared by byte order for the subtree ranges, whatever the database's locale is.
    public static readonly SqlDialect Postgres = new("postgres", "TEXT COLLATE \"C\"", "BYTEA", "BIGINT");
}
