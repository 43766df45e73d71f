/*
 * Checks which values the remote configuration manager ends up with after a good, partial,
 * malformed, failed or impossible fetch. FetchFrom builds a game against the given address, adds
 * the manager with chosen defaults, runs frames until the log shows how the fetch ended, and
 * returns the values with the collected log. The tests differ in the server behind the address:
 * the embedded one, a scripted one, or none at all.
 */
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class RemoteConfigTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
    /// <summary>
    /// The value is left off this prefix, so the wait in FetchFrom matches either outcome, while a
    /// test row adds "True" to demand one.
    /// </summary>
    private const string Fetched = "RemoteConfig: prereg_award_active = ";
    private const string FetchFailed = "Fetch failed for unknown reason";

    [Fact]
    public void The_servers_values_are_read_at_start()
    {
        var (award, milestone, _) = FetchFrom(server.Url, defaultAward: false, defaultMilestone: 0);

        // The expected pair is parsed from the fixture's own table, so the test follows any change
        // made there.
        Assert.Equal((bool.Parse(EmbeddedServerFixture.RemoteConfig[RemoteConfigMono.PREREG_AWARD_KEY]),
            int.Parse(EmbeddedServerFixture.RemoteConfig[RemoteConfigMono.PREREG_MILESTONE_REACHED])), (award, milestone));
    }

    // A fetch that fails keeps the values the manager started with; a fetched answer missing a key takes
    // that key's default, and a milestone that is not a number falls back to its default with a warning.
    [Theory]
    [InlineData(200, "{\"prereg_award_active\":\"true\",\"prereg_milestone_reach\":\"7\"}", true, 7, Fetched + "True")]
    [InlineData(200, "{\"prereg_award_active\":\"false\",\"prereg_milestone_reach\":\"twelve\"}", false, 3, "MilestoneReached remote value error, falling back to default values")]
    [InlineData(200, "{}", true, 3, Fetched + "True")]
    [InlineData(200, "<html>maintenance</html>", false, 0, FetchFailed)]
    [InlineData(200, "[\"prereg_award_active\"]", false, 0, FetchFailed)]
    [InlineData(503, "{\"error\":\"down for a moment\"}", false, 0, FetchFailed + ": down for a moment")]
    [InlineData(0, "", false, 0, FetchFailed)]
    public void An_answer_the_game_cannot_use_leaves_the_defaults(int status, string body, bool expectedAward, int expectedMilestone, string expectedLine)
    {
        // Status 0 stands for no server: nothing is created, and the address below points at an
        // unused port, so the connection itself fails.
        using var scripted = status == 0 ? null : new ScriptedServer(status, body);
        var url = scripted?.Url ?? new Uri($"http://127.0.0.1:{ServerReads.UnusedPort()}/");

        // The defaults true and 3 differ from the false and 0 of the failed rows, so each row
        // shows whether the defaults were applied: "{}" gives true and 3, the HTML page gives
        // false and 0.
        var (award, milestone, log) = FetchFrom(url, defaultAward: true, defaultMilestone: 3);

        Assert.Equal((expectedAward, expectedMilestone), (award, milestone));
        Assert.True(log.Contains(expectedLine), $"no log line \"{expectedLine}\"");
    }

    // Makes the manager as the first scene does (defaults set after it is made) and lets it fetch.
    private static (bool Award, int Milestone, ThreadLog Log) FetchFrom(Uri url, bool defaultAward, int defaultMilestone)
    {
        using var game = new BackendWorld(url);
        var log = new ThreadLog();
        RemoteConfigMono? config = null;
        game.Run(() =>
        {
            config = new GameObject(nameof(RemoteConfigMono)).AddComponent<RemoteConfigMono>();
            config.defaultPreRegAwardActive = defaultAward;
            config.defaultMilestoneReached = defaultMilestone;
        });
        game.FramesUntil(() => log.Contains(Fetched) || log.Contains(FetchFailed), "the remote configuration fetch", seconds: 40);
        // Disposing only stops the collecting; the lines already taken stay readable, which the
        // caller relies on when it searches the returned log.
        log.Dispose();
        return (config!.WillRewardPreReg, config.MilestoneReached, log);
    }
}
