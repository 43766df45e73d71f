/*
 * Gathers what is known of players from two places: SQL tables read through SqlStore, and JSON
 * records read through TreeService. FindAsync turns a search into a user id, and ProfileAsync and
 * ActivityAsync take such an id to build the details of one player. RecentAsync and BlockedAsync
 * give lists across players. Everything here only reads, and the SQL and tree reads are separate
 * calls, so one result can mix slightly different moments.
 */
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Moderation;
using Garnish.Server.Standings;
using Garnish.Server.Tree;

namespace Garnish.Server.Players;

/// <summary>The players as the console shows them, each read by key or index: users by id and sign-up time,
/// accounts by name, a player's entries, votes, purchases and messages by player.</summary>
internal sealed class PlayerOverview(SqlStore store, TreeService tree, TimeProvider clock)
{
    /// <summary>
    /// Caps each SQL list separately: sign-ups, judged entries, votes in closed runs and purchases.
    /// Blocked players, open entries and votes in running contests are not cut.
    /// </summary>
    public const int ListSize = 30;

    private const string ProfileRecord = "ProfileData";
    private const string WalletRecord = "currency";

    /// <summary>The player whose user id or account name is <paramref name="query"/>, if any.</summary>
    public Task<string?> FindAsync(string query) => store.ReadAsync(async c =>
        await Sql.ScalarAsync(c, null, "SELECT uid FROM users WHERE uid = @q", ("@q", query)) as string
        ?? await Sql.ScalarAsync(c, null, "SELECT uid FROM accounts WHERE name = @q AND uid IS NOT NULL", ("@q", query)) as string);

    /// <summary>The latest sign-ups, newest first, with the names their profiles give.</summary>
    public async Task<List<(string UserId, long CreatedMs, string Name)>> RecentAsync()
    {
        var users = await store.ReadAsync(c => Sql.ListAsync(c, null, $"SELECT uid, created_ms FROM users ORDER BY created_ms DESC LIMIT {ListSize}",
            r => (r.GetString(0), r.GetInt64(1))));
        var named = new List<(string, long, string)>(users.Count);
        // Names live in the tree, not in the users table, so each listed user costs one more read,
        // up to 30 in all.
        foreach (var (userId, createdMs) in users)
            named.Add((userId, createdMs, await NameAsync(userId)));
        return named;
    }

    /// <summary>The blocked players, most recently blocked first, with the reason and who blocked them.</summary>
    public async Task<List<(string UserId, string Reason, string Operator, long AtMs)>> BlockedAsync()
        => [.. (await tree.QueryAsync(ModerationState.BlockedRoot, "at", null, null))
            .Select(m => (m.Key, JsonRead.Text(m.Value?["reason"]) ?? "", JsonRead.Text(m.Value?["operator"]) ?? "", (long)(JsonRead.Number(m.Value?["at"]) ?? 0)))
            .Reverse()];

