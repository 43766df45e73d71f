/*
 * Shows that a caller's token counts in the query string only for listener streams, and that a
 * Host header does not influence the download URLs handed out. The servers are shared through the
 * class fixture, so each test signs up a fresh user to keep its data apart.
 */
using System.Net;
using System.Net.Http.Headers;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

/// <summary>What a request may not choose for itself: where its token comes from and the address URLs are built on.</summary>
public sealed class RequestOriginTests(SharedServers servers) : IClassFixture<SharedServers>
{
    /// <summary>
    /// {me} is replaced by the user's id in the test. One route already has a query, so the token
    /// must be joined with "&amp;" there.
    /// </summary>
    public static IEnumerable<object?[]> QueryTokenRoutes =>
    [
        ["GET", "db/players/{me}"],
        ["PUT", "db/players/{me}/tutorial"],
        ["POST", "keys/players/{me}"],
        ["GET", "fn/getEntriesForVoting?challengeId=tomato_tower-20300107000000"],
        ["POST", "analytics"],
    ];

    [Theory, OnSqlite(nameof(QueryTokenRoutes)), OnPostgres(nameof(QueryTokenRoutes))]
    public async Task A_token_in_the_query_opens_nothing_but_a_listener_stream(string engine, string method, string path)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var separator = path.Contains('?') ? "&" : "?";
        var reply = await server.Client.SendAsync(new HttpMethod(method), path.Replace("{me}", me.UserId) + separator + "auth=" + me.Token,
            method == "GET" ? null : """{"name":"x"}""");
        reply.AssertRefused(HttpStatusCode.Unauthorized);
        // Read with the same token in the header: the token itself is valid, so the 401 was about
        // its place, and the refused writes left no data.
        Assert.Equal("null", (await server.Client.GetAsync($"db/players/{me.UserId}", me.Token)).Text);

        // A stream cannot set headers in every client: there the query still names the caller.
        using var http = new HttpClient { BaseAddress = new Uri(server.Host.BaseUrl + "/") };
        using var stream = await http.GetAsync($"listen/players/{me.UserId}?auth={me.Token}", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, stream.StatusCode);
        Assert.Equal("text/event-stream", stream.Content.Headers.ContentType?.MediaType);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Download_urls_are_built_on_the_servers_own_address_whatever_host_a_request_names(string engine)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "storage/upload?type=ChallengeEntry&name=plate.jpg") { Content = new ByteArrayContent(Pictures.Jpeg) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.Token);
        // Only the header changes. The connection still goes to the client's base address, so the
        // server receives a request naming a foreign host.
        request.Headers.Host = "evil.example:6666";
        using var response = await server.Client.Http.SendAsync(request);
        // Built by hand because the request needs its own Host header and so goes through the raw
        // HttpClient.
        var reply = new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.StartsWith(server.Host.BaseUrl + "/storage/o/", reply.Json!["url"]!.GetValue<string>());
    }
}
