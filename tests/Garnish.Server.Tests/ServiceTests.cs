/*
 * Exercises the server's general services: the records it answers with from the start, analytics
 * intake, its handling of malformed requests, and the embedded host's start and restart. The HTTP
 * theories share servers through the class fixture and sign up a new user where they need one, so
 * a check that nothing was written concerns that user alone. The host test instead starts its own
 * host twice on a temporary folder.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

public sealed class ServiceTests(SharedServers servers) : IClassFixture<SharedServers>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Health_time_versions_config_and_seeded_records_answer(string engine)
    {
        var server = await servers.GetAsync(engine);
        var api = server.Client;
        Assert.Equal(engine, (await api.GetAsync("health")).Json!["storage"]!.GetValue<string>());
        // The text is parsed as UTC whatever the machine's time zone, and compared with the test
        // server's clock rather than real time; the equality needs that clock to stand still
        // meanwhile.
        var time = DateTime.Parse((await api.GetAsync("fn/getTime")).Text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, time);
        var versions = (await api.GetAsync("fn/getValidVersions")).Json!.AsArray();
        Assert.Equal(0, versions[0]!["buildMin"]!.GetValue<int>());
        Assert.Equal("0", (await api.GetAsync("config")).Json!["prereg_milestone_reach"]!.GetValue<string>());
        Assert.Equal("""["en"]""", (await api.GetAsync("db/pushNotification/topicLanguages")).Text);
        Assert.Equal(int.MaxValue, (await api.GetAsync("db/versions")).Json![0]!["buildMax"]!.GetValue<int>());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Analytics_events_are_stored_and_bad_ones_refused(string engine)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        // A body may carry a batch under "events", as here, or be a single event, as in the
        // refused ones below. Params are optional, as the second event shows.
        var stored = await server.Client.PostAsync("analytics", """{"events":[{"name":"challengeStarted","params":{"challenge":"c1","type":"MysteryBox"}},{"name":"finish_all_daily_events"}]}""", me.Token);
        Assert.Equal(2, stored.Json!["stored"]!.GetValue<int>());
        (await server.Client.PostAsync("analytics", """{"name":"bad name!"}""", me.Token)).AssertRefused(HttpStatusCode.BadRequest);
        (await server.Client.PostAsync("analytics", """{"name":"ok","params":[1]}""", me.Token)).AssertRefused(HttpStatusCode.BadRequest);
        (await server.Client.PostAsync("analytics", """{"name":"ok"}""")).AssertRefused(HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// Method, path, body and expected status. The bodies "oversize", "deep", "too many paths" and
    /// "invalid utf-8" are names for content the test builds, which keeps huge or unprintable
    /// values out of the rows; a new name needs its own branch there, or it is sent literally.
    /// </summary>
    public static IEnumerable<object?[]> HostileRequests =>
    [
        ["GET", "no/such/path", null, HttpStatusCode.NotFound],
        ["DELETE", "fn/getTime", null, HttpStatusCode.MethodNotAllowed],
        ["PUT", "db/players/{me}", "{\"a\":", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}", "", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}/a.b", "1", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}", "{\"a\":{\".sv\":\"now\"}}", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}", "{\"a$\":1}", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}", "oversize", HttpStatusCode.RequestEntityTooLarge],
        ["PUT", "db/players/{me}", "deep", HttpStatusCode.BadRequest],
        ["PATCH", "db/players/{me}", "[1]", HttpStatusCode.BadRequest],
        ["PATCH", "db/players/{me}", "{}", HttpStatusCode.BadRequest],
        ["POST", "auth/refresh", "{}", HttpStatusCode.BadRequest],
        ["POST", "auth/signin", "{\"code\":\"made-up\"}", HttpStatusCode.Unauthorized],
        ["GET", "fn/getEntriesForVoting", null, HttpStatusCode.BadRequest],
        ["GET", "fn/getEntriesForVoting?challengeId=a%2Fb", null, HttpStatusCode.BadRequest],
        ["POST", "push/subscribe", "{\"topic\":\"Weekly EN\"}", HttpStatusCode.BadRequest],
        // JSON that parses but fails when a value is first read: a lone surrogate, invalid UTF-8, a key twice.
        ["PUT", "db/players/{me}", "{\"a\":\"\\udc80\"}", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}", "{\"\\ud800x\":1}", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}", "invalid utf-8", HttpStatusCode.BadRequest],
        ["PUT", "db/players/{me}", "{\"a\":1,\"a\":2}", HttpStatusCode.BadRequest],
        ["PATCH", "db/players/{me}", "{\"a\":1,\"a\":2}", HttpStatusCode.BadRequest],
        ["POST", "db/players/{me}", "[{\"a\":{\"b\":1,\"b\":1}}]", HttpStatusCode.BadRequest],
        ["PUT", "fn/sendVotingResult", "{\"challengeId\":\"\\udc80\",\"entries\":[]}", HttpStatusCode.BadRequest],
        ["POST", "auth/accounts", "{\"name\":\"\\udc80abc\",\"password\":\"long enough\"}", HttpStatusCode.BadRequest],
        ["POST", "auth/accounts/code", "invalid utf-8", HttpStatusCode.BadRequest],
        ["POST", "analytics", "{\"name\":\"ok\",\"params\":{\"k\":\"\\udfff\"}}", HttpStatusCode.BadRequest],
        ["POST", "analytics", "{\"name\":\"ok\",\"name\":\"twice\"}", HttpStatusCode.BadRequest],
        ["POST", "push/subscribe", "{\"topic\":\"\\udc80\"}", HttpStatusCode.BadRequest],
        ["POST", "purchases/verify", "{\"receipt\":\"\\udc80.x\"}", HttpStatusCode.BadRequest],
        ["GET", "db/challengeSched?orderBy=weeklyId&equalTo=%22%5Cudc80%22", null, HttpStatusCode.BadRequest],
        // Update keys follow the key rule of every other write: no empty segment anywhere.
        ["PATCH", "db/players/{me}", "{\"\":{\"a\":1}}", HttpStatusCode.BadRequest],
        ["PATCH", "db/players/{me}", "{\"a//b\":1}", HttpStatusCode.BadRequest],
        ["PATCH", "db/players/{me}", "{\"/a\":1}", HttpStatusCode.BadRequest],
        ["PATCH", "db/players/{me}", "{\"a/\":1}", HttpStatusCode.BadRequest],
        ["PATCH", "db/players/{me}", "too many paths", HttpStatusCode.BadRequest],
    ];

    [Theory, OnSqlite(nameof(HostileRequests)), OnPostgres(nameof(HostileRequests))]
    public async Task Hostile_requests_get_a_json_4xx_and_write_nothing(string engine, string method, string path, string? body, HttpStatusCode expected)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        // Oversize is a valid JSON string of 2 MiB plus its quotes, so only its length can be at
        // fault. Deep nests 40 objects around a 1, and the last builds 1,001 distinct keys, k0 to
        // k1000, in one update.
        body = body switch
        {
            "oversize" => "\"" + new string('x', 2 * 1024 * 1024) + "\"",
            "deep" => string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40),
            "too many paths" => "{" + string.Join(",", Enumerable.Range(0, 1001).Select(i => $"\"k{i}\":{i}")) + "}",
            _ => body,
        };
        // 0xC3 opens a two-byte character, but 0x28 cannot continue one. A .NET string would be
        // encoded to valid UTF-8 on sending, so these bytes have to go out raw. Name and password
        // surround them in the shape the sign-in route expects, leaving the encoding as the reason
        // for refusal.
        var reply = body == "invalid utf-8"
            ? await server.Client.SendBytesAsync(new HttpMethod(method), path.Replace("{me}", me.UserId), [.. "{\"name\":\""u8, 0xC3, 0x28, .. "\",\"password\":\"12345678\"}"u8], me.Token)
            : await server.Client.SendAsync(new HttpMethod(method), path.Replace("{me}", me.UserId), body, me.Token);
        reply.AssertRefused(expected);
        // The user is new, so "null" means that no part of the refused body was stored, not even
        // the valid keys of an update.
        Assert.Equal("null", (await server.Client.GetAsync($"db/players/{me.UserId}", me.Token)).Text);
    }

    [Fact]
    public async Task Embedded_host_serves_on_loopback_and_reuses_its_port_on_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("garnish-host-").FullName;
        // The same options, and so the same data folder, serve both starts; the kept port depends
        // on that.
        var options = new GarnishServerOptions { DataFolder = folder, CatalogPath = TestServer.CatalogPath };
        int firstPort;
        // The block disposes the first host before the second starts. Otherwise the port would
        // still be taken and could not be used again.
        await using (var host = await GarnishServerHost.StartAsync(options))
        {
            var uri = new Uri(host.BaseUrl);
            Assert.Equal("127.0.0.1", uri.Host);
            firstPort = uri.Port;
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(host.BaseUrl + "/health")).StatusCode);
            // The catalog's runs open as soon as the host has started.
            var schedules = await http.GetStringAsync(host.BaseUrl + "/fn/getChallengesForSubmission");
            Assert.Contains("tomato_tower", schedules);
        }
        await using (var again = await GarnishServerHost.StartAsync(options))
            Assert.Equal(firstPort, new Uri(again.BaseUrl).Port);
        // Deleted only after both hosts have been disposed, since files still open in the folder
        // can make the deletion fail.
        Directory.Delete(folder, true);
    }
}
