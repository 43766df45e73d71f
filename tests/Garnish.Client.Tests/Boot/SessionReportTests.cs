/*
 * Checks what the registry reports to analytics when a session is paused, resumed or quit, and the
 * end time it saves. The ManualClock goes into the world as its TimeProvider, so pauses and
 * session lengths are exact numbers of seconds however long the test really takes. Reports depend
 * on pre-init, which in turn needs the version check and the loaded cloud save; BootedToPreInit
 * goes through these in order.
 */
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Boot;

[Collection(ManagerRegistryCollection.Name)]
public sealed class SessionReportTests : IDisposable
{
    private readonly VersionServerDouble _server = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Registers the analytics before pre-init can finish, as the cloud save flag is set later. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    private BootGame BootedToPreInit(AnalyticsDouble analytics)
    {
        var boot = new BootGame(_server.ServerUrl, _clock);
        boot.Registry.RegisterManager(analytics);
        boot.WaitForCheck();
        boot.Backend.cloudSaveIsLoaded = true;
        boot.Game.WaitUntil(() => boot.Registry.PreInitIsDone, 60, "pre-init");
        return boot;
    }

    /// <summary>
    /// Steps one frame after each change of IsPaused so that the game notices it. The clock moves
    /// between those two frames, so the pause lasts exactly the given time.
    /// </summary>
    private void PauseFor(BootGame boot, TimeSpan away)
    {
        boot.Game.Host.IsPaused = true;
        boot.Game.Step();
        _clock.Now += away;
        boot.Game.Host.IsPaused = false;
        boot.Game.Step();
    }

    /// <summary>
    /// The report carries the seconds part of the pause, not its total: 75 s is 1:15 and gives 15,
    /// 59 s gives 59, and 3600 s is 1:00:00 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(75, 15)]
    [InlineData(59, 59)]
    [InlineData(3600, 0)]
    public void Resuming_reports_the_seconds_component_of_the_pause(int pausedSeconds, int bootTime)
    {
        var analytics = new AnalyticsDouble();
        using var boot = BootedToPreInit(analytics);

        PauseFor(boot, TimeSpan.FromSeconds(pausedSeconds));

        var (name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal("sessionStart", name);
        Assert.Equal("fromSuspend", parameters["coldBoot"]);
        Assert.Equal(bootTime, parameters["bootTime"]);
        Assert.Equal(("Session:Start:Restore", (float)bootTime), Assert.Single(analytics.DesignEvents));
    }

    [Fact]
    public void Pausing_before_pre_init_or_without_analytics_reports_nothing_and_keeps_the_paused_time()
    {
        var analytics = new AnalyticsDouble();
        using var boot = new BootGame(_server.ServerUrl, _clock);
        boot.Registry.RegisterManager(analytics);
        // Read before the first pause, so the assert after it shows that a pause ahead of pre-init
        // leaves the stored time alone.
        var pausedTime = boot.Registry.pausedTime;

        PauseFor(boot, TimeSpan.FromSeconds(75));
        Assert.Empty(analytics.Events);
        Assert.Equal(pausedTime, boot.Registry.pausedTime);

        boot.WaitForCheck();
        boot.Backend.cloudSaveIsLoaded = true;
        boot.Game.WaitUntil(() => boot.Registry.PreInitIsDone, 60, "pre-init");
        // Pre-init is done by now, so analytics that are not ready are the one remaining reason
        // for silence.
        analytics.IsReady = false;
        PauseFor(boot, TimeSpan.FromSeconds(75));
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void Quitting_reports_the_session_and_saves_when_it_ended()
    {
        var analytics = new AnalyticsDouble { PlayerProperties = { ["challengesStarted"] = "4", ["challengesSubmitted"] = "3" } };
        using var boot = BootedToPreInit(analytics);
        // 130 s is 2:10, and the session value expected below is again the seconds part, 10.
        _clock.Now += TimeSpan.FromSeconds(130);
        var storage = DataStorage.Manager!;

        boot.World.Quit();

        Assert.Equal("online", analytics.Session["offlineSession"]);
        Assert.Equal(10, analytics.Session["secondsSinceStart"]);
        Assert.Equal("4", analytics.Session["challengesStartedSession"]);
        var (name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal("sessionEnd", name);
        // This entry is added by SessionPropertiesWithSegmentation and is absent from Session, so
        // it shows which of the two the event was built from.
        Assert.Equal("segment", parameters["pspA"]);
        Assert.Equal(("Session:End", 3f), Assert.Single(analytics.DesignEvents));
        Assert.Equal(_clock.Now.DateTime, storage.LoadFile<DateTime>(SaveNames.SecondsSinceLastSession, forceLocal: true));
    }
}