    /// <summary>
    /// Null when the users table has no row for the id, even if other tables or the tree hold
    /// something under it.
    /// </summary>
    public async Task<PlayerProfile?> ProfileAsync(string userId)
    {
        // The id becomes part of tree paths below, so it must be a valid single key before
        // anything is read.
        TreePath.ValidateKey(userId);
        // The aggregate without GROUP BY yields one row even for a player with no activity days,
        // so [0] is there: both days are then null and the count is 0.
        var user = await store.ReadAsync(async c => (
            Created: await Sql.ScalarAsync(c, null, "SELECT created_ms FROM users WHERE uid = @u", ("@u", userId)),
            Account: await Sql.ScalarAsync(c, null, "SELECT name FROM accounts WHERE uid = @u", ("@u", userId)) as string,
            Days: (await Sql.ListAsync(c, null, "SELECT min(day), max(day), count(*) FROM analytics_player_days WHERE uid = @u",
                r => (First: r.IsDBNull(0) ? (long?)null : r.GetInt64(0), Last: r.IsDBNull(1) ? (long?)null : r.GetInt64(1), Count: r.GetInt64(2)), ("@u", userId)))[0],
            First: await Sql.ScalarAsync(c, null, "SELECT first_day FROM analytics_players WHERE uid = @u", ("@u", userId))));
        if (user.Created is null)
            return null;
        // A player without a cloud record still gets a profile, with null profile and wallet and
        // no record names.
        var record = await tree.ReadAsync("players/" + userId) as JsonObject;
        // The first day stored for the player wins over the earliest day row. With a stored first
        // day of 100 and day rows from 120 to 125, the profile shows 100 and 125.
        return new PlayerProfile(userId, Convert.ToInt64(user.Created, System.Globalization.CultureInfo.InvariantCulture), user.Account,
            record?[ProfileRecord] as JsonObject, record?[WalletRecord] as JsonObject, [.. record?.Select(m => m.Key) ?? []],
            user.First is null ? user.Days.First : Convert.ToInt64(user.First, System.Globalization.CultureInfo.InvariantCulture), user.Days.Last, user.Days.Count,
            await tree.ReadAsync(ModerationState.BlockedPath(userId)) as JsonObject);
    }

    /// <summary>The player's open entries, latest judged entries, votes per run (closed runs, and the runs in
    /// voting now by their servings) and redeemed store receipts.</summary>
    public async Task<PlayerActivity> ActivityAsync(string userId)
    {
        // Each member's key is the entry and its scheduleId the run; a player with no open entries
        // yields an empty list.
        var open = await tree.ReadAsync("playerOpenEntry/" + userId) as JsonObject ?? [];
        var openEntries = open.Select(m => (Run: JsonRead.Text(m.Value?["scheduleId"]) ?? "", Entry: m.Key)).ToList();
        var now = clock.GetUtcNow();
        // Votes in these runs are counted live from servings. Weekly menus are left out.
        var inVoting = ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched")).Where(r => !r.IsWeeklyMenu && r.OpenForVoting(now)).Select(r => r.Id).ToList();
        return await store.ReadAsync(async c =>
        {
            var closed = await Sql.ListAsync(c, null,
                $"SELECT {ClosedRuns.Columns} FROM closed_entries WHERE uid = @u ORDER BY end_ms DESC LIMIT {ListSize}", ClosedRuns.Read, ("@u", userId));
            var votes = new List<(string, long, bool)>();
            foreach (var run in inVoting)
            {
                var counted = Convert.ToInt64(await Sql.ScalarAsync(c, null, "SELECT count(*) FROM servings WHERE run = @r AND uid = @u AND counted = 1",
                    ("@r", run), ("@u", userId)), System.Globalization.CultureInfo.InvariantCulture);
                // Runs in which the player has no counted serving are skipped, so the list names
                // only runs voted in.
                if (counted > 0)
                    votes.Add((run, counted, true));
            }
            // Added after the live counts, so open runs come first, then closed runs from the
            // latest end. The false marks them as closed.
            votes.AddRange(await Sql.ListAsync(c, null, $"SELECT run, votes FROM closed_votes WHERE uid = @u ORDER BY end_ms DESC LIMIT {ListSize}",
                r => (r.GetString(0), r.GetInt64(1), false), ("@u", userId)));
            var purchases = await Sql.ListAsync(c, null,
                $"SELECT txid, product, redeemed_ms FROM purchase_receipts WHERE uid = @u ORDER BY redeemed_ms DESC LIMIT {ListSize}",
                r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), ("@u", userId));
            return new PlayerActivity(openEntries, closed, votes, purchases);
        });
    }

    /// <summary>
    /// Empty when the profile or its name is missing, so a list row is never dropped for lack of a
    /// name.
    /// </summary>
    private async Task<string> NameAsync(string userId)
        => JsonRead.Text(await tree.ReadAsync($"players/{userId}/{ProfileRecord}/name")) ?? "";
}
