using System.Text.Json;
using System.Text.RegularExpressions;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.UI.Kit;
using Garnish.EndToEnd.Tests.Challenges;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Platform;

namespace Garnish.EndToEnd.Tests.Plating;

/// <summary>
/// Plating in the real window. A new player is led by the tutorial from the revealed basket to a finished
/// plate in the framing step (the built-in server). A player past the tutorial enters today's pressure test
/// (a weekly menu of Sushi Sprint every day, see <see cref="RealDayServer"/>), plates both slots from the
/// picker with one plate bought through the basket, grows a topping chain, adds a sauce, removes a food and
/// sees the step fall back, takes the plate apart, drags and zooms the camera, leaves and comes back to the
/// same attempt with its clock still counting; a later visit lets the attempt run out. The screenshots are
/// kept under bin/.../screenshots/plating-path/ for review.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class PlatingPathTests : IDisposable
{
    private const int MainTutorialDone = 4;
    private const string Sushi = "pt_sushi_sprint";
    private const string BasketPlate = "plate_round_ivory";
    private const int BasketPlatePrice = 10;
    private const int BasketPlatePack = 3;
    private const int Seeded = 500;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(300);
    private const int ClockAhead = 2;
    private const int ClockBehindAcrossVisits = 10;
    private static readonly Color32 Planks = Color32.FromHex("#BC8A55");
    private const int PlankTolerance = 32;
    private static readonly Regex Holds = new(@"\[Plating\] '(\w+)' (?:holds '(\w+)'|is emptied)", RegexOptions.Multiline);
    private static readonly Regex Step = new(@"challengeStepCompleted -> FirebaseAnalyticsProvider \| challenge \w+ \| type \w+ \| stepCompleted (\w+)", RegexOptions.Multiline);

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-plating-path-").FullName;
    private readonly ScriptedRuns _runs;

    public PlatingPathTests() => _runs = new ScriptedRuns(_folder, Path.Combine(AppContext.BaseDirectory, "screenshots", "plating-path"), RunLimit);

    [DisplayFact]
    public async Task A_new_player_is_led_to_a_framed_plate_and_a_returning_player_plates_a_pressure_test_leaves_returns_and_runs_out()
    {
        NewPlayerIsLedThroughThePlatingLesson();
        await ReturningPlayerPlatesAPressureTest();
    }

    private void NewPlayerIsLedThroughThePlatingLesson()
    {
        var data = Path.Combine(_folder, "new");
        var (result, shots) = _runs.Play(data, "new", backend: null, $$"""
            {{ScriptPieces.TutorialToTheTable}}
            {{ScriptPieces.TutorialPlatingLesson}}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());

        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        // What the box revealed is what went on the plate.
        Assert.Equal(new Dictionary<string, string>
        {
            ["StartingPin_0"] = "plate_round_ivory",
            ["InitialPin_0_0"] = "burger_stack",
            ["PlatingPin_0_0_0"] = "melty_cheese_wedge",
            ["InitialPin_0_1"] = "garden_party_salad",
            ["DecoPin_0"] = "silk_sauce_swoosh",
        }, PinsHolding(log));
        Assert.Equal(["Plate", "Food", "Touches", "Frame"], Steps(log));
        Assert.Equal(2, new DataStorage(data).LoadFile<int>(SaveNames.Tutorial, true));

        var welcome = Screenshot.Load(shots["table"]);
        Assert.True(welcome.Share(Planks, Screenshot.Whole, PlankTolerance) > 0.3, "no plating table under the lesson");
        Assert.True(welcome.Share(Palette.Paper, (300, 1360, 1040, 1640)) > 0.4, "no lesson dialogue at the bottom of the table");
        var framing = Screenshot.Load(shots["framing"]);
        // The framing window: the table outside the square is dimmed, inside it is not.
        Assert.True(framing.Share(Planks, (60, 1420, 1020, 1680), PlankTolerance) < framing.Share(Planks, (60, 460, 1020, 1360), PlankTolerance) / 2,
            "no framing window in the framing step");
        // The lesson's last dialogue is gone once the step is framing: nothing covers the framing hint.
        Assert.True(framing.Share(Palette.Paper, (60, 160, 1020, 300)) < 0.2, "a dialogue covers the framing hint");
    }

    private async Task ReturningPlayerPlatesAPressureTest()
    {
        await using var server = await RealDayServer.StartAsync(Path.Combine(_folder, "server"), RepoContent.ChallengeCatalogPath, Enumerable.Repeat(Sushi, 7).ToArray());
        var today = Assert.Single(await server.OpenRunsAsync(), run => run.WeeklyId.Length > 0);
        Assert.Equal(Sushi, today.ChallengeId);
        var sushi = RepoContent.Challenges()[Sushi];

        var data = Path.Combine(_folder, "past");
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        // A level 1 player: no experience.
        storage.SavePlayerCurrency(Enum.GetValues<CurrencyType>().ToDictionary(type => type, type => type == CurrencyType.exp ? 0 : Seeded));
        // The pantry holds none of the plate that goes into the basket.
        storage.SavePlayerInventory(RepoContent.StartingPantry().Select(line => line.ID == BasketPlate ? new FoodInventoryData(line) { quantity = 0 } : line).ToList());

        var (result, shots) = _runs.Play(data, "past", server.BaseUrl, $$"""
            {{ScriptPieces.FirstVisitOfTheDay}}
            {{ScriptPieces.EnterTodaysPressureTest}}
            tap StartingPin_0
            wait 30
            tap FoodItem_plate_round_sky
            wait 30
            tap FoodPickerClose
            wait 20
            drag 800 700 200 700 20
            wait 20
            tap StartingPin_1
            wait 30
            tap FoodItem_{{BasketPlate}}
            wait 30
            tap InitialPin_1_0
            wait 30
            tap FoodItem_fortune_cookie
            wait 30
            tap FoodPickerClose
            wait 20
            drag 200 700 800 700 20
            wait 20
            screenshot {dragged}
            {{ScriptPieces.Place(30, ("InitialPin_0_0", "tidy_nigiri"), ("PlatingPin_0_0_0", "basil_flourish"), ("PlatingPin_0_0_1", "lemon_zest_wheel"),
                ("InitialPin_0_1", "garden_party_salad"), ("PlatingPin_0_1_0", "melty_cheese_wedge"), ("DecoPin_0", "silk_sauce_swoosh"))}}
            screenshot {plated}
            tap BasketButton
            wait 60
            screenshot {basket}
            tap BuyAllButton
            wait 60
            tap FoodPickerClose
            wait 20
            drag 800 700 200 700 20
            wait 20
            tap InitialPin_1_0
            wait 30
            tap DeleteButton
            wait 30
            screenshot {removed}
            tap InitialPin_1_0
            wait 30
            tap FoodItem_fortune_cookie
            wait 30
            tap StepTouches
            wait 30
            tap InitialPin_1_0
            wait 30
            tap DeconstructButton
            wait 30
            screenshot {apart}
            tap BackToPlateButton
            wait 30
            log TimerLabel
            tap StepFrame
            wait 40
            wheel 540 900 4
            wait 40
            log ZoomText
            screenshot {framing}
            back
            waitfor QuitChallengeYesButton 300
            wait 40
            tap QuitChallengeYesButton
            waitfor WeeklyItem 600
            {{AdOffer.Close}}
            wait 2s
            tap WeeklyItem
            waitfor EnterButton 300
            wait 60
            tap EnterButton
            waitfor StartingPin_0 900
            wait 30
            log TimerLabel
            screenshot {back}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));

        // What each pin holds at the end of the first visit: the removed cookie came back.
        var firstVisit = log[..log.LastIndexOf("Automation: 'ZoomText'", StringComparison.Ordinal)];
        firstVisit = log[..log.IndexOf('\n', firstVisit.Length)];
        Assert.Equal(new Dictionary<string, string>
        {
            ["StartingPin_0"] = "plate_round_sky",
            ["StartingPin_1"] = BasketPlate,
            ["InitialPin_1_0"] = "fortune_cookie",
            ["InitialPin_0_0"] = "tidy_nigiri",
            ["PlatingPin_0_0_0"] = "basil_flourish",
            ["PlatingPin_0_0_1"] = "lemon_zest_wheel",
            ["InitialPin_0_1"] = "garden_party_salad",
            ["PlatingPin_0_1_0"] = "melty_cheese_wedge",
            ["DecoPin_0"] = "silk_sauce_swoosh",
        }, PinsHolding(firstVisit));
        Assert.Contains("[Plating] 'InitialPin_1_0' is emptied", firstVisit);
        // A plate on each slot, the foods, the touches; opening a food to remove it falls back to food, and the plate
        // without a deco pin goes on to touches by its button; opening a food to take the plate apart; framing. The next
        // visit starts over.
        Assert.Equal(["Plate", "Food", "Plate", "Food", "Touches", "Food", "Touches", "Food", "Frame", "Plate"], Steps(log));
        Assert.NotEqual("100%", ScriptedRuns.Shown(firstVisit, "ZoomText").Text);

        // The basket bought the plate the pantry lacked, with gold; the entry was paid in its currency.
        var flows = WalletFlows.Read(data);
        var basket = Assert.Single(flows, f => f.Item == "BasketGoldPurchase");
        Assert.Equal(("Sink", "gold", BasketPlatePrice), (basket.Direction, basket.Currency, basket.Amount));
        var wallet = new DataStorage(data).LoadPlayerCurrency()!;
        foreach (var currency in new[] { CurrencyType.gold, CurrencyType.diamond })
            Assert.Equal(Seeded + flows.Where(f => f.Currency == currency.ToString()).Sum(f => f.Direction == "Source" ? f.Amount : -f.Amount), wallet[currency]);
        Assert.Contains(flows, f => f is { Direction: "Sink", Item: "ChallengeEntryCost" } && f.Currency == sushi.Currency.ToString() && f.Amount == sushi.Cost);
        var pantry = new DataStorage(data).LoadPlayerInventory()!;
        Assert.Equal(BasketPlatePack, pantry.Single(line => line.ID == BasketPlate).quantity);

        // Back on the same attempt: no second intro, and the clock went on counting while the player was away.
        var left = ScriptedRuns.Shown(firstVisit, "TimerLabel");
        var back = ScriptedRuns.Shown(log, "TimerLabel");
        var away = (int)(back.At - left.At).TotalSeconds;
        // It never runs ahead of the wall clock; it falls behind by what no clock counts: the loading screens on the way
        // out and back in, the table's laying, and a part of a second at every hand-over.
        Assert.InRange(ScriptedRuns.SecondsLeft(back.Text), ScriptedRuns.SecondsLeft(left.Text) - away - ClockAhead, ScriptedRuns.SecondsLeft(left.Text) - away + ClockBehindAcrossVisits);
        var attempt = new DataStorage(data).LoadSavedChallengeData(Sushi);
        Assert.NotNull(attempt);
        Assert.False(attempt.isFinished);

        foreach (var (shot, what) in new[] { ("dragged", "after the camera was dragged"), ("plated", "plated"), ("back", "on the way back") })
            Assert.True(Screenshot.Load(shots[shot]).Share(Planks, Screenshot.Whole, PlankTolerance) > 0.25, $"no plating table {what}");
        Assert.True(Screenshot.Load(shots["basket"]).Share(Palette.Paper, (120, 500, 960, 1400)) > 0.4, "no basket over the table");
        Assert.True(Screenshot.Load(shots["apart"]).Share(Palette.Paper, (0, 1740, 1080, 1920)) < 0.2, "the step bar stayed in the deconstructed view");

        LetAnAttemptRunOut(server.BaseUrl);
    }

    // A player whose attempt is in its last minute and ten seconds (a player of its own: the first one's cloud record keeps
    // their attempt's time; and not later, for the list counts an attempt at minute 60 as run out): it runs out on the
    // plating table, and the attempt is gone.
    private void LetAnAttemptRunOut(string backend)
    {
        var data = Path.Combine(_folder, "runout");
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        storage.SaveChallengeData(Sushi, 59, 50, false);
        storage.SaveFile(new ChallengeEntryData("0"), SaveNames.ExitChallenge);
        var (result, shots) = _runs.Play(data, "runout", backend, $$"""
            {{ScriptPieces.FirstVisitOfTheDay}}
            wait 60
            {{ScriptPieces.EnterTodaysWeeklyDay}}
            waitfor StartingPin_0 900
            log TimerLabel
            wait 70s
            waitfor TimeUpDisplay 900
            wait 30
            screenshot {timeup}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        Assert.InRange(ScriptedRuns.SecondsLeft(ScriptedRuns.Shown(log, "TimerLabel").Text), 1, 70);
        Assert.False(new DataStorage(data).DoesFileExist(Sushi, ".dat"), "the run-out attempt is still saved");
        var timeUp = Screenshot.Load(shots["timeup"]);
        Assert.True(timeUp.Share(Palette.Paper, (160, 700, 920, 1300)) > 0.5, "no time-up card over the table");
    }

    // The item each pin held last, from the plating log lines; a pin emptied last holds nothing.
    private static Dictionary<string, string> PinsHolding(string log)
    {
        var holding = new Dictionary<string, string>();
        foreach (Match line in Holds.Matches(log))
        {
            if (line.Groups[2].Success)
                holding[line.Groups[1].Value] = line.Groups[2].Value;
            else
                holding.Remove(line.Groups[1].Value);
        }
        return holding;
    }

    private static List<string> Steps(string log) => Step.Matches(log).Select(m => m.Groups[1].Value).ToList();

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
