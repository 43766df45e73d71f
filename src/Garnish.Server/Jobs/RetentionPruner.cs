using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Settings;
using Garnish.Server.Tree;

namespace Garnish.Server.Jobs;

/// <summary>
/// Drops what is older than <see cref="ServerSettings.RetentionDays"/>: job claims, analytics events and the
/// best entries of runs that ended then. A claim is kept at least as long as the schedule record it guards
/// (its run's windows and the days records are kept after), so no job step is ever done twice.
/// </summary>
internal sealed class RetentionPruner(ServerSettings settings, TreeService tree, ILogger<RetentionPruner> logger)
{
    private const string BestRoot = "challengeEntriesBest";

    public async Task PruneAsync(DateTimeOffset now)
    {
        var retention = TimeSpan.FromDays(Math.Max(0, settings.RetentionDays));
        var claimsKept = settings.DayLength * RunPlanner.DaysKept + settings.EntryWindow + settings.VotingWindow;
        var cutoff = (now - retention).ToUnixTimeMilliseconds();
        var claimCutoff = (now - (retention > claimsKept ? retention : claimsKept)).ToUnixTimeMilliseconds();
        var (claims, events, runs) = await tree.TransactAsync(async (c, t) =>
        {
            var claims = await Sql.ExecuteAsync(c, t, "DELETE FROM job_claims WHERE claimed_ms < @cut", ("@cut", claimCutoff));
            var events = await Sql.ExecuteAsync(c, t, "DELETE FROM analytics_events WHERE received_ms < @cut", ("@cut", cutoff));
            var runs = (await TreeRepository.ReadRecordsBelowAsync(c, t, BestRoot))
                .Where(run => JsonRead.Number(JsonNode.Parse(run.Json)!["end"]) < cutoff).Select(run => run.Path).ToList();
            foreach (var run in runs)
                await TreeRepository.ReplaceAsync(c, t, tree.Dialect, run, []);
            return (claims, events, runs);
        }, result => result.runs);
        if (claims + events + runs.Count > 0)
            logger.LogInformation("Pruned {Claims} job claims, {Events} analytics events and the best entries of {Runs} runs older than {Days} days",
                claims, events, runs.Count, settings.RetentionDays);
    }
}
