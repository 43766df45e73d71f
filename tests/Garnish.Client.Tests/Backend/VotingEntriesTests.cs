/*
 * Checks that a run's id survives the trip to the voting call, whatever characters it holds. The
 * first test reads the id back from the server's refusal. The second plays a whole round on a
 * clock moved by hand: an author enters a picture, time passes to the voting days, and a judge
 * asks for the entries. EntriesForVoting and Schedules turn the game's callbacks into return
 * values by running frames until an answer is there.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;
using Garnish.Server;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class VotingEntriesTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
    // The server names the run it was asked for in its refusal, so the text shows what arrived.
    [Theory]
    [InlineData("a&challengeId=b", "no run \"a&challengeId=b\"")]
    [InlineData("tarte tatin+1%-20300107000000", "no run \"tarte tatin+1%-20300107000000\"")]
    [InlineData("../x", "key \"../x\" holds a character that keys cannot hold")]
    [InlineData("a?b=c#d", "key \"a?b=c#d\" holds a character that keys cannot hold")]
    public void The_schedule_id_reaches_the_server_whole(string scheduleId, string expectedError)
    {
        using var game = ServerReads.SignedIn(server.Url);

        // In an address, an unescaped "&" would begin another parameter and an unescaped "#" would
        // cut off the rest, so the refusal would then quote a shorter id.
        var reply = EntriesForVoting(game, scheduleId);

        Assert.StartsWith(expectedError, reply.Error);
    }

    [Fact]
    public async Task A_run_whose_id_needs_escaping_serves_the_other_players_entries()
    {
        // The space, "&", "+" and "%" each have a meaning of their own in an encoded address, and
        // the run's id carries them along.
        const string challenge = "tarte & tatin+1%";
        var folder = Directory.CreateTempSubdirectory("garnish-voting-server-").FullName;
        var catalog = Path.Combine(folder, "challenges.json");
        File.WriteAllText(catalog, new JsonArray(new JsonObject { ["m_challengeId"] = challenge }).ToJsonString());
        // Three-day entry windows start at midnight on this Monday.
        var clock = new ManualClock(new DateTimeOffset(2030, 1, 7, 1, 0, 0, TimeSpan.Zero));
        var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(folder, "server"),
            CatalogPath = catalog,
            FastMode = false,
            BotJudges = false,
            Clock = clock,
        });
        try
        {
            var url = new Uri(host.BaseUrl + "/");
            string runId;
            string entryId;
            using (var author = ServerReads.SignedIn(url))
            {
                var open = Schedules(author, submission: true);
                runId = Assert.Single(open, s => s.challengeId == challenge).id;
                // The id is the challenge, a dash and the start of the run down to the second:
                // midnight on 7 January 2030 gives 20300107000000, although the clock stands at
                // one o'clock.
                Assert.Equal(challenge + "-20300107000000", runId);
                var (_, _, submitError) = ChallengeEntryTests.Submit(author, PictureFiles.Write(author, "plate.png", PictureFiles.Png(16)), runId);
                Assert.Equal("", submitError);
                // The open entry with a filled dbLink is the one just submitted, and the last
                // segment of that link is its id.
                entryId = author.Backend.listOpenEntries!.Single(e => e.dbLink.Length > 0).dbLink.Split('/')[^1];
            }

            // The judge signs in once voting is open: tokens count the server's time.
            clock.Now = new DateTimeOffset(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);
            using var judge = ServerReads.SignedIn(url);
            // The three days from midnight on the 7th end at midnight on the 10th, so at one
            // o'clock the run has moved from entry to voting.
            Assert.Contains(Schedules(judge, submission: false), s => s.id == runId);

            var reply = EntriesForVoting(judge, runId);

            Assert.Equal("", reply.Error);
            var served = Assert.Single(CloudJson.Children(reply.Json)).Value!;
            Assert.Equal((entryId, runId), (CloudJson.Text(served["id"]), CloudJson.Text(served["scheduleId"])));
        }
        finally
        {
            await host.StopAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A refusal also reaches the callback, as a reply with Error set, so callers must check Error
    /// before they use Json.
    /// </summary>
    private static BackendReply EntriesForVoting(BackendWorld game, string scheduleId)
    {
        BackendReply? reply = null;
        game.Run(() => game.Backend.auth!.Send(HttpMethod.Get, FirebaseHelper.GetEntriesForVotingUrl(scheduleId), (string?)null, r => reply = r));
        game.FramesUntil(() => reply is not null, "the voting entries");
        return reply!;
    }

    /// <summary>
    /// Asking with cached off sends the game to the server, so the list follows the server's clock
    /// and not one remembered earlier.
    /// </summary>
    private static List<ChallengeSchedInfo> Schedules(BackendWorld game, bool submission)
    {
        List<ChallengeSchedInfo>? list = null;
        game.Run(() =>
        {
            if (submission)
                game.Backend.GetChallengesForSubmission((_, l) => list = l, cached: false);
            else
                game.Backend.GetChallengesForJudging((_, l) => list = l, cached: false);
        });
        game.FramesUntil(() => list is not null, "the schedules");
        return list!;
    }
}
