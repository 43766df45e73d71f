/*
 * Checks the error text that backend callbacks hand over when the server is unreachable, answers
 * 200 with a body of the wrong shape, or refuses with 403. Those tests go through RunCall, which
 * turns a call name from the test data into one backend call and pumps frames until it answers.
 * The last test sends no entry request and only parses the voting URL it builds.
 */
using System.Web;
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class BackendFailureTests
{
    [Theory]
    [InlineData("schedules")]
    [InlineData("server time")]
    [InlineData("anonymous sign-in")]
    public void A_server_that_cannot_be_reached_hands_the_network_error_to_the_callback(string call)
    {
        using var game = new BackendWorld(new Uri($"http://127.0.0.1:{ServerReads.UnusedPort()}/"));
        var error = RunCall(game, call);
        Assert.False(string.IsNullOrEmpty(error), $"{call} reported no error");
    }

    [Theory]
    [InlineData("schedules", "<html>not json</html>", "the schedule answer is not a JSON object")]
    [InlineData("server time", "\"soon\"", "Invalid time format")]
    [InlineData("anonymous sign-in", "{\"userId\": 5}", "the sign-in answer is malformed")]
    [InlineData("anonymous sign-in", "[1, 2", "the sign-in answer is malformed")]
    public void A_malformed_answer_reaches_the_callback_as_an_error(string call, string body, string expected)
    {
        using var scripted = new ScriptedServer(200, body);
        using var game = new BackendWorld(scripted.Url);
        var error = RunCall(game, call);
        // The expected text is only a prefix, so an error may carry further detail after it.
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void A_refusal_carries_the_servers_own_error_text()
    {
        using var scripted = new ScriptedServer(403, "{\"error\": \"not allowed by the rules\"}");
        using var game = new BackendWorld(scripted.Url);
        Assert.Equal("not allowed by the rules", RunCall(game, "anonymous sign-in"));
    }

    [Theory]
    [InlineData("mb_cheese_please-20300107000000")]
    [InlineData("weekly-20300107000000-3")]
    [InlineData("run&challengeId=someone_else")]
    [InlineData("a b+c/d?e#f%20")]
    public void The_schedule_id_of_the_voting_entries_is_escaped(string scheduleId)
    {
        using var game = new BackendWorld(new Uri("http://127.0.0.1:5080/"));
        game.Run(() => FirebaseHelper.Init());

        var url = new Uri(FirebaseHelper.GetEntriesForVotingUrl(scheduleId));

        Assert.Equal("/fn/getEntriesForVoting", url.AbsolutePath);
        var query = HttpUtility.ParseQueryString(url.Query);
        Assert.Equal("challengeId", Assert.Single(query.AllKeys));
        // This comparison catches a missing escape: ParseQueryString joins repeated keys with a
        // comma, so an unescaped "run&challengeId=someone_else" would still show one key but the
        // value "run,someone_else".
        Assert.Equal(scheduleId, query["challengeId"]);
    }

    // Starts one call on the game and runs frames until its callback brings the error text.
    private static string RunCall(BackendWorld game, string call)
    {
        // Null means no answer yet. An empty text also ends the wait, so a call that wrongly
        // succeeds fails the caller's assertion and not the timeout.
        string? error = null;
        game.Run(() =>
        {
            var app = FirebaseHelper.Init()!;
            switch (call)
            {
                case "schedules":
                    // A failed call must hand over no data beside its error: a null list here, a
                    // default time below.
                    game.Backend.GetChallengesForSubmission((e, list) => { error = e; Assert.Null(list); }, cached: false);
                    break;
                case "server time":
                    game.Backend.GetServerTime((e, time) => { error = e; Assert.Equal(default, time); });
                    break;
                case "anonymous sign-in":
                    app.SignInAnonymously(e => error = e);
                    break;
            }
        });
        game.FramesUntil(() => error is not null, call + " to answer", seconds: 40);
        return error!;
    }
}
