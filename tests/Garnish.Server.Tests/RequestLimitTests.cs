/*
 * Drives the server's request limits over HTTP until one of them answers 429. A theory row names a
 * limit; Lower reduces that setting before the server starts, and the test picks a matching
 * request, sends it twice within the limit and once beyond. A second test shows that a stream slot
 * is given back when its connection closes. Every test starts its own server, because the counts
 * under test would otherwise carry over from one row to the next.
 */
using System.Net;
using System.Net.Http.Headers;
using Garnish.Server.Settings;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

/// <summary>What one address, account or user may ask for in a while; beyond it, 429 with Retry-After.</summary>
public sealed class RequestLimitTests
{
    private const string Run = "tomato_tower-20300107000000";
    private static readonly DateTimeOffset VotingOpen = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);

    public static IEnumerable<object?[]> Limits =>
    [
        ["anonymous sign-ups per address"],
        ["sign-ins per address"],
        ["sign-ins per account"],
        ["account creations per address"],
        ["code checks per address"],
        ["votes per user"],
        ["listener streams per user"],
    ];

    [Theory, OnSqlite(nameof(Limits)), OnPostgres(nameof(Limits))]
    public async Task Beyond_its_limit_a_request_is_refused_with_429_and_retry_after(string engine, string limit)
    {
        // The limit is lowered while the server is being configured, before the sign-up and
        // account creation below, which therefore count against it.
        await using var server = await TestServer.StartAsync(engine, s => Lower(s, limit));
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        Assert.Equal(HttpStatusCode.Created, (await api.PostAsync("auth/accounts", """{"name":"chef_limit","password":"correct horse"}""")).Status);
        // Votes are accepted only in the voting phase of the run, so the clock moves there before
        // any attempt is made.
        server.Clock.Set(VotingOpen);
        // The index makes names differ where an address is limited, so that the limit per account
        // is not what refuses; the account case repeats one name on purpose.
        Func<int, Task<HttpResponseMessage>> attempt = limit switch
        {
            "anonymous sign-ups per address" => _ => SendAsync(api, HttpMethod.Post, "auth/anonymous", null, ""),
            "sign-ins per address" => i => SendAsync(api, HttpMethod.Post, "auth/accounts/code", null, $$"""{"name":"chef_{{i}}","password":"wrong password"}"""),
            "sign-ins per account" => _ => SendAsync(api, HttpMethod.Post, "auth/accounts/code", null, """{"name":"chef_limit","password":"wrong password"}"""),
            "account creations per address" => i => SendAsync(api, HttpMethod.Post, "auth/accounts", null, $$"""{"name":"new_chef_{{i}}","password":"correct horse"}"""),
            "code checks per address" => _ => SendAsync(api, HttpMethod.Post, "auth/signin", null, """{"code":"made-up"}"""),
            "votes per user" => _ => SendAsync(api, HttpMethod.Put, "fn/sendVotingResult", me.Token, $$"""{"challengeId":"{{Run}}","entries":[]}"""),
            _ => _ => OpenStreamAsync(server, me),
        };

        // Replies are kept undisposed until the end. For streams this matters: disposing one would
        // free its slot, and the third attempt would be let in.
        var allowed = new List<HttpResponseMessage>();
        for (var i = 0; i < 2; i++)
            allowed.Add(await attempt(i));
        using var refused = await attempt(2);

        // An allowed attempt may still fail for its own reasons, such as a wrong password; it only
        // has to stay below 429.
        Assert.All(allowed, reply => Assert.True((int)reply.StatusCode < 429, $"{limit}: {reply.StatusCode}"));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Delta is set only when Retry-After is given in seconds; a header holding a date would
        // fail here.
        Assert.True(refused.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 }, $"{limit}: no Retry-After");
        Assert.Contains("\"error\"", await refused.Content.ReadAsStringAsync());
        foreach (var reply in allowed)
            reply.Dispose();
    }

    [Theory, OnSqlite]
    public async Task A_closed_stream_makes_room_for_another(string engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s.StreamsPerUser = 1);
        var me = await server.Client.SignInAnonymouslyAsync();
        // Not a using declaration, because the test has to close this stream midway, after the
        // second one was refused.
        var first = await OpenStreamAsync(server, me);
        using (var second = await OpenStreamAsync(server, me))
            Assert.Equal(HttpStatusCode.TooManyRequests, second.StatusCode);

        first.Dispose();

        using var third = await RetryUntilOpenAsync(server, me);
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);
    }

    // Every limit but the one under test stays as the test server has it; that one allows two.
    private static void Lower(ServerSettings settings, string limit)
    {
        // A setting of 3 leaves two attempts where setup has used one: for sign-ups, the test's
        // own is 1, the attempts are 2 and 3, and the fourth is refused. The names must match
        // those in Limits, since an unknown one falls to the stream limit.
        switch (limit)
        {
            case "anonymous sign-ups per address": settings.SignUpsPerAddressPerHour = 3; break; // the test's own sign-up is the first
            case "sign-ins per address": settings.SignInsPerAddressPerMinute = 3; break; // the account's creation counts
            case "sign-ins per account": settings.SignInsPerAccountPerMinute = 2; break;
            case "account creations per address": settings.SignInsPerAddressPerMinute = 3; break;
            case "code checks per address": settings.SignInsPerAddressPerMinute = 3; break;
            case "votes per user": settings.VotesPerUserPerMinute = 2; break;
            default: settings.StreamsPerUser = 2; break;
        }
    }

    /// <summary>
    /// Returns the raw response, since the caller needs its Retry-After header, and the caller
    /// disposes it. A null token sends no Authorization header.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(ApiClient api, HttpMethod method, string path, string? token, string body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await api.Http.SendAsync(request);
    }

    private static async Task<HttpResponseMessage> OpenStreamAsync(TestServer server, Session me)
    {
        // A client of its own per stream, without a timeout, keeps the connection open for as long
        // as the test holds the response.
        var http = new HttpClient { BaseAddress = new Uri(server.Host.BaseUrl + "/"), Timeout = Timeout.InfiniteTimeSpan };
        using var request = new HttpRequestMessage(HttpMethod.Get, $"listen/players/{me.UserId}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.Token);
        // Waiting for the headers alone is essential: the body of an open event stream does not
        // end, so a full read would hang.
        return await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    // The server sees a stream end when its connection closes, a moment after the client let go.
    private static async Task<HttpResponseMessage> RetryUntilOpenAsync(TestServer server, Session me)
    {
        // Up to 101 tries with 50 ms between them, about five seconds. The last reply is returned
        // even if it is still 429, so the caller's assertion reports the failure.
        for (var attempt = 0; ; attempt++)
        {
            var reply = await OpenStreamAsync(server, me);
            if (reply.StatusCode != HttpStatusCode.TooManyRequests || attempt == 100)
                return reply;
            reply.Dispose();
            await Task.Delay(50);
        }
    }
}
