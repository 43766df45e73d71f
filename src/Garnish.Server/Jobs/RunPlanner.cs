using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Server.Catalogs;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Http;
using Garnish.Server.Push;
using Garnish.Server.Settings;
using Garnish.Server.Tree;

namespace Garnish.Server.Jobs;

/// <summary>Keeps challenge runs published ahead under "challengeSched". Every challenge outside the weekly
/// menus runs back to back: each entry window starts a new run, whose voting follows its entry window.
/// Weeks (from a Monday) take the weekly menus in turn: one record announcing the menu, and one run a day.
/// Run ids come from the challenge and the start, so any number of instances publish the same runs.</summary>
internal sealed class RunPlanner(ServerSettings settings, GameContent content, TreeService tree, TopicService topics, ILogger<RunPlanner> logger)
{
    private static readonly DateTimeOffset Origin = DateTimeOffset.UnixEpoch;
    private static readonly DateTimeOffset FirstMonday = new(1970, 1, 5, 0, 0, 0, TimeSpan.Zero);
    /// <summary>Schedule days a record is kept after its run ended.</summary>
    public const int DaysKept = 14;

    public List<ScheduleRecord> Plan(IReadOnlyList<CatalogChallenge> catalog, DateTimeOffset now)
    {
        var known = catalog.Select(c => c.Id).ToHashSet(StringComparer.Ordinal);
        var inMenus = content.WeeklyMenus.SelectMany(m => m.Challenges).ToHashSet(StringComparer.Ordinal);
        var runs = new List<ScheduleRecord>();

        var period = settings.EntryWindow;
        var current = (long)Math.Floor((now - Origin) / period);
        foreach (var challenge in catalog.Where(c => !inMenus.Contains(c.Id)))
        {
            for (var k = current; k <= current + settings.RunsAhead; k++)
            {
                var start = Origin + period * k;
                runs.Add(new ScheduleRecord(RunId(challenge.Id, start), challenge.Id, start, start + period, start + period + settings.VotingWindow, "", ""));
            }
        }

        if (content.WeeklyMenus.Count > 0)
        {
            var day = settings.DayLength;
            var week = (long)Math.Floor((now - FirstMonday) / (day * 7));
            for (var w = week; w <= week + Math.Max(1, settings.RunsAhead); w++)
            {
                var menu = content.WeeklyMenus[(int)(w % content.WeeklyMenus.Count)];
                var weekStart = FirstMonday + day * 7 * w;
                var weeklyId = RunId("weekly", weekStart);
                var days = menu.Challenges.Take(7).Where(known.Contains).ToList();
                if (days.Count == 0)
                    continue;
                var entriesEnd = weekStart + day * days.Count;
                runs.Add(new ScheduleRecord(weeklyId, ScheduleRecord.WeeklyMenuChallenge, weekStart, entriesEnd, entriesEnd + settings.VotingWindow, menu.Title, ""));
                for (var i = 0; i < days.Count; i++)
                {
                    var start = weekStart + day * i;
                    runs.Add(new ScheduleRecord(weeklyId + "-" + i.ToString(CultureInfo.InvariantCulture), days[i], start, start + day,
                        start + day + settings.VotingWindow, menu.Title, weeklyId));
                }
            }
        }
        return runs;
    }

    public void WarnAboutMenus(IReadOnlyList<CatalogChallenge> catalog)
    {
        var known = catalog.Select(c => c.Id).ToHashSet(StringComparer.Ordinal);
        foreach (var missing in content.WeeklyMenus.SelectMany(m => m.Challenges).Where(id => !known.Contains(id)).Distinct())
            logger.LogWarning("Weekly menu names challenge {Challenge}, which the catalog lacks; that day is left out", missing);
    }

    /// <summary>Writes the runs that are missing, drops records long past, and announces a weekly menu
    /// on the "weekly." topics once when it opens.</summary>
    public async Task PublishAsync(IReadOnlyList<CatalogChallenge> catalog, DateTimeOffset now)
    {
        var existing = ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched")).ToDictionary(r => r.Id, StringComparer.Ordinal);
        var writes = new List<(string, JsonNode?)>();
        foreach (var run in Plan(catalog, now))
        {
            if (!existing.ContainsKey(run.Id) && IsKey(run.Id))
                writes.Add(("challengeSched/" + run.Id, run.ToJson()));
        }
        var keepAfter = now - settings.DayLength * DaysKept;
        writes.AddRange(existing.Values.Where(r => r.End < keepAfter).Select(r => ("challengeSched/" + r.Id, (JsonNode?)null)));
        if (writes.Count > 0)
        {
            await tree.WriteAsync(writes);
            logger.LogInformation("Planner published {Count} schedule changes", writes.Count);
        }

        foreach (var menu in Plan(catalog, now).Where(r => r.IsWeeklyMenu && r.OpenForEntry(now)))
        {
            var claimed = await tree.TransactAsync((c, t) => JobClaims.ClaimAsync(c, t, "announce:" + menu.Id, tree.NowMs), _ => []);
            if (!claimed)
                continue;
            foreach (var language in settings.TopicLanguages)
                await topics.SendAsync("weekly." + language.ToLowerInvariant(), new JsonObject { ["weeklyId"] = menu.Id, ["title"] = menu.Title });
            logger.LogInformation("Announced weekly menu {WeeklyId}", menu.Id);
        }
    }

    /// <summary>Writes the records the client reads for its version check and topics.</summary>
    public Task SeedAsync() => tree.WriteAsync(
    [
        ("versions", JsonSerializer.SerializeToNode(settings.ValidVersions)),
        ("pushNotification/topicLanguages", new JsonArray([.. settings.TopicLanguages.Select(l => (JsonNode)l.ToLowerInvariant())])),
    ]);

    private static string RunId(string challengeId, DateTimeOffset start)
        => challengeId + "-" + start.UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private bool IsKey(string id)
    {
        try
        {
            TreePath.ValidateKey(id);
            return true;
        }
        catch (ApiException)
        {
            logger.LogWarning("Run id {Id} cannot be a database key; that challenge is not scheduled", id);
            return false;
        }
    }
}
