/*
 * Runs the analytics dispatcher against a real server started in the test process and checks what
 * ends up in the server's database. The fixture starts one server on a temporary folder for the
 * class; each test signs in its own game, logs events through the dispatcher, and reads the stored
 * rows back over a separate SQLite connection. Sending finishes some frames after the logging
 * call, so a test first steps frames until the expected outcome shows and only then asserts.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Tests.Backend;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Server;
using Microsoft.Data.Sqlite;

namespace Garnish.Client.Tests.Analytics;

/// <summary>The real server in this process, with its data folder known so the stored events can be read back.</summary>
public sealed class AnalyticsServerFixture : IAsyncLifetime
{
    /// <summary>
    /// The folder is created with the fixture, before the server starts, so the server and
    /// StoredEvents both use this one path.
    /// </summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("garnish-analytics-server-").FullName;
    public GarnishServerHost Host { get; private set; } = null!;
    /// <summary>
    /// Built from Host on each read, so it is usable only once InitializeAsync has completed; xUnit
    /// awaits that before it runs a test of the class.
    /// </summary>
    public Uri Url => new(Host.BaseUrl + "/");

    public async Task InitializeAsync() =>
        Host = await GarnishServerHost.StartAsync(new GarnishServerOptions { DataFolder = Folder, BotJudges = false });

    public async Task DisposeAsync()
    {
        // The order matters: the host stops first so that it no longer uses the database, then the
        // pooled SQLite connections are dropped, because a pooled connection keeps the file open
        // and an open file makes the recursive delete fail on Windows.
        await Host.StopAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>The parameters of the stored events of <paramref name="userId"/> named <paramref name="name"/>.</summary>
    public List<JsonObject> StoredEvents(string userId, string name)
    {
        // Read-only, so a check cannot alter what the server stored, and unpooled, so the file
        // handle is released when this method returns.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, "garnish.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // There is no ORDER BY, so the order of several rows is not defined; the tests here rely
        // on counts and on single rows.
        command.CommandText = "SELECT params FROM analytics_events WHERE uid = @u AND name = @n";
        command.Parameters.AddWithValue("@u", userId);
        command.Parameters.AddWithValue("@n", name);
        using var reader = command.ExecuteReader();
        var events = new List<JsonObject>();
        while (reader.Read())
            events.Add(JsonNode.Parse(reader.GetString(0))!.AsObject());
        return events;
    }
}

[Collection(ManagerRegistryCollection.Name)]
public sealed class BackendAnalyticsTests(AnalyticsServerFixture server) : IClassFixture<AnalyticsServerFixture>
{
    /// <summary>
    /// Returns a game whose cloud record is loaded and whose dispatcher has had one frame after
    /// being added. The caller owns the world and must dispose it.
    /// </summary>
    private static BackendWorld SignedInGame(Uri url)
    {
        var game = new BackendWorld(url);
        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.Backend.IsLoaded, "the cloud record to load");
        game.Run(() => new GameObject("AnalyticsMono").AddComponent<AnalyticsMono>());
        game.Frame();
        return game;
    }

    [Fact]
    public void Events_reach_the_server_as_the_player_with_numbers_kept_and_other_values_as_text()
    {
        using var game = SignedInGame(server.Url);
        var userId = game.Backend.UserId;
        game.Run(() =>
        {
            var dispatcher = game.Registry.Get<AnalyticsMono>()!;
            dispatcher.LogEvent("challengeResults", new Dictionary<string, object>
            {
                ["challenge"] = "soup", ["dishRating"] = 4.5f, ["stars"] = 3, ["secondsIntoSession"] = TimeSpan.FromSeconds(65), ["ratio"] = 0.25,
            });
            dispatcher.LogEvent("dailyRewardClaimed", "day", 4);
            dispatcher.LogPurchase("realPurchaseSuccess", new Dictionary<string, object>
            {
                ["receiptId"] = "r-1", ["price"] = 1.99f, ["type"] = "diamonds_100", ["currencyCode"] = "EUR",
            });
        });
        // Storing is asynchronous, so the database is polled once per event name. Waiting for a
        // count of exactly one also makes the Single calls below valid.
        game.FramesUntil(() => server.StoredEvents(userId, "realPurchaseSuccess").Count == 1 && server.StoredEvents(userId, "challengeResults").Count == 1
            && server.StoredEvents(userId, "dailyRewardClaimed").Count == 1, "the events to be stored");

        var results = server.StoredEvents(userId, "challengeResults").Single();
        // Parameters keep the order of the dictionary. The float 4.5 and the int 3 arrive as
        // numbers, while the TimeSpan of 65 seconds becomes the text 00:01:05 and the double 0.25
        // becomes the text 0.25.
        Assert.Equal(["challenge", "dishRating", "stars", "secondsIntoSession", "ratio"], results.Select(p => p.Key));
        Assert.Equal(4.5, (double)results["dishRating"]!);
        Assert.Equal(3, (long)results["stars"]!);
        Assert.Equal("00:01:05", (string?)results["secondsIntoSession"]);
        Assert.Equal("0.25", (string?)results["ratio"]);
        Assert.Equal(4, (long)server.StoredEvents(userId, "dailyRewardClaimed").Single()["day"]!);
        var purchase = server.StoredEvents(userId, "realPurchaseSuccess").Single();
        // Unlike a plain event, a purchase has its own parameter order: receiptId was put in first
        // and comes out last.
        Assert.Equal(["type", "currencyCode", "price", "receiptId"], purchase.Select(p => p.Key));
        // Compared to five decimals because the price began as a float, and 1.99f widened to
        // double is about 1.99000001.
        Assert.Equal(1.99, (double)purchase["price"]!, 5);
    }

    [Fact]
    public void A_network_failure_is_logged_and_nothing_is_stored()
    {
        using var game = SignedInGame(server.Url);
        // Nothing listens on port 1 of the loopback address: the connection is refused at once.
        game.World.SetService(new BackendEndpoints(new Uri("http://127.0.0.1:1/")));
        // A random suffix keeps the log search and the database query from matching another test's
        // event.
        var name = "unreachable_" + Guid.NewGuid().ToString("N")[..8];

        game.Run(() => game.Registry.Get<AnalyticsMono>()!.LogEvent(name));
        // The warning shows that the attempt has ended. Without this wait the empty result below
        // could merely mean that the request was still under way.
        game.FramesUntil(() => Log.Contains(LogLevel.Warning, $"[FirebaseAnalytics] {name} not sent: "), "the failure to be logged");

        Assert.Empty(server.StoredEvents(game.Backend.UserId, name));
    }
}
