/*
 * Checks which analytics providers the dispatcher holds and what each writes to its service log. A
 * test builds an AnalyticsWorld, adding optional components in the scene callback, which runs
 * before the dispatcher starts; it then logs through the dispatcher or a provider and reads the
 * parsed log lines. The tests here do not initialise the segmentation manager, so its session
 * events do not mix with the lines under test. Keys and tokens must appear in the logs only as
 * fingerprints.
 */
using Garnish.Client.Analytics;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Analytics;

[Collection(ManagerRegistryCollection.Name)]
public sealed class ProviderTests
{
    private const string AppToken = "apptok0secret";
    private const string PurchaseToken = "p4ch9x";

    /// <summary>
    /// A null price or currency leaves its key out of the dictionary instead of storing null, which
    /// is how the tests produce a purchase with missing details.
    /// </summary>
    private static Dictionary<string, object> Purchase(float? price, string? currency)
    {
        var param = new Dictionary<string, object> { ["type"] = "diamonds_100", ["receiptId"] = "receipt-1" };
        if (price is { } value)
            param["price"] = value;
        if (currency is not null)
            param["currencyCode"] = currency;
        return param;
    }

    [Theory]
    [InlineData(false, new[] { "FirebaseAnalyticsProvider", "AdjustAnalyticsProvider" })]
    [InlineData(true, new[] { "FirebaseAnalyticsProvider", "AdjustAnalyticsProvider", "GameAnalyticsProvider" })]
    public void The_dispatcher_registers_its_providers_in_order_and_every_one_gets_the_event(bool sceneHasGameAnalytics, string[] expected)
    {
        // The component has to be in the scene before the dispatcher starts, because the provider
        // list is checked straight after construction, without stepping a frame.
        using var game = new AnalyticsWorld(scene =>
        {
            if (sceneHasGameAnalytics)
                scene.AddComponent<GameAnalyticsProvider>();
        });

        Assert.Equal(expected, game.Dispatcher.providers.Select(p => p.GetType().Name));
        // The sticker id is this case's own: the log is shared by the whole test run.
        var sticker = "star_" + expected.Length;
        game.Run(() => game.Dispatcher.LogEvent("stickerApplied", new Dictionary<string, object> { ["sticker"] = sticker }));
        // Every event with its segmentation is detail for a developer, not for the player's log file.
        foreach (var provider in expected)
            Assert.True(Log.Contains(LogLevel.Debug, $"[AnalyticsMono] stickerApplied -> {provider} | sticker {sticker} | "));
        // Several providers got the event, yet the install-attribution log holds it once, so only
        // one of them writes there.
        Assert.Equal(["stickerApplied"], game.InAppEvents());
    }

    [Fact]
    public void The_attribution_provider_drops_parameters_and_refuses_purchases_until_initialised()
    {
        // The scene has no attribution component here, so the dispatcher works with the provider
        // it registers itself, which has not been initialised.
        using var game = new AnalyticsWorld();
        game.Run(() =>
        {
            game.Dispatcher.LogEvent("open_challenge");
            game.Dispatcher.LogEvent("dailyRewardClaimed", "day", 3);
            game.Dispatcher.LogEvent("challengeResults", "dishRating", 4.5f);
            game.Dispatcher.LogPurchase("realPurchaseSuccess", Purchase(1.99f, "EUR"));
        });

        var lines = game.Calls(Garnish.Client.Analytics.AnalyticsServiceLog.InstallAttribution, "inAppEvent");
        Assert.Equal(["open_challenge", "dailyRewardClaimed", "challengeResults"], lines.Select(l => (string)l["name"]!));
        // The names get through, but the day and dishRating values passed above are dropped,
        // leaving an empty values object on each line.
        Assert.All(lines, line => Assert.Empty(line["values"]!.AsObject()));
        Assert.Empty(game.Lines(AnalyticsServiceLog.RevenueAttribution));
    }

