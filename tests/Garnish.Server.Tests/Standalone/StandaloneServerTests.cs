/*
 * Starts the server as a process of its own and judges it from outside, by its HTTP replies, log
 * lines, files and exit code. Two tests wait until it listens and then look at it; the other two
 * give it a start that must fail and wait for its exit. OpenRunsAsync polls for what appears only
 * after start-up, and AssertOneClearLine holds the rules for a failed start.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests.Standalone;

/// <summary>"dotnet run --project src/Garnish.Server" as a newcomer runs it: no settings at all.</summary>
public sealed class StandaloneServerTests
{
    [Fact]
    public async Task By_default_it_serves_the_games_built_content_and_keeps_its_data_in_the_per_user_folder()
    {
        // The ids in the repository's own content, against which the served runs are compared.
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(BuiltContent.RepositoryRoot(), "content", "catalogs", "challenges.json")))!.AsArray()
            .Select(c => c!["m_challengeId"]!.GetValue<string>()).ToHashSet();
        // Port 0 lets the system pick a free port; the real address comes from WaitUntilListening.
        await using var server = StandaloneProcess.Start("--urls", "http://127.0.0.1:0");
        var address = server.WaitUntilListening();
        using var http = new HttpClient { BaseAddress = new Uri(address + "/") };

        var open = await OpenRunsAsync(http);
        Assert.Contains("weekly_menu", open);
        // Needed beside the next check, which would pass on an empty list if weekly_menu were the
        // one open run. That id is left out there because it need not be in the catalog.
        Assert.Contains(open, catalog.Contains);
        Assert.All(open.Where(id => id != "weekly_menu"), id => Assert.Contains(id, catalog));
        Assert.NotEmpty(JsonNode.Parse(await http.GetStringAsync("storage/botplates"))!.AsObject());
        // The store's products are the content's currency packs.
        var session = JsonNode.Parse(await (await http.PostAsync("auth/anonymous", null)).Content.ReadAsStringAsync())!;
        using var purchase = new HttpRequestMessage(HttpMethod.Post, "purchases/sandbox")
        {
            Content = new StringContent("""{"productId":"garnish.diamonds_pinch","price":"0.99","currencyCode":"USD"}""", System.Text.Encoding.UTF8, "application/json"),
        };
        // The sandbox purchase is made as the anonymous player just signed in, whose token goes on
        // this one request.
        purchase.Headers.Authorization = new("Bearer", session["token"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(purchase)).StatusCode);

        Assert.True(File.Exists(Path.Combine(server.DataHome, "Garnish", "standalone-server", "garnish.db")), string.Join('\n', server.Lines));
        // The database belongs under DataHome, so nothing may appear in the folder the process was
        // started in.
        Assert.Empty(Directory.EnumerateFileSystemEntries(server.WorkingFolder));
    }

    [Fact]
    public async Task Every_line_it_logs_is_json_from_the_first_on()
    {
        await using var server = StandaloneProcess.Start("--urls", "http://127.0.0.1:0");
        server.WaitUntilListening();

        var lines = server.Lines;
        // Assert.All passes on an empty list, so a silent server has to be caught here.
        Assert.NotEmpty(lines);
        // Plain text makes Parse throw, and the kind check refuses lines that are JSON but no
        // object, such as a bare number.
        Assert.All(lines, line => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(line).RootElement.ValueKind));
    }

    [Fact]
    public async Task A_port_in_use_ends_it_with_one_clear_line_and_exit_code_1()
    {
        // The listener takes a free port and holds it until the test ends, so the server is sure
        // to find it occupied.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        await using var server = StandaloneProcess.Start("--urls", $"http://127.0.0.1:{port}");

        Assert.Equal(1, server.WaitForExit());

        AssertOneClearLine(server, "in use");
    }

    [Theory, OnPostgres]
    public async Task A_wrong_postgres_password_ends_it_with_one_clear_line_and_exit_code_1(string engine)
    {
        // Replaces the password alone and keeps the rest of the working connection string, so the
        // refusal comes from the password.
        var connection = new Npgsql.NpgsqlConnectionStringBuilder(StorageEngine.PostgresConnectionString) { Password = "not-the-password" }.ConnectionString;
        await using var server = StandaloneProcess.Start("--urls", "http://127.0.0.1:0", "--Garnish:PostgresConnectionString=" + connection);

        Assert.Equal(1, server.WaitForExit());

        AssertOneClearLine(server, "password");
        // The server is given the connection string and not the engine's name; this confirms that
        // the row was a Postgres one.
        Assert.Equal(StorageEngine.Postgres, engine);
    }

    // The jobs publish the runs just after the server starts listening.
    private static async Task<List<string>> OpenRunsAsync(HttpClient http)
    {
        // Asks up to 201 times with 200 pauses of 50 ms, about ten seconds of waiting. The last
        // try returns its list even if empty, and the caller's assertions then fail.
        for (var attempt = 0; ; attempt++)
        {
            var open = JsonNode.Parse(await http.GetStringAsync("fn/getChallengesForSubmission"))!["result"]!.AsArray()
                .Select(r => r!["challengeId"]!.GetValue<string>()).ToList();
            if (open.Count > 0 || attempt == 200)
                return open;
            await Task.Delay(50);
        }
    }

    // Every line JSON, one of them the reason, and no exception or stack trace anywhere.
    private static void AssertOneClearLine(StandaloneProcess server, string reason)
    {
        var lines = server.Lines;
        var entries = lines.Select(line => JsonNode.Parse(line)!.AsObject()).ToList();
        // Single fails on two such entries as well as on none, so the reason must be logged
        // exactly once at these levels.
        var fatal = Assert.Single(entries, e => e["LogLevel"]?.GetValue<string>() is "Critical" or "Error");
        Assert.Contains(reason, fatal["Message"]!.GetValue<string>());
        // Searches the raw lines, so an exception name or stack frame is found in whichever field
        // it sits.
        Assert.DoesNotContain(lines, line => line.Contains("Exception", StringComparison.Ordinal) || line.Contains("   at ", StringComparison.Ordinal));
    }
}
