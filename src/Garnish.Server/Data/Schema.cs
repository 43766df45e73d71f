using System.Data.Common;
using System.Globalization;
using Garnish.Server.Tree;

namespace Garnish.Server.Data;

/// <summary>The server's tables. The JSON tree keeps a row per record (a player's record, an entry), keyed by
/// its path, so reading a record is one row and a subtree read is a range scan of the primary key.</summary>
internal static class Schema
{
    public static IEnumerable<string> Statements(SqlDialect d)
    {
        yield return $"CREATE TABLE IF NOT EXISTS records (path {d.KeyText} PRIMARY KEY, value {d.KeyText} NOT NULL)";
        yield return $"CREATE TABLE IF NOT EXISTS users (uid {d.KeyText} PRIMARY KEY, created_ms {d.BigInt} NOT NULL)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS accounts (
                name {d.KeyText} PRIMARY KEY, salt {d.Blob} NOT NULL, hash {d.Blob} NOT NULL,
                iterations INTEGER NOT NULL, uid {d.KeyText})
            """;
        yield return "CREATE UNIQUE INDEX IF NOT EXISTS accounts_uid ON accounts (uid)";
        yield return $"CREATE TABLE IF NOT EXISTS signin_codes (code_hash {d.KeyText} PRIMARY KEY, account {d.KeyText} NOT NULL, expires_ms {d.BigInt} NOT NULL)";
        // What was served to whom, a row per entry, each served to a judge once; seq is the number of entries
        // served to that judge before the serving. Where rows are stored in key order, the key is the serving's
        // place, so the rows a vote claims, those of the serving it answers, sit together, and servings_entry
        // keeps entries unique; elsewhere the key is the entry.
        yield return $"""
            CREATE TABLE IF NOT EXISTS servings (
                run {d.KeyText} NOT NULL, uid {d.KeyText} NOT NULL, seq {d.BigInt} NOT NULL, entry {d.KeyText} NOT NULL,
                counted INTEGER NOT NULL DEFAULT 0, PRIMARY KEY ({(d.KeyedTable.Length > 0 ? "run, uid, seq, entry" : "run, uid, entry")})){d.KeyedTable}
            """;
        if (d.KeyedTable.Length > 0)
            yield return "CREATE UNIQUE INDEX IF NOT EXISTS servings_entry ON servings (run, uid, entry)";
        // Vote counts waiting to be added to the entries' numbers, where votes commit side by side.
        if (!d.InProcess)
            yield return $"CREATE TABLE IF NOT EXISTS vote_counts (id {d.KeyText} PRIMARY KEY, deltas {d.KeyText} NOT NULL, queued_ms {d.BigInt} NOT NULL)";
        // A player's entry in a run; the key keeps it to one, whichever instance takes the entry.
        yield return $"CREATE TABLE IF NOT EXISTS run_entrants (run {d.KeyText} NOT NULL, uid {d.KeyText} NOT NULL, entry {d.KeyText} NOT NULL, PRIMARY KEY (run, uid))";
        // Claims make each job step happen once, even with several instances on one database.
        yield return $"CREATE TABLE IF NOT EXISTS job_claims (claim {d.KeyText} PRIMARY KEY, claimed_ms {d.BigInt} NOT NULL)";
        yield return "CREATE INDEX IF NOT EXISTS job_claims_age ON job_claims (claimed_ms)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS objects (
                path {d.KeyText} PRIMARY KEY, token {d.KeyText} NOT NULL, content_type {d.KeyText} NOT NULL,
                data {d.Blob} NOT NULL, owner {d.KeyText} NOT NULL, created_ms {d.BigInt} NOT NULL)
            """;
        yield return $"CREATE TABLE IF NOT EXISTS topic_subscriptions (uid {d.KeyText} NOT NULL, topic {d.KeyText} NOT NULL, PRIMARY KEY (uid, topic))";
        yield return "CREATE INDEX IF NOT EXISTS topic_subscriptions_topic ON topic_subscriptions (topic)";
        // Push messages wait here for the other instances sharing the database, which the relay tells of them.
        yield return $"CREATE TABLE IF NOT EXISTS push_messages (id {d.KeyText} PRIMARY KEY, topic {d.KeyText} NOT NULL, data {d.KeyText} NOT NULL, sent_ms {d.BigInt} NOT NULL)";
        // Redeemed sandbox store receipts: each transaction is credited once, even across restarts.
        yield return $"CREATE TABLE IF NOT EXISTS purchase_receipts (txid {d.KeyText} PRIMARY KEY, uid {d.KeyText} NOT NULL, product {d.KeyText} NOT NULL, redeemed_ms {d.BigInt} NOT NULL)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS analytics_events (
                uid {d.KeyText} NOT NULL, name {d.KeyText} NOT NULL, params {d.KeyText} NOT NULL, received_ms {d.BigInt} NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS analytics_events_age ON analytics_events (received_ms)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS support_messages (
                uid {d.KeyText} NOT NULL, email {d.KeyText} NOT NULL, message {d.KeyText} NOT NULL, language {d.KeyText} NOT NULL,
                version {d.KeyText} NOT NULL, received_ms {d.BigInt} NOT NULL)
            """;
    }

    /// <summary>Moves what older versions stored to the current tables: servings were once kept in
    /// "served", a row per entry without the serving's place; they become each judge's first serving, with
    /// their "counted" flags. The tree was once kept a leaf to a row, in "tree"; its leaves become records.
    /// Answers how many leaves of that tree lay under an empty key, which no rule allows: they are dropped.</summary>
    public static async Task<int> MigrateAsync(SqlStore store)
    {
        await MoveOnceAsync(store, "served", async (connection, transaction) =>
        {
            await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO servings (run, uid, seq, entry, counted) SELECT run, uid, 0, entry, counted FROM served WHERE true
                ON CONFLICT (run, uid, entry) DO NOTHING
                """);
            await Sql.ExecuteAsync(connection, transaction, "DROP TABLE served");
            return 0;
        });
        return await MoveOnceAsync(store, "tree", async (connection, transaction) => (await TreeRepository.MoveLeafRowsAsync(connection, transaction)).Dropped);
    }

    // Runs a move out of an old table if that table is still there, in one transaction that drops it.
    private static async Task<int> MoveOnceAsync(SqlStore store, string oldTable, Func<DbConnection, DbTransaction, Task<int>> move)
    {
        if (!await TableExistsAsync(store, oldTable))
            return 0;
        try
        {
            return await store.WriteAsync(move);
        }
        catch (DbException)
        {
            // Another instance sharing the database may have moved them first.
            if (await TableExistsAsync(store, oldTable))
                throw;
            return 0;
        }
    }

    private static async Task<bool> TableExistsAsync(SqlStore store, string name)
        => Convert.ToInt64(await store.ReadAsync(connection => Sql.ScalarAsync(connection, null, store.Dialect.TableExists, ("@name", name))), CultureInfo.InvariantCulture) > 0;
}