    [Fact]
    public void A_scene_attribution_provider_starts_after_five_seconds_registers_and_reports_revenue_without_its_token()
    {
        AdjustAnalyticsProvider scene = null!;
        using var game = new AnalyticsWorld(root =>
        {
            // Two services are added because the provider takes one for adjust and a different one
            // for adjustPurchase, as the NotSame check below requires. Each writes its own start
            // line, hence the count of two starts.
            root.AddComponent<RevenueAttributionService>();
            root.AddComponent<RevenueAttributionService>();
            scene = root.AddComponent<AdjustAnalyticsProvider>();
            scene.appTokenAndroid = AppToken;
            scene.purchaseEventToken = PurchaseToken;
        });

        // At 4.5 seconds the provider is still waiting and only the dispatcher's own two providers
        // are registered. One more second carries it past the five-second delay, and it is then
        // appended as the last provider.
        game.FramesFor(4.5f);
        Assert.False(scene.isInitialized);
        Assert.Equal(2, game.Dispatcher.providers.Count);
        game.FramesFor(1f);
        Assert.True(scene.isInitialized);
        Assert.Same(scene, game.Dispatcher.providers[^1]);
        Assert.NotSame(scene.adjust, scene.adjustPurchase);
        Assert.Equal(RevenueAttributionService.Production, scene.adjustPurchase!.environment);
        Assert.Equal(AdjustAnalyticsProvider.LogLevel, scene.adjustPurchase.logLevel);

        game.Run(() =>
        {
            game.Dispatcher.LogPurchase("realPurchaseSuccess", Purchase(1.99f, "EUR"));
            // A purchase with neither price nor currency is still reported, with revenue 0 and an
            // empty currency, rather than being skipped.
            game.Dispatcher.LogPurchase("realPurchaseSuccess", Purchase(null, null));
        });

        var revenue = game.Calls(AnalyticsServiceLog.RevenueAttribution, "revenue");
        Assert.Equal(2, revenue.Count);
        Assert.Equal(PurchaseToken, (string?)revenue[0]["eventToken"]);
        // Five decimals absorb the error of widening the float price to double.
        Assert.Equal(1.99, (double)revenue[0]["revenue"]!, 5);
        Assert.Equal("EUR", (string?)revenue[0]["currency"]);
        Assert.Equal(0, (double)revenue[1]["revenue"]!);
        Assert.Equal("", (string?)revenue[1]["currency"]);
        Assert.Equal(2, game.Calls(AnalyticsServiceLog.RevenueAttribution, "start").Count);
        // The token must be missing from both the service log and the shared log; the revenue line
        // carries its fingerprint instead, so entries can still be matched to a token.
        Assert.DoesNotContain(AppToken, File.ReadAllText(game.LogPath(AnalyticsServiceLog.RevenueAttribution)));
        Assert.DoesNotContain(Log.Lines, line => line.Message.Contains(AppToken));
        Assert.Equal(AnalyticsServiceLog.Fingerprint(AppToken), (string?)revenue[0]["appToken"]);
    }

    /// <summary>
    /// The 0.29 row guards the rounding: 0.29f widened to double is about 0.28999999, so
    /// multiplying by 100 and cutting off the fraction would give 28 cents instead of 29. A missing
    /// price counts as 0 cents.
    /// </summary>
    [Theory]
    [InlineData(1.99f, "EUR", 199, "EUR")]
    [InlineData(0.29f, "USD", 29, "USD")]
    [InlineData(null, null, 0, "")]
    public void The_game_analytics_provider_reports_purchases_as_business_events_in_cents(float? price, string? currency, int cents, string expectedCurrency)
    {
        using var game = new AnalyticsWorld(scene => scene.AddComponent<GameAnalyticsProvider>());
        game.Run(() =>
        {
            game.Dispatcher.LogEvent("open_challenge");
            game.Dispatcher.LogPurchase("realPurchaseSuccess", Purchase(price, currency));
        });

        // A single line also proves that the plain open_challenge event wrote nothing to this log.
        var business = Assert.Single(game.Lines(AnalyticsServiceLog.GameAnalytics));
        Assert.Equal("business", (string?)business["call"]);
        Assert.Equal(cents, (int)business["amount"]!);
        Assert.Equal(expectedCurrency, (string?)business["currency"]);
        // The purchase's type fills three fields of the business event: item type, item id and
        // cart type.
        Assert.Equal("diamonds_100", (string?)business["itemType"]);
        Assert.Equal("diamonds_100", (string?)business["itemId"]);
        Assert.Equal("diamonds_100", (string?)business["cartType"]);
        Assert.Equal("receipt-1", (string?)business["receipt"]);
    }

