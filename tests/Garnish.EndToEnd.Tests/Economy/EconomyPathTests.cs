using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Microsoft.Data.Sqlite;

namespace Garnish.EndToEnd.Tests.Economy;

/// <summary>
/// A new player's first minutes with money in the real game: the day-1 reward doubled through a house ad,
/// the balances, a food pack, a diamond pack from the sandbox store and a gold pack bought with those
/// diamonds, then the pantry; each step checked in the log, the analytics files, the server's database
/// and the screenshots.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class EconomyPathTests : IDisposable
{
    // The stage at which the main tutorial counts as complete (Tutorial.maxTutorialLimit): the game saves it
    // once the guided first dish is plated, and the guided dish would otherwise hold every tab.
    private const int TutorialCompleteStage = 4;

    // The layout's reference width; screenshots come at the window's size.
    private const float ReferenceWidth = 1080;

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-economy-").FullName;

    private string Shot(string name) => Path.Combine(_folder, name + ".png");

    [DisplayFact]
    public void A_new_player_claims_the_doubled_daily_reward_buys_packs_and_every_step_reaches_the_logs_and_the_server()
    {
        var data = Path.Combine(_folder, "data");
        new DataStorage(data).SaveFile(TutorialCompleteStage, SaveNames.Tutorial);
        var script = Path.Combine(_folder, "economy.script");
        File.WriteAllText(script, $"""
            waitfor TapButton 900
            wait 60
            screenshot {Shot("daily")}
            tap TapButton
            wait 90
            tap IntroTap
            wait 90
            tap IntroTap
            waitfor DoubleButton 300
            wait 60
            screenshot {Shot("claim")}
            tap DoubleButton
            waitfor AdCloseButton 600
            wait 2s
            screenshot {Shot("ad")}
            waitfor FinishedDisplay 3600
            wait 30
            tap AdCloseButton
            wait 150
            screenshot {Shot("doubled")}
            tap ClaimButton
            wait 120
            tap ShopTab
            waitfor FoodTile 600
            waitfor DialogueCard 300
            wait 30
            tap DialogueCard
            wait 30
            tap DialogueCard
            wait 60
            screenshot {Shot("shop")}
            tap FoodTile
            waitfor BuyButton 120
            wait 40
            tap BuyButton
            waitfor SuccessOkButton 300
            wait 60
            screenshot {Shot("food-bought")}
            tap SuccessOkButton
            wait 60
            tap diamondBalancePlus
            waitfor PackTile 600
            wait 60
            tap PackTile
            waitfor ConfirmBuyButton 120
            wait 40
            tap ConfirmBuyButton
            waitfor StoreBuyButton 300
            wait 90
            screenshot {Shot("store")}
            tap StoreBuyButton
            waitfor SuccessOkButton 600
            wait 60
            screenshot {Shot("diamonds-bought")}
            tap SuccessOkButton
            wait 60
            tap CloseShopButton
            wait 60
            tap goldBalancePlus
            waitfor PackTile 600
            wait 60
            screenshot {Shot("gold-shop")}
            tap PackTile
            waitfor ConfirmBuyButton 120
            wait 40
            tap ConfirmBuyButton
            waitfor SuccessOkButton 600
            wait 60
            screenshot {Shot("gold-bought")}
            tap SuccessOkButton
            wait 60
            tap CloseShopButton
            wait 60
            screenshot {Shot("balances")}
            tap PantryTab
            wait 60
            screenshot {Shot("pantry")}
            quit
            """);

        var start = GameExecutable.StartInfo("--script", script, "--data-dir", data);
        // The events' details are debug lines, written out only when asked for.
        start.Environment[Log.DebugVariable] = "1";
        var run = ChildProcess.Run(start, TimeSpan.FromMinutes(4));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = new GameLog(run.Output);

        // Day 1 doubled: the ad was watched to its end (the script closes it only once it says so), and the
        // claim pays twice the catalogue's day-1 reward.
        var dayOne = DayOneReward();
        log.Single(@"\[AnalyticsMono\] dailyRewardDoubled -> FirebaseAnalyticsProvider \| day 1 \|");
        log.Single(@"\[AnalyticsMono\] adCompleted -> FirebaseAnalyticsProvider \| adPoint Daily \|");
        log.Single(@"\[AnalyticsMono\] dailyRewardClaimed -> FirebaseAnalyticsProvider \| day 1 \|");
        Assert.DoesNotContain("Dailies: Default case Skipped", run.Output);
        var daily = log.Currency("Gained", dayOne.Currency, "DailyLogin");
        Assert.Equal(2 * dayOne.Quantity, daily.Amount);

        // The food pack is paid in gold out of that balance.
        var food = log.Currency("Spent", "gold", "FoodShopPurchase");
        Assert.Equal(daily.Balance - food.Amount, food.Balance);

        // The diamond pack goes through the sandbox store and its receipt; the gold pack is paid in diamonds.
        var purchase = log.Single(@"ProcessPurchase: PASS\. Product: '([^']+)'  Price: \$([0-9.]+)");
        var product = purchase.Groups[1].Value;
        var price = double.Parse(purchase.Groups[2].Value, CultureInfo.InvariantCulture);
        // A purchase goes out as a purchase, not as a named event.
        Assert.Empty(log.Match(@"\[AnalyticsMono\] realPurchaseSuccess -> "));
        var diamonds = log.Currency("Gained", "diamond", "Purchase: " + product.Split('.')[^1]);
        var diamondsSpent = log.Currency("Spent", "diamond", "DiamondPurchase");
        Assert.Equal(diamonds.Balance - diamondsSpent.Amount, diamondsSpent.Balance);
        var goldPack = log.Match(@"\[AnalyticsMono\] currencyGained -> FirebaseAnalyticsProvider \| currencyType gold \| amount (\d+) \| exchangedFor (Purchase: [^ |]+) \| balance (\d+) \|")
            .Select(m => new Flow(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[3].Value))).Single();
        Assert.Equal(food.Balance + goldPack.Amount, goldPack.Balance);

        // The revenue-attribution service recorded the store purchase once, at its store price.
        var revenue = Assert.Single(JsonLines(Path.Combine(data, "analytics", "revenue-attribution.jsonl")), e => e.GetProperty("call").GetString() == "revenue");
        Assert.Equal(price, revenue.GetProperty("revenue").GetDouble(), 5);
        Assert.Equal("USD", revenue.GetProperty("currency").GetString());

        // The game-analytics log has the design events and the resource flows with the same amounts.
        var gameAnalytics = JsonLines(Path.Combine(data, "analytics", "game-analytics.jsonl"));
        foreach (var design in new[] { "Daily:Reward:Doubled", "Daily:Reward:Claimed" })
            Assert.Contains(gameAnalytics, e => e.GetProperty("call").GetString() == "design" && e.GetProperty("eventId").GetString() == design);
        var flows = gameAnalytics.Where(e => e.GetProperty("call").GetString() == "resource")
            .Select(e => (Flow: e.GetProperty("flowType").GetString(), Currency: e.GetProperty("currency").GetString(), Amount: e.GetProperty("amount").GetInt32()))
            .ToList();
        Assert.Contains(("Source", dayOne.Currency, daily.Amount), flows);
        Assert.Contains(("Sink", "gold", food.Amount), flows);
        Assert.Contains(("Source", "diamond", diamonds.Amount), flows);
        Assert.Contains(("Sink", "diamond", diamondsSpent.Amount), flows);
        Assert.Contains(("Source", "gold", goldPack.Amount), flows);
        var business = Assert.Single(gameAnalytics, e => e.GetProperty("call").GetString() == "business");
        Assert.Equal((int)Math.Round(price * 100), business.GetProperty("amount").GetInt32());
        Assert.Equal(product, business.GetProperty("itemId").GetString());

        // The install-attribution log has each named event the player caused.
        string[] named = ["dailyRewardDoubled", "adCompleted", "dailyRewardClaimed", "currencyGained", "currencySpent"];
        var attribution = JsonLines(Path.Combine(data, "analytics", "install-attribution.jsonl"))
            .Where(e => e.GetProperty("call").GetString() == "inAppEvent").Select(e => e.GetProperty("name").GetString()).ToHashSet();
        Assert.All(named, name => Assert.Contains(name, attribution));

        // The server stored the same events for this player, with the same amounts, and redeemed the receipt once.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "server", "garnish.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        var uid = log.Single(@"AnonymousAuth: signed in as (\S+)").Groups[1].Value;
        var stored = Rows(db, "SELECT name, params FROM analytics_events WHERE uid = $uid ORDER BY received_ms", uid)
            .Select(r => (Name: r[0], Params: JsonDocument.Parse(r[1]).RootElement)).ToList();
        Assert.All(named, name => Assert.Contains(stored, e => e.Name == name));
        var storedPurchase = Assert.Single(stored, e => e.Name == "realPurchaseSuccess").Params;
        Assert.Equal(product, storedPurchase.GetProperty("type").GetString());
        Assert.Equal(price, storedPurchase.GetProperty("price").GetDouble(), 5);
        // Each event is its own request, so the server may receive two of them in either order. Each currency
        // event carries both lifetime counters as they stand, and the segmentation shows the store's currency
        // and, after the purchase, its money.
        var serverFlows = stored.Where(e => e.Name is "currencyGained" or "currencySpent")
            .Select(e => (e.Name, Currency: e.Params.GetProperty("currencyType").GetString()!, Amount: e.Params.GetProperty("amount").GetInt32(),
                Balance: e.Params.GetProperty("balance").GetInt32(), Gained: e.Params.GetProperty("lifetimeGained").GetInt32(), Spent: e.Params.GetProperty("lifetimeSpent").GetInt32()))
            .Order()
            .ToList();
        Assert.Equal(
            new[]
            {
                ("currencyGained", dayOne.Currency, daily.Amount, daily.Balance, daily.Amount, 0),
                ("currencySpent", "gold", food.Amount, food.Balance, 0, food.Amount),
                ("currencyGained", "diamond", diamonds.Amount, diamonds.Balance, diamonds.Amount, 0),
                ("currencySpent", "diamond", diamondsSpent.Amount, diamondsSpent.Balance, 0, diamondsSpent.Amount),
                ("currencyGained", "gold", goldPack.Amount, goldPack.Balance, daily.Amount + goldPack.Amount, 0),
            }.Order(),
            serverFlows);
        Assert.Equal(new[] { product }, Rows(db, "SELECT product FROM purchase_receipts WHERE uid = $uid", uid).Select(r => r[0]));
        var lastGain = stored.Single(e => e.Name == "currencyGained" && e.Params.GetProperty("currencyType").GetString() == "gold"
            && e.Params.GetProperty("amount").GetInt32() == goldPack.Amount).Params.GetProperty("pspB").GetString();
        Assert.Equal(FormattableString.Invariant($"purchaseCurrency=USD;purchaseCount=1;purchaseAmount={price};adsCompleted=0;"), lastGain);

        // Every screen drew something finished, not a flat or half-built frame.
        string[] screens = ["daily", "claim", "ad", "doubled", "shop", "food-bought", "store", "diamonds-bought", "gold-shop", "gold-bought", "balances", "pantry"];
        foreach (var screen in screens)
        {
            var distinct = Screenshot.Load(Shot(screen)).DistinctColours();
            Assert.True(distinct > 300, $"the {screen} screen has only {distinct} colours");
        }
        var shop = Screenshot.Load(Shot("shop"));
        var balances = Screenshot.Load(Shot("balances"));
        var pantry = Screenshot.Load(Shot("pantry"));
        // The daily popup's scrim darkens the screen behind it; the shop has none.
        Assert.True(Brightness(Screenshot.Load(Shot("daily")).Pixel(10, 10)) < Brightness(shop.Pixel(10, 10)) - 40, "the daily popup's scrim is not over the screen");
        // The sandbox store's sheet and its scrim are drawn over the pack list (the red header darkens under it).
        var (headerX, headerY) = Scaled(shop, 120, 266);
        Assert.True(Brightness(Screenshot.Load(Shot("store")).Pixel(headerX, headerY)) < Brightness(Screenshot.Load(Shot("gold-shop")).Pixel(headerX, headerY)) - 30,
            "the sandbox store's confirmation is not drawn over the pack list");
        // The top bar's gold and diamond figures were redrawn after the purchases.
        Assert.True(ChangedPixels(shop, balances, GoldFigure) > 30, "the gold balance in the top bar did not change after the purchases");
        Assert.True(ChangedPixels(shop, balances, DiamondFigure) > 30, "the diamond balance in the top bar did not change after the purchases");
        // The pantry's tab is the highlighted (green) one on the pantry page, not on the food page.
        var (tabX, tabY) = PantryTabSpot(pantry);
        Assert.True(IsGreen(pantry.Pixel(tabX, tabY)), $"the pantry tab is not highlighted: {pantry.Pixel(tabX, tabY)}");
        Assert.False(IsGreen(shop.Pixel(tabX, tabY)), "the pantry tab is highlighted on the food page");
        Assert.True(ChangedPixels(shop, pantry, new Box(40, 450, 1040, 1650)) > 10_000, "the pantry page shows the same tiles as the shop page");
        // A pantry tile's face is the shop tile's face: the first tile's margin beside its picture.
        var (faceX, faceY) = Scaled(shop, 62, 560);
        Assert.True(Math.Abs(Brightness(pantry.Pixel(faceX, faceY)) - Brightness(shop.Pixel(faceX, faceY))) < 8,
            $"the pantry tile's face {pantry.Pixel(faceX, faceY)} differs from the shop tile's {shop.Pixel(faceX, faceY)}");
    }

    private sealed record Reward(string Currency, int Quantity);

    private sealed record Flow(int Amount, int Balance);

    // A rectangle in reference units (1080 wide, y down).
    private sealed record Box(float Left, float Top, float Right, float Bottom);

    // The gold chip's figure starts 94 units into the first chip of the bar (36 units from the top); the
    // diamond chip's sits in the middle of the bar.
    private static readonly Box GoldFigure = new(134, 46, 280, 124);
    private static readonly Box DiamondFigure = new(480, 46, 600, 124);

    private sealed class GameLog(string output)
    {
        public IReadOnlyList<Match> Match(string pattern) => Regex.Matches(output, pattern, RegexOptions.Multiline).ToList();

        public Match Single(string pattern)
        {
            var matches = Match(pattern);
            Assert.True(matches.Count == 1, $"expected one line matching {pattern}, found {matches.Count}\n{output}");
            return matches[0];
        }

        // "currencyGained" / "currencySpent" as the backend's provider logs it.
        public Flow Currency(string direction, string currency, string exchangedFor)
        {
            var m = Single($@"\[AnalyticsMono\] currency{direction} -> FirebaseAnalyticsProvider \| currencyType {currency} \| amount (\d+) \| exchangedFor {Regex.Escape(exchangedFor)} \| balance (\d+) \|");
            return new Flow(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        }
    }

    private static Reward DayOneReward()
    {
        // The game's output sits in src/Garnish.Client/bin/<Configuration>/net10.0/ under the repository.
        var root = new DirectoryInfo(Path.GetDirectoryName(GameExecutable.Path)!).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        using var catalog = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "catalogs", "daily_rewards.json")));
        var day = catalog.RootElement.EnumerateArray().Single(d => d.GetProperty("Day").GetString() == "1");
        Assert.Equal("currency", day.GetProperty("Key").GetString());
        return new Reward(day.GetProperty("Value").GetString()!, day.GetProperty("Quantity").GetInt32());
    }

    private static List<JsonElement> JsonLines(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static List<string[]> Rows(SqliteConnection db, string sql, string uid)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$uid", uid);
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
            rows.Add(Enumerable.Range(0, reader.FieldCount).Select(reader.GetString).ToArray());
        return rows;
    }

    private static int ChangedPixels(Screenshot before, Screenshot after, Box box)
    {
        var scale = before.Width / ReferenceWidth;
        var changed = 0;
        for (var y = (int)(box.Top * scale); y < (int)(box.Bottom * scale); y++)
        for (var x = (int)(box.Left * scale); x < (int)(box.Right * scale); x++)
        {
            Color32 a = before.Pixel(x, y), b = after.Pixel(x, y);
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                changed++;
        }
        return changed;
    }

    // The seventh of the seven tabs across the 1040-unit row 330 units down, near its lower edge, clear of its label.
    private static (int X, int Y) PantryTabSpot(Screenshot shot)
    {
        var scale = shot.Width / ReferenceWidth;
        const float width = (1040f - 6 * 8) / 7;
        var x = (ReferenceWidth - 1040) / 2 + 6 * (width + 8) + width / 2;
        return ((int)(x * scale), (int)((330 + 70) * scale));
    }

    private static (int X, int Y) Scaled(Screenshot shot, float x, float y) =>
        ((int)(x * shot.Width / ReferenceWidth), (int)(y * shot.Width / ReferenceWidth));

    private static bool IsGreen(Color32 c) => c.G > c.R + 20 && c.G > c.B + 20;

    private static int Brightness(Color32 c) => (c.R + c.G + c.B) / 3;

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
