/*
 * Sends a long run of generated requests at a live server and compares two database snapshots to
 * see whose rows moved. WorldAsync first fills the database with three other players and one
 * fuzzing player, and packs the fuzzer's tokens, entry and receipt with the others' ids into a
 * FuzzWorld, from which RequestFuzzer is built. The test then takes a snapshot, sends the requests
 * through SendAsync, takes a second snapshot and compares the rows that OthersRows selects. The
 * world must be finished before the first snapshot, or its own set-up would show up as a change.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Tests.Support;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests.Fuzz;

/// <summary>A hostile client's requests, across every route: none gets a 5xx, the server keeps answering,
/// and nothing changes in the database but the fuzzing player's own rows.</summary>
public sealed class ServerFuzzTests
{
    private const int Requests = 10_000;
    private const string Run = "tomato_tower-20300107000000";
    private const string OtherRun = "sushi_rush-20300107000000";

    [Theory, OnSqlite, OnPostgres]
    public async Task Malformed_requests_get_no_5xx_and_change_nothing_but_the_fuzzers_own_rows(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var world = await WorldAsync(server);
        var store = server.Host.Services.GetRequiredService<SqlStore>();
        var before = await DatabaseSnapshot.TakeAsync(store);
        var fuzzer = new RequestFuzzer(world, seed: engine == StorageEngine.Sqlite ? 14 : 41);
        // ToList draws the whole sequence here, on one thread. Drawn inside the parallel loop, the
        // fuzzer would be shared between senders and the order of its requests would depend on
        // timing.
        var requests = Enumerable.Range(0, Requests).Select(_ => fuzzer.Next()).ToList();
        // Redirects are not followed, so the status judged is the one the server gave to the
        // fuzzed request itself. The connection limit of 16 stays above the 8 parallel senders, so
        // they do not queue for a connection in the client.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16, AllowAutoRedirect = false })
        {
            BaseAddress = new Uri(server.Host.BaseUrl + "/"),
            Timeout = TimeSpan.FromSeconds(60),
        };

        // Up to eight senders report at the same time, hence the concurrent queue here and the
        // interlocked counter below.
        var faults = new ConcurrentQueue<string>();
        var answered = 0;
        await Parallel.ForEachAsync(requests, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (request, _) =>
        {
            var status = await SendAsync(http, request);
            Interlocked.Increment(ref answered);
            // A 2xx or 4xx is equally fine here; whether an accepted request did harm is left to
            // the snapshot comparison.
            if (status >= 500)
                faults.Enqueue($"{status}: {request}");
        });

        Assert.True(faults.IsEmpty, string.Join("\n", faults));
        // A timeout or a dropped connection throws out of ForEachAsync and fails the test earlier,
        // so this line is reached with a status in hand for the requests sent.
        Assert.Equal(Requests, answered);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("health")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync($"db/players/{world.UserId}", world.Token)).Status);
        var after = await DatabaseSnapshot.TakeAsync(store);
        // One predicate, built from both snapshots, filters both sides, so a row is judged by the
        // same rule before and after.
        var others = OthersRows(world, before, after);
        var (was, now) = (before.Rows(others), after.Rows(others));
        // The verdict comes from SequenceEqual, which also minds order and repeats. The message
        // uses Except, a set difference cut to five rows a side, so it can be empty when the rows
        // differ merely in order or number.
        Assert.True(was.SequenceEqual(now), "rows outside the fuzzer's own changed:\n- " + string.Join("\n- ", was.Except(now).Take(5))
            + "\n+ " + string.Join("\n+ ", now.Except(was).Take(5)));
    }

    // The status of the answer; a stream is let go once its headers came.
    private static async Task<int> SendAsync(HttpClient http, FuzzRequest fuzz)
    {
        using var request = new HttpRequestMessage(fuzz.Method, fuzz.Path);
        if (fuzz.Body is not null)
        {
            request.Content = new ByteArrayContent(fuzz.Body);
            if (fuzz.ContentType is not null)
                request.Content.Headers.TryAddWithoutValidation("Content-Type", fuzz.ContentType);
            // The server may refuse before it reads the body; waiting for its go-ahead avoids a broken pipe.
            request.Headers.ExpectContinue = true;
        }
        // Added without validation, because a fuzzed token need not have the form that the typed
        // header property demands.
        if (fuzz.Token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + fuzz.Token);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        return (int)response.StatusCode;
    }

    // Rows that are not the fuzzer's: its own tree paths, entries, pictures and events are, and so are the users,
    // accounts and codes that its sign-ups made.
    private static Func<string, IReadOnlyDictionary<string, string>, bool> OthersRows(FuzzWorld world, DatabaseSnapshot before, DatabaseSnapshot after)
    {
        var me = world.UserId;
        // The three prior sets come from the first snapshot alone. A user added during the run is
        // in none of them and is ignored, while a prior user who was altered or deleted still
        // shows as a difference.
        var priorUsers = before.Tables["users"].Select(r => r["uid"]).Where(uid => uid != me).ToHashSet();
        var priorAccounts = before.Tables["accounts"].Select(r => r["name"]).Where(name => !name.StartsWith("fuzz_chef", StringComparison.Ordinal)).ToHashSet();
        var priorCodes = before.Tables["signin_codes"].Select(r => r["code_hash"]).ToHashSet();
        // Both snapshots are searched, since an entry made during the run is found just in the
        // second and a deleted one just in the first. An entry whose userId is missing or not a
        // string is not counted as the fuzzer's.
        var myEntries = new[] { before, after }.SelectMany(s => s.Tables["records"])
            .Where(r => r["path"].StartsWith("challengeEntries/", StringComparison.Ordinal)
                && JsonNode.Parse(r["value"]) is JsonObject entry && entry["userId"]?.GetValueKind() == JsonValueKind.String && entry["userId"]!.GetValue<string>() == me)
            .Select(r => r["path"]).ToHashSet();
        bool Mine(string path) => new[] { $"players/{me}", $"playerOpenEntry/{me}", $"playerClosedEntry/{me}" }.Concat(myEntries)
            .Any(own => TreePath.IsWithin(path, own));
        // True means the row must stay as it was. A table not named here falls to the last arm and
        // is compared in full, so a new table that the fuzzer may rightly write to needs an arm of
        // its own.
        return (table, row) => table switch
        {
            "records" => !Mine(row["path"]),
            "users" => priorUsers.Contains(row["uid"]),
            "accounts" => priorAccounts.Contains(row["name"]),
            "signin_codes" => priorCodes.Contains(row["code_hash"]),
            "objects" => row["owner"] != me,
            "analytics_events" or "topic_subscriptions" or "purchase_receipts" or "run_entrants" or "servings" => row["uid"] != me,
            _ => true,
        };
    }

    private static async Task<FuzzWorld> WorldAsync(TestServer server)
    {
        var api = server.Client;
        var others = new List<Session>();
        // Overwritten on each pass, so the FuzzWorld gets the third player's entry.
        string othersEntry = "";
        for (var i = 0; i < 3; i++)
        {
            var other = await api.SignInAnonymouslyAsync();
            others.Add(other);
            await api.PutAsync($"db/players/{other.UserId}", """{"currency":{"gold":120},"ProfileData":{"name":"Other"}}""", other.Token);
            othersEntry = await Entries.SubmitAsync(api, other, Run);
            await api.PutAsync($"db/playerOpenEntry/{other.UserId}/{othersEntry}", $$"""{"scheduleId":"{{Run}}"}""", other.Token);
            await server.Host.Services.GetRequiredService<TreeService>().SetAsync($"playerClosedEntry/{other.UserId}/old", JsonNode.Parse("""{"seen":4,"like":3}"""));
            // These names must not start with fuzz_chef, or OthersRows would leave the accounts
            // out of the comparison.
            var credential = $$"""{"name":"other_chef_{{i}}","password":"correct horse"}""";
            await api.PostAsync("auth/accounts", credential);
            // The code is issued for the account and then spent under the anonymous player's
            // token, which ties the two together.
            var code = (await api.PostAsync("auth/accounts/code", credential)).Json!["code"]!.GetValue<string>();
            await api.PostAsync("auth/link", $$"""{"code":"{{code}}"}""", other.Token);
            await api.PostAsync("push/subscribe", """{"topic":"weekly.en"}""", other.Token);
            await api.PostAsync("analytics", """{"name":"other_event"}""", other.Token);
            var receipt = (await api.PostAsync("purchases/sandbox", """{"productId":"garnish.diamonds_pinch","price":"0.99","currencyCode":"USD"}""", other.Token)).Json!["receipt"]!.GetValue<string>();
            await api.PostAsync("purchases/verify", $$"""{"receipt":"{{receipt}}"}""", other.Token);
        }

        var me = await api.SignInAnonymouslyAsync();
        await api.PutAsync($"db/players/{me.UserId}", """{"currency":{"gold":5}}""", me.Token);
        var upload = (await api.UploadAsync(Pictures.Jpeg, "type=ChallengeEntry&name=plate.jpg", me.Token)).Json!;
        var url = upload["url"]!.GetValue<string>();
        // The reply's name is the key of the new entry, which the FuzzWorld carries beside the
        // run.
        var entry = (await api.PostAsync($"db/challengeEntries/{Run}",
            $$"""{"scheduleId":"{{Run}}","challengeId":"tomato_tower","userId":"{{me.UserId}}","url":"{{url}}","seen":0,"like":0,"version":1}""", me.Token)).Json!["name"]!.GetValue<string>();
        var myReceipt = (await api.PostAsync("purchases/sandbox", """{"productId":"garnish.diamonds_pinch","price":"0.99","currencyCode":"USD"}""", me.Token)).Json!["receipt"]!.GetValue<string>();
        await api.PostAsync("auth/accounts", """{"name":"fuzz_chef","password":"correct horse"}""");
        // The token is what follows "?token=", seven characters long: in "a?token=xyz" the index
        // is 1, so the slice starts at 8 and gives "xyz". The url must contain that marker.
        return new FuzzWorld(me.UserId, me.Token, me.RefreshToken, Run, OtherRun, entry,
            upload["path"]!.GetValue<string>(), url[(url.IndexOf("?token=", StringComparison.Ordinal) + 7)..], url, myReceipt,
            [.. others.Select(o => o.UserId)], othersEntry);
    }
}