    [Fact]
    public void The_engine_provider_starts_the_game_and_sends_custom_and_transaction_events()
    {
        using var game = new AnalyticsWorld();
        // This provider is not among those the dispatcher registers by itself, so the test
        // registers it. The events then go straight to the provider, which leaves the others out
        // of the test.
        var provider = new EngineAnalyticsProvider();
        game.Run(() =>
        {
            game.Dispatcher.Register(provider);
            provider.LogEvent("tutorial_finished");
            provider.LogEvent("dailyRewardClaimed", "day", 2);
            provider.LogPurchase("realPurchaseSuccess", Purchase(4.99f, "GBP"));
        });

        var lines = game.Lines(AnalyticsServiceLog.EngineAnalytics);
        // The game start precedes the first event, and a purchase writes two lines: the
        // transaction at index 3, then a custom event at index 4 that carries the purchase
        // parameters.
        Assert.Equal(["gameStart", "customEvent", "customEvent", "transaction", "customEvent"], lines.Select(l => (string)l["call"]!));
        Assert.Equal(2, (int)lines[2]["params"]!["day"]!);
        Assert.Equal("store", (string?)lines[3]["context"]);
        Assert.Equal("diamonds_100", (string?)lines[3]["itemId"]);
        Assert.Equal("GBP", (string?)lines[4]["params"]!["currencyCode"]);
    }

    [Fact]
    public void The_start_up_services_write_their_init_lines_with_keys_as_fingerprints()
    {
        const string flurryKey = "FLURRYKEY-not-in-logs";
        const string devKey = "devkey22charactersXYZ1";
        using var game = new AnalyticsWorld(root =>
        {
            root.AddComponent<FlurryMono>().keyAndroid = flurryKey;
            root.AddComponent<AppsflyerInit>().devKey = devKey;
        });

        var session = Assert.Single(game.Lines(AnalyticsServiceLog.SessionAnalytics));
        Assert.Equal("init", (string?)session["call"]);
        Assert.Equal("verbose", (string?)session["logLevel"]);
        Assert.True((bool)session["crashReporting"]!);
        // The order is part of the check: the service is initialised with its key before it is
        // started.
        Assert.Equal(["init", "start"], game.Lines(AnalyticsServiceLog.InstallAttribution).Select(l => (string)l["call"]!));
        Assert.True(Log.Contains("Initializing appsflyer"));
        // Both files are searched for both keys, so a key that leaked into the other service's log
        // would be found too.
        foreach (var service in new[] { AnalyticsServiceLog.SessionAnalytics, AnalyticsServiceLog.InstallAttribution })
        {
            var text = File.ReadAllText(game.LogPath(service));
            Assert.DoesNotContain(flurryKey, text);
            Assert.DoesNotContain(devKey, text);
        }
        Assert.Equal("unset", AnalyticsServiceLog.Fingerprint(""));
    }

    [Fact]
    public void Event_token_hashes_match_lower_cased_names()
    {
        using var game = new AnalyticsWorld();
        game.Dispatcher.adjustEvents = ["ab12cd", "zz99yy"];
        // The hashes are derived from adjustEvents, so this call must follow a change of that
        // array before IsAdjustOnly is asked.
        game.Dispatcher.InitAdjustEvents();

        // The name is lower-cased before hashing, so AB12CD matches ab12cd, while ab12ce differs
        // in its last letter and does not match.
        Assert.True(game.Dispatcher.IsAdjustOnly("AB12CD"));
        Assert.False(game.Dispatcher.IsAdjustOnly("ab12ce"));
        // Hashes stand at the same index as their names, so the second hash belongs to the second
        // name.
        Assert.Equal(AnalyticsText.EngineHash("zz99yy"), game.Dispatcher.adjustEventsHash[1]);
    }
}
