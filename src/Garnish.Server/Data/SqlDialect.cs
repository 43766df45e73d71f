namespace Garnish.Server.Data;

/// <summary>The few spots where the two storage engines' SQL differs; everything else is shared text.</summary>
/// <param name="KeyedTable">Ends a CREATE TABLE whose rows are stored in primary key order.</param>
/// <param name="JsonElements">A FROM item giving the elements of the JSON array text in parameter {0} as
/// rows of one column, "value"; a statement over many rows then keeps one text and one parameter.</param>
/// <param name="InProcess">Whether the database runs inside this process, so a statement costs no round trip.</param>
/// <param name="TableExists">Counts the tables of this database named by parameter @name.</param>
/// <param name="KeyLock">A call taking a lock named by parameter {0} until the transaction ends; empty where writes
/// take turns anyway.</param>
/// <param name="SharedKeyLock">The same lock taken shared: any number hold it together, and <paramref name="KeyLock"/>
/// waits for them.</param>
/// <param name="RowLock">Ends a SELECT whose rows the transaction is about to change, locking them until it ends;
/// empty where writes take turns anyway.</param>
/// <param name="ScalarMember">A condition: the JSON object text in column {0} has a member {1} (a plain name) that is
/// a string, number or bool.</param>
/// <param name="NumberMember">A condition: the JSON object text in column {0} has a number as member {1}; needed only
/// with <paramref name="JsonNumberEdit"/>.</param>
/// <param name="JsonNumberEdit">The JSON object text of column {0} with the members {1} (a list of
/// <paramref name="JsonNumberEditMember"/>) added to, leaving the rest of the text as it is; empty where the
/// database cannot (its JSON text comes back in a form of its own).</param>
/// <param name="JsonNumberEditMember">Member {0} (a plain name) of the edit above of column {2}, to which parameter {1} is added.</param>
internal sealed record SqlDialect(string Name, string KeyText, string Blob, string BigInt, string KeyedTable, string JsonElements, bool InProcess,
    string TableExists, string KeyLock, string SharedKeyLock, string RowLock, string ScalarMember, string NumberMember, string JsonNumberEdit, string JsonNumberEditMember)
{
    public static readonly SqlDialect Sqlite = new("sqlite", "TEXT", "BLOB", "INTEGER", " WITHOUT ROWID", "json_each({0})", true,
        "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = @name", "", "", "",
        "json_type({0}, '$.{1}') IN ('text', 'integer', 'real', 'true', 'false')", "json_type({0}, '$.{1}') IN ('integer', 'real')",
        "json_set({0}, {1})", "'$.{0}', CAST(json_extract({2}, '$.{0}') + {1} AS INTEGER)");

    // Paths are compared by byte order for the subtree ranges, whatever the database's locale is. The
    // elements are jsonb, parsed once: a json element would be parsed again for every field read from it.
    public static readonly SqlDialect Postgres = new("postgres", "TEXT COLLATE \"C\"", "BYTEA", "BIGINT", "", "jsonb_array_elements(CAST({0} AS jsonb)) AS elements (value)", false,
        "SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = @name",
        "pg_advisory_xact_lock(hashtextextended({0}, 0))", "pg_advisory_xact_lock_shared(hashtextextended({0}, 0))", " FOR UPDATE",
        "jsonb_typeof(CAST({0} AS jsonb) -> '{1}') IN ('string', 'number', 'boolean')", "", "", "");
}
