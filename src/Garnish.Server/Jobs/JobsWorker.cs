using Garnish.Server.Analytics;
using Garnish.Server.Catalogs;
using Garnish.Server.Health;
using Garnish.Server.Objects;
using Garnish.Server.Settings;
using Garnish.Server.Standings;

namespace Garnish.Server.Jobs;

/// <summary>Runs the jobs: at start it seeds the public records, cleans what no rule allows, imports the bot
/// plates and reads the catalog; then, every interval, plans runs, closes ended ones, lets the bots act, prunes what is past its retention and builds the leaderboards, segment counts and run counts that are out of date, and records the round for the console. A failing round
/// is logged and the next one runs as usual.</summary>
internal sealed class JobsWorker(
    ServerSettings settings, GameContent content, RunPlanner planner, EntryCleanup cleanup, RunCloser closer, BotActivity bots, RetentionPruner pruner, BotPlateLibrary plates, Leaderboards leaderboards, SegmentCounts segments, Runs.RunCounter runCounts, InstanceRegistry instances,
    TimeProvider clock, IHostApplicationLifetime lifetime, ILogger<JobsWorker> logger) : BackgroundService
{
    private readonly SemaphoreSlim round = new(1, 1);
    private readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IReadOnlyList<CatalogChallenge> catalog = [];

    /// <summary>Completes once the start-up work is done and the first round has run.</summary>
    public Task Started => started.Task;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await WaitForStartAsync(stoppingToken);
        }
        catch (OperationCanceledException)
        {
            // Stopped before it started: nothing to do.
            started.TrySetResult();
            return;
        }
        try
        {
            await planner.SeedAsync();
            await cleanup.RunAsync();
            await plates.ImportAsync();
            catalog = content.Challenges;
            planner.WarnAboutMenus(catalog);
            await RunRoundAsync();
        }
        catch (Exception fault) when (fault is not OperationCanceledException)
        {
            logger.LogError(fault, "Job start-up failed");
        }
        finally
        {
            started.TrySetResult();
        }

        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(Math.Max(0.1, settings.JobIntervalSeconds)));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await RunRoundAsync();
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
        try
        {
            await instances.LeaveAsync();
        }
        catch (Exception fault)
        {
            logger.LogWarning(fault, "Taking this instance off the list of instances failed; its row goes after a day");
        }
    }

    /// <summary>One round of every job; rounds never overlap.</summary>
    public async Task RunRoundAsync()
    {
        await round.WaitAsync();
        var started = clock.GetUtcNow();
        var timer = System.Diagnostics.Stopwatch.StartNew();
        var outcome = "";
        try
        {
            var now = clock.GetUtcNow();
            await planner.PublishAsync(catalog, now);
            await closer.CloseDueAsync(now);
            await bots.RunAsync(catalog, now);
            await pruner.PruneAsync(now);
            await leaderboards.BuildDueAsync(now);
            await segments.BuildDueAsync(now);
            await runCounts.CountDueAsync(now);
        }
        catch (Exception fault)
        {
            logger.LogError(fault, "Job round failed");
            outcome = fault.GetType().Name + ": " + fault.Message;
        }
        try
        {
            await instances.RecordRoundAsync(started, timer.Elapsed, outcome);
        }
        catch (Exception fault)
        {
            logger.LogError(fault, "Recording the job round failed");
        }
        finally
        {
            round.Release();
        }
    }

    private Task WaitForStartAsync(CancellationToken stoppingToken)
    {
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lifetime.ApplicationStarted.Register(() => ready.TrySetResult());
        stoppingToken.Register(() => ready.TrySetCanceled());
        return ready.Task;
    }
}
