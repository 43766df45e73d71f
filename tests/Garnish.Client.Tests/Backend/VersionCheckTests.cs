/*
 * Checks how the server's list of valid builds, or its failure to give one, becomes a decision to
 * run, update or retry. Check runs the version coroutine on a game's frames until it reports a
 * result, then reads the connection flag from the same AppVersion. The flag is expected to be
 * false only beside Mismatch; it is true beside Match as well, so it does not by itself tell of a
 * failed connection.
 */
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class VersionCheckTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
    /// <summary>
    /// Build 57 lies outside 50 to 56 and is the first of 57 to 60, so a match needs the search to
    /// go past the first range and to count the lower bound in.
    /// </summary>
    private const string TwoRanges = "[{\"version\":\"1.4\",\"buildMin\":50,\"buildMax\":56},{\"version\":\"1.5\",\"buildMin\":57,\"buildMax\":60}]";

    [Fact]
    public void The_servers_valid_versions_let_this_build_run()
    {
        var (check, connectIssue) = Check(server.Url, "57");

        Assert.Equal((AppVersionCheck.Match, true), (check, connectIssue));
    }

    /// <summary>
    /// The ranges may come as an array or as an object's values, and a range of 57 to 57 still
    /// takes build 57. A build that is not a number fits no numeric range, yet the version "any"
    /// lets it through.
    /// </summary>
    [Theory]
    [InlineData(200, TwoRanges, "57", AppVersionCheck.Match, true)]
    [InlineData(200, "[{\"version\":\"1.4\",\"buildMin\":50,\"buildMax\":56}]", "57", AppVersionCheck.Mismatch, false)]
    [InlineData(200, "{\"a\":{\"version\":\"1.5\",\"buildMin\":57,\"buildMax\":57}}", "57", AppVersionCheck.Match, true)]
    [InlineData(200, TwoRanges, "fifty-seven", AppVersionCheck.Mismatch, false)]
    [InlineData(200, "[{\"version\":\"any\",\"buildMin\":0,\"buildMax\":0}]", "fifty-seven", AppVersionCheck.Match, true)]
    [InlineData(200, "[]", "57", AppVersionCheck.Mismatch, false)]
    [InlineData(200, "not json", "57", AppVersionCheck.Mismatch, false)]
    // A server in trouble has not said which builds it takes: that is no reason to send the player to the store.
    [InlineData(500, "{\"error\":\"database unavailable\"}", "57", AppVersionCheck.NoConnection, true)]
    [InlineData(0, "", "57", AppVersionCheck.NoConnection, true)]
    public void The_answer_decides_between_running_updating_and_retrying(int status, string body, string build, AppVersionCheck expected, bool expectedConnectIssue)
    {
        using var scripted = status == 0 ? null : new ScriptedServer(status, body);
        var url = scripted?.Url ?? new Uri($"http://127.0.0.1:{ServerReads.UnusedPort()}/");

        var (check, connectIssue) = Check(url, build);

        Assert.Equal((expected, expectedConnectIssue), (check, connectIssue));
    }

    private static (AppVersionCheck Check, bool ConnectIssue) Check(Uri url, string build)
    {
        using var game = new BackendWorld(url);
        var version = new AppVersion(build);
        // Null means the coroutine has not reported yet, which no value of the enum could say.
        AppVersionCheck? result = null;
        game.Run(() => game.Backend.StartRoutine(version.CheckAppStatusCR(s => result = s)));
        game.FramesUntil(() => result is not null, "the version check", seconds: 40);
        return (result!.Value, version.IsConnectIssue);
    }
}
