using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Settings;
using Garnish.Server.Tree;

namespace Garnish.Server.Standings;

/// <summary>
/// Leaderboards of chefs by the average rating of their plates in the runs that ended within a period,
/// counting only rated plates (seen by a judge) that are not hidden, and listing chefs with at least
/// <see cref="ServerSettings.LeaderboardMinPlates"/> of them. Each period's board is built into the table
/// "leaderboard" by the jobs when something it is made of changed (a run closed, an entry hidden or shown,
/// a day passed), once across all instances; "getLeaderboard" then reads a page and the caller's place by index.
/// </summary>
internal sealed class Leaderboards(SqlStore store, ServerSettings settings, ILogger<Leaderboards> logger)
{
    public const int ChefsShown = 50;

    private const long MsPerDay = 86_400_000;

    public IReadOnlyList<LeaderboardPeriod> Periods { get; } =
        [new("week", 7), new("month", 30), new("all", Math.Max(1, settings.RetentionDays))];

    public LeaderboardPeriod Period(string name)
        => Periods.FirstOrDefault(p => p.Name == name)
            ?? throw ApiException.BadRequest($"unknown period \"{name}\"; the periods are {string.Join(", ", Periods.Select(p => p.Name))}");

    /// <summary>Builds every period whose board is out of date; a round of the jobs calls it.</summary>
    public async Task BuildDueAsync(DateTimeOffset now)
    {
        foreach (var period in Periods)
        {
            var from = WindowStart(period, now);
            var mark = await MarkAsync(from);
            var built = await store.WriteAsync(async (c, t) =>
            {
                var current = await Sql.ScalarAsync(c, t, "SELECT mark FROM builds WHERE name = @b", ("@b", BuildName(period))) as string;
                if (current == mark || !await JobClaims.ClaimAsync(c, t, $"leaderboard:{period.Name}:{mark}", now.ToUnixTimeMilliseconds()))
                    return -1;
                await Sql.ExecuteAsync(c, t, "DELETE FROM leaderboard WHERE period = @p", ("@p", period.Name));
                var hidden = await HiddenAsync(c, t);
                var chefs = await Sql.ExecuteAsync(c, t,
                    $"""
                    INSERT INTO leaderboard (period, place, uid, user_name, average, plates)
                    SELECT @p, ROW_NUMBER() OVER (ORDER BY average DESC, plates DESC, uid), uid, user_name, average, plates FROM (
                        SELECT uid, user_name, average, plates FROM (
                            SELECT uid, user_name,
                                AVG(rating) OVER (PARTITION BY uid) AS average,
                                COUNT(*) OVER (PARTITION BY uid) AS plates,
                                ROW_NUMBER() OVER (PARTITION BY uid ORDER BY end_ms DESC, run DESC) AS latest
                            FROM closed_entries c
                            WHERE end_ms >= @from AND seen > 0 AND {NotHidden}
                        ) rated WHERE latest = 1 AND plates >= @min
                    ) chefs
                    """,
                    ("@p", period.Name), ("@from", from), ("@min", (long)Math.Max(1, settings.LeaderboardMinPlates)), ("@hidden", hidden));
                await Sql.ExecuteAsync(c, t,
                    "INSERT INTO builds (name, mark, built_ms) VALUES (@b, @m, @ms) ON CONFLICT (name) DO UPDATE SET mark = excluded.mark, built_ms = excluded.built_ms",
                    ("@b", BuildName(period)), ("@m", mark), ("@ms", now.ToUnixTimeMilliseconds()));
                return chefs;
            });
            if (built >= 0)
                logger.LogInformation("Built the {Period} leaderboard: {Chefs} chefs", period.Name, built);
        }
    }

    /// <summary>The top of the period's board and the caller's own place (or how many rated plates they have).</summary>
    public async Task<JsonObject> GetAsync(LeaderboardPeriod period, string userId, DateTimeOffset now)
    {
        var from = WindowStart(period, now);
        return await store.ReadAsync(async c =>
        {
            var chefs = await Sql.ListAsync(c, null,
                $"SELECT place, uid, user_name, average, plates FROM leaderboard WHERE period = @p ORDER BY place LIMIT {ChefsShown}",
                Row, ("@p", period.Name));
            var own = (await Sql.ListAsync(c, null, "SELECT place, uid, user_name, average, plates FROM leaderboard WHERE period = @p AND uid = @u",
                Row, ("@p", period.Name), ("@u", userId))).FirstOrDefault();
            var builtMs = await Sql.ScalarAsync(c, null, "SELECT built_ms FROM builds WHERE name = @b", ("@b", BuildName(period)));
            var answer = new JsonObject
            {
                ["period"] = period.Name,
                ["days"] = period.Days,
                ["minPlates"] = Math.Max(1, settings.LeaderboardMinPlates),
                ["builtMs"] = builtMs is null ? 0 : Convert.ToInt64(builtMs, CultureInfo.InvariantCulture),
                ["chefs"] = new JsonArray([.. chefs.Select(chef => (JsonNode)chef)]),
            };
            if (own is not null)
                answer["own"] = own;
            else
                answer["ownPlates"] = Convert.ToInt64(await Sql.ScalarAsync(c, null,
                    $"SELECT count(*) FROM closed_entries c WHERE uid = @u AND end_ms >= @from AND seen > 0 AND {NotHidden}",
                    ("@u", userId), ("@from", from), ("@hidden", await HiddenAsync(c, null))), CultureInfo.InvariantCulture);
            return answer;
        });
    }

    // Hidden entries count on no board: their ids travel as one JSON array, for the statement's list of them.
    private string NotHidden => $"c.entry NOT IN (SELECT value ->> 0 FROM {string.Format(CultureInfo.InvariantCulture, store.Dialect.JsonElements, "@hidden")})";

    private static async Task<string> HiddenAsync(DbConnection c, DbTransaction? t)
        => new JsonArray([.. (await ModerationState.ReadAsync(c, t)).HiddenEntries.Keys.Select(id => (JsonNode)new JsonArray(id))]).ToJsonString();

    private static string BuildName(LeaderboardPeriod period) => "leaderboard:" + period.Name;

    // The window starts at a day's boundary, so a board is built again at most daily as runs leave it.
    private static long WindowStart(LeaderboardPeriod period, DateTimeOffset now)
    {
        var start = now.ToUnixTimeMilliseconds() - (long)(period.Days * MsPerDay);
        return start - start % MsPerDay;
    }

    // What a board is made of: its window, the closed runs and the moderation changes.
    private Task<string> MarkAsync(long from) => store.ReadAsync(async c =>
    {
        var runs = await Sql.ListAsync(c, null, "SELECT count(*), COALESCE(max(closed_ms), 0) FROM closed_runs", r => (r.GetInt64(0), r.GetInt64(1)));
        var changes = JsonRead.Number(await TreeRepository.ReadAsync(c, null, ModerationState.ChangesPath)) ?? 0;
        return string.Create(CultureInfo.InvariantCulture, $"{from}.{runs[0].Item1}.{runs[0].Item2}.{changes}");
    });

    private static JsonObject Row(DbDataReader r) => new()
    {
        ["place"] = r.GetInt64(0),
        ["userId"] = r.GetString(1),
        ["userName"] = r.GetString(2),
        ["average"] = Math.Round(r.GetDouble(3), 2),
        ["plates"] = r.GetInt64(4),
    };
}
