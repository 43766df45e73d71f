using System.Collections;
using System.Text.Json.Nodes;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono
{
    /// <summary>The latest closed runs, newest first, each with its best plates and the player's own result.</summary>
    public void GetPastChallenges(Action<string, List<PastChallengeInfo>?> onDone) =>
        StartRoutine(CallFunctionCR("getPastChallenges", nameof(GetPastChallenges), answer =>
            answer is JsonObject o ? CloudJson.Children(o["result"]).Select(c => CloudJson.ToRecord<PastChallengeInfo>(c.Value)).OfType<PastChallengeInfo>().ToList() : null,
            onDone));

    /// <summary>The leaderboard of <paramref name="period"/> (<see cref="LeaderboardInfo.Week"/>, ...) with the player's own place.</summary>
    public void GetLeaderboard(string period, Action<string, LeaderboardInfo?> onDone) =>
        StartRoutine(CallFunctionCR("getLeaderboard?period=" + Uri.EscapeDataString(period), nameof(GetLeaderboard), CloudJson.ToRecord<LeaderboardInfo>, onDone));

    // A signed-in server function: the answer read by read, or the error (logged as "Caller: error").
    private IEnumerator CallFunctionCR<T>(string function, string caller, Func<JsonNode?, T?> read, Action<string, T?> onDone) where T : class
    {
        if (auth is not { CurrentUser: not null } app)
        {
            Log.Error(string.Format("{0}: {1}", caller, "not signed in"));
            onDone("not signed in", null);
            yield break;
        }
        BackendReply? reply = null;
        app.Send(HttpMethod.Get, FirebaseHelper.cfBaseUrl + function, (string?)null, r => reply = r);
        var timedOut = false;
        yield return WaitWithBudget(() => reply is not null, QueryBudgetSeconds, done => timedOut = !done);
        var error = timedOut ? RequestTimeout : reply!.Error;
        var answer = error.Length == 0 ? read(reply!.Json) : null;
        if (error.Length == 0 && answer is null)
            error = "the answer is malformed: " + Shorten(reply!.Text);
        if (error.Length > 0)
        {
            Log.Error(string.Format("{0}: {1}", caller, error));
            onDone(error, null);
            yield break;
        }
        onDone("", answer);
    }
}
