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
                id {d.KeyText}, uid {d.KeyText} NOT NULL, email {d.KeyText} NOT NULL, message {d.KeyText} NOT NULL, language {d.KeyText} NOT NULL,
                version {d.KeyText} NOT NULL, received_ms {d.BigInt} NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS support_messages_player ON support_messages (uid, received_ms)";
        yield return "CREATE INDEX IF NOT EXISTS support_messages_age ON support_messages (received_ms)";
        // An operator's answer to a support message; the player receives it as a mail.
        yield return $"""
            CREATE TABLE IF NOT EXISTS support_replies (
                id {d.KeyText} PRIMARY KEY, message_id {d.KeyText} NOT NULL, uid {d.KeyText} NOT NULL, operator {d.KeyText} NOT NULL,
                subject {d.KeyText} NOT NULL, reply {d.KeyText} NOT NULL, sent_ms {d.BigInt} NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS support_replies_message ON support_replies (message_id)";
        yield return "CREATE INDEX IF NOT EXISTS purchase_receipts_player ON purchase_receipts (uid, redeemed_ms)";
        yield return "CREATE INDEX IF NOT EXISTS users_age ON users (created_ms)";

        // Operators of the console, created from the command line; passwords as salted PBKDF2 hashes.
        yield return $"""
            CREATE TABLE IF NOT EXISTS operators (
                name {d.KeyText} PRIMARY KEY, salt {d.Blob} NOT NULL, hash {d.Blob} NOT NULL, iterations INTEGER NOT NULL, created_ms {d.BigInt} NOT NULL)
            """;
        // Console sessions: the cookie carries only the session's key; removing the row ends the session everywhere.
        yield return $"""
            CREATE TABLE IF NOT EXISTS console_sessions (
                id {d.KeyText} PRIMARY KEY, operator {d.KeyText} NOT NULL, ticket {d.Blob} NOT NULL, expires_ms {d.BigInt} NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS console_sessions_operator ON console_sessions (operator)";
        yield return "CREATE INDEX IF NOT EXISTS console_sessions_age ON console_sessions (expires_ms)";
        // The keys that protect the console's cookies and forms, shared by every instance on the database.
        yield return $"CREATE TABLE IF NOT EXISTS console_keys (name {d.KeyText} PRIMARY KEY, xml {d.KeyText} NOT NULL)";
        // Each console form is sent once: a form sent again (a replay, a second click) finds its nonce here.
        yield return $"CREATE TABLE IF NOT EXISTS console_form_nonces (nonce {d.KeyText} PRIMARY KEY, claimed_ms {d.BigInt} NOT NULL)";
        yield return "CREATE INDEX IF NOT EXISTS console_form_nonces_age ON console_form_nonces (claimed_ms)";
        // What operators did (and tried: failed sign-ins), newest last by key.
        yield return $"""
            CREATE TABLE IF NOT EXISTS audit_log (
                id {d.KeyText} PRIMARY KEY, at_ms {d.BigInt} NOT NULL, operator {d.KeyText} NOT NULL, action {d.KeyText} NOT NULL,
                target {d.KeyText} NOT NULL, detail {d.KeyText} NOT NULL, address {d.KeyText} NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS audit_log_target ON audit_log (target, id)";

        // Closed runs and their judged player entries, kept beside the tree so that past challenges, the
        // leaderboard and the console read indexed rows instead of whole subtrees. "place" is the entry's place
        // in its run when it closed (1 best).
        yield return $"""
            CREATE TABLE IF NOT EXISTS closed_runs (
                run {d.KeyText} PRIMARY KEY, challenge {d.KeyText} NOT NULL, title {d.KeyText} NOT NULL, weekly_id {d.KeyText} NOT NULL,
                start_ms {d.BigInt} NOT NULL, vote_ms {d.BigInt} NOT NULL, end_ms {d.BigInt} NOT NULL, closed_ms {d.BigInt} NOT NULL,
                entries {d.BigInt} NOT NULL, seen {d.BigInt} NOT NULL, likes {d.BigInt} NOT NULL)
            """;
        yield return "CREATE INDEX IF NOT EXISTS closed_runs_end ON closed_runs (end_ms)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS closed_entries (
                run {d.KeyText} NOT NULL, entry {d.KeyText} NOT NULL, challenge {d.KeyText} NOT NULL, uid {d.KeyText} NOT NULL,
                user_name {d.KeyText} NOT NULL, user_pic {d.KeyText} NOT NULL, url {d.KeyText} NOT NULL, version {d.BigInt} NOT NULL,
                seen {d.BigInt} NOT NULL, likes {d.BigInt} NOT NULL, rating DOUBLE PRECISION NOT NULL, place {d.BigInt} NOT NULL,
                end_ms {d.BigInt} NOT NULL, closed_ms {d.BigInt} NOT NULL, PRIMARY KEY (run, entry))
            """;
        yield return "CREATE INDEX IF NOT EXISTS closed_entries_place ON closed_entries (run, place)";
        yield return "CREATE INDEX IF NOT EXISTS closed_entries_player ON closed_entries (uid, end_ms)";
        yield return "CREATE INDEX IF NOT EXISTS closed_entries_end ON closed_entries (end_ms)";
        // The votes each judge cast in a run, kept when the run's servings go at its close.
        yield return $"""
            CREATE TABLE IF NOT EXISTS closed_votes (
                uid {d.KeyText} NOT NULL, run {d.KeyText} NOT NULL, votes {d.BigInt} NOT NULL, end_ms {d.BigInt} NOT NULL, PRIMARY KEY (uid, run))
            """;
        yield return "CREATE INDEX IF NOT EXISTS closed_votes_end ON closed_votes (end_ms)";
        // The counts of each run taking entries or votes, as the jobs last made them.
        yield return $"""
            CREATE TABLE IF NOT EXISTS run_counts (
                run {d.KeyText} PRIMARY KEY, players {d.BigInt} NOT NULL, bots {d.BigInt} NOT NULL, seen {d.BigInt} NOT NULL,
                likes {d.BigInt} NOT NULL, counted_ms {d.BigInt} NOT NULL)
            """;
        // The leaderboard of each period as last built: places in order, and each chef's place.
        yield return $"""
            CREATE TABLE IF NOT EXISTS leaderboard (
                period {d.KeyText} NOT NULL, place {d.BigInt} NOT NULL, uid {d.KeyText} NOT NULL, user_name {d.KeyText} NOT NULL,
                average DOUBLE PRECISION NOT NULL, plates {d.BigInt} NOT NULL, PRIMARY KEY (period, place))
            """;
        yield return "CREATE UNIQUE INDEX IF NOT EXISTS leaderboard_chef ON leaderboard (period, uid)";
        // What each table built by the jobs (a leaderboard, the segment counts) was last built from, and when.
        yield return $"CREATE TABLE IF NOT EXISTS builds (name {d.KeyText} PRIMARY KEY, mark {d.KeyText} NOT NULL, built_ms {d.BigInt} NOT NULL)";
        // Analytics added up as events arrive: each player's first day and active days, and counts a day.
        yield return $"CREATE TABLE IF NOT EXISTS analytics_players (uid {d.KeyText} PRIMARY KEY, first_day INTEGER NOT NULL)";
        yield return $"CREATE TABLE IF NOT EXISTS analytics_player_days (uid {d.KeyText} NOT NULL, day INTEGER NOT NULL, PRIMARY KEY (uid, day))";
        yield return $"""
            CREATE TABLE IF NOT EXISTS analytics_daily (
                day INTEGER NOT NULL, metric {d.KeyText} NOT NULL, name {d.KeyText} NOT NULL, n {d.BigInt} NOT NULL, PRIMARY KEY (day, metric, name))
            """;
        // Each player's latest segmentation groups, and the players per property value as last added up.
        yield return $"CREATE TABLE IF NOT EXISTS analytics_segments (uid {d.KeyText} PRIMARY KEY, groups {d.KeyText} NOT NULL, updated_ms {d.BigInt} NOT NULL)";
        yield return "CREATE INDEX IF NOT EXISTS analytics_segments_age ON analytics_segments (updated_ms)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS analytics_segment_counts (
                grp {d.KeyText} NOT NULL, property {d.KeyText} NOT NULL, bucket INTEGER NOT NULL, players {d.BigInt} NOT NULL, PRIMARY KEY (grp, property, bucket))
            """;

        // The instances serving this database, each with its last job round, for the console's health page.
        yield return $"""
            CREATE TABLE IF NOT EXISTS server_instances (
                id {d.KeyText} PRIMARY KEY, host {d.KeyText} NOT NULL, version {d.KeyText} NOT NULL, started_ms {d.BigInt} NOT NULL,
                seen_ms {d.BigInt} NOT NULL, round_ms {d.BigInt} NOT NULL, round_took_ms {d.BigInt} NOT NULL, round_fault {d.KeyText} NOT NULL)
            """;
    }

    /// <summary>Moves what older versions stored to the current tables: servings were once kept in
    /// "served", a row per entry without the serving's place; they become each judge's first serving, with
    /// their "counted" flags. The tree was once kept a leaf to a row, in "tree"; its leaves become records.
    /// Support messages were once stored without an id. Answers how many leaves of the old tree lay under an
    /// empty key, which no rule allows: they are dropped.</summary>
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
        var dropped = await MoveOnceAsync(store, "tree", async (connection, transaction) => (await TreeRepository.MoveLeafRowsAsync(connection, transaction)).Dropped);
        await MigrateSupportMessagesAsync(store);
        return dropped;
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

    // Support messages were once stored without an id, which a reply needs to name its message.
    private static async Task MigrateSupportMessagesAsync(SqlStore store)
    {
        var d = store.Dialect;
        if (!await CountAsync(store, d.ColumnExists, ("@name", "support_messages"), ("@column", "id")))
        {
            try
            {
                await store.WriteAsync(async (connection, transaction) => await Sql.ExecuteAsync(connection, transaction, $"ALTER TABLE support_messages ADD COLUMN id {d.KeyText}"));
            }
            catch (DbException)
            {
                // Another instance sharing the database may have added it first.
                if (!await CountAsync(store, d.ColumnExists, ("@name", "support_messages"), ("@column", "id")))
                    throw;
            }
        }
        await store.WriteAsync(async (connection, transaction) =>
            await Sql.ExecuteAsync(connection, transaction, $"UPDATE support_messages SET id = {d.RandomKey} WHERE id IS NULL"));
        await store.WriteAsync(async (connection, transaction) =>
            await Sql.ExecuteAsync(connection, transaction, "CREATE UNIQUE INDEX IF NOT EXISTS support_messages_id ON support_messages (id)"));
    }

    private static async Task<bool> CountAsync(SqlStore store, string query, params (string, object?)[] parameters)
        => Convert.ToInt64(await store.ReadAsync(connection => Sql.ScalarAsync(connection, null, query, parameters)), CultureInfo.InvariantCulture) > 0;

    private static Task<bool> TableExistsAsync(SqlStore store, string name) => CountAsync(store, store.Dialect.TableExists, ("@name", name));
}
