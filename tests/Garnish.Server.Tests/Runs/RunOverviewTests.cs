/*
 * Fills a run with two entries more than a page holds, has it judged, lets the jobs count it, and
 * then reads the totals and both pages through RunOverview. The jobs must run before the lookup,
 * as the totals come from them.
 */
using Garnish.Server.Runs;
using Garnish.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests.Runs;

/// <summary>The runs as the console lists them: counts made by the jobs, entries a page at a time.</summary>
public sealed class RunOverviewTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_run_in_voting_is_counted_by_the_jobs_and_listed_a_page_at_a_time(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        var players = await world.EnterManyAsync(RunOverview.EntriesPerPage + 2);
        world.Server.Clock.Set(ConsoleWorld.VotingOpen);
        await world.JudgeAsync(2, _ => true);
        await world.Server.RunJobsAsync();

        var overview = world.Server.Host.Services.GetRequiredService<RunOverview>();
        var run = (await overview.FindAsync(ConsoleWorld.Run))!;
        Assert.Equal(RunState.Voting, run.State);
        Assert.Equal(players.Count, run.PlayerEntries);
        // Each judge was served ten plates and liked them all.
        Assert.Equal((20L, 20L), (run.Seen, run.Likes));
        Assert.True(run.CountedMs > 0);

        var first = await overview.EntriesAsync(run, "");
        // The page key of the last entry is the cursor: the next page starts after it, and an
        // empty key starts at the beginning.
        var second = await overview.EntriesAsync(run, first[^1].PageKey);
        Assert.Equal(RunOverview.EntriesPerPage, first.Count);
        Assert.Equal(2, second.Count);
        // Both sides are sorted because page order need not be entry order; equality then proves
        // that no entry was skipped or listed twice.
        Assert.Equal(players.Select(p => p.Entry).Order(), first.Concat(second).Select(e => e.Id).Order());
        Assert.Equal(players[0].Name, first.Concat(second).Single(e => e.Id == players[0].Entry).UserName);
    }
}
