using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.UI.Kit;
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.EndToEnd.Tests.Challenges;

/// <summary>
/// The challenge path in the real window: the tutorial's welcome for a new player (against the built-in
/// server), then, for a player past it, the list, a details popup, entering a pressure test, its intro,
/// plating, leaving and coming back to a clock that counted the time away (against the same backend run
/// with real-day schedules, see <see cref="RealDayServer"/>). The screenshots are kept under
/// bin/.../screenshots/challenge-path/ for review.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class ChallengePathTests : IDisposable
{
    // The stage the tutorial manager saves once the main tutorial is done.
    private const int MainTutorialDone = 4;
    // The plating table's oak planks.
    private static readonly Color32 PlatingTable = Color32.FromHex("#BC8A55");
    private const int PlankTolerance = 32;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(240);

    // Long enough that a clock which ignored it would be far outside the tolerance below.
    private static readonly TimeSpan TimeAway = TimeSpan.FromSeconds(25);

    // The shown clock may run ahead of the exact time left by less than two seconds and behind it by none:
    // the away time is added in whole seconds (floor), the list shows whole seconds while a fraction gathers,
    // and a second counts only once more than one has gathered. A second below covers the log's millisecond
    // stamps and the frame the text was drawn in.
    private const int ClockBehind = 1;
    private const int ClockAhead = 2;

    // Leaving plating for the list, the exit prompt's close, the plating scene's unloading and the list's
    // building are counted by neither clock.
    private const int UncountedFromPlating = 6;

    private static readonly Regex ListedLine = new(@"^(\d\d:\d\d:\d\d\.\d{3}) INFO  \[ChallengeItem\] (\S+) listed for schedule '([^']*)': '([^']*)', entry (\d+) (\w+)$", RegexOptions.Multiline);

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-path-").FullName;
    private readonly ScriptedRuns _runs;

    public ChallengePathTests() => _runs = new ScriptedRuns(_folder, Path.Combine(AppContext.BaseDirectory, "screenshots", "challenge-path"), RunLimit);

    [DisplayFact]
    public async Task A_new_player_is_led_to_the_tutorial_challenge_and_a_player_past_it_enters_a_pressure_test_whose_clock_counts_time_away()
    {
        NewPlayerIsLedToTheTutorialChallenge();
        await PlayerPastTheTutorialEntersAPressureTestAndComesBack();
    }

    private void NewPlayerIsLedToTheTutorialChallenge()
    {
        var data = Path.Combine(_folder, "new");
        var (result, shots) = _runs.Play(data, "new", backend: null, $$"""
            {{ScriptPieces.TutorialToTheTable}}
            wait 300
            screenshot {plating}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());

        var welcome = Screenshot.Load(shots["welcome"]);
        // The list's dialogues sit at the bottom, above the tabs, and leave the card in view.
        Assert.True(welcome.Share(Palette.Paper, (320, 1360, 1000, 1650)) > 0.5, "no tutorial dialogue under the list");
        // The pointer drops onto the only challenge card, the tutorial's.
        var pointer = Screenshot.Load(shots["pointer"]);
        var cards = (0f, 200f, Screenshot.ReferenceWidth, 1500f);
        Assert.True(pointer.Share(Palette.Tomato, cards) > welcome.Share(Palette.Tomato, cards) + 0.002, "the tutorial's pointer is not on the challenge card");
        AssertPopupOver(shots["details"]);
        AssertPlating(shots["plating"], shots["intro"]);

        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        var listed = ListedLine.Matches(log).Select(m => m.Groups[2].Value).Distinct().ToList();
        Assert.Equal(["tutorial_challenge"], listed);
        Assert.Contains("challengeStarted -> FirebaseAnalyticsProvider | challenge tutorial_challenge | type MysteryBox", log);
        var stage = new DataStorage(data).LoadFile<int>(SaveNames.Tutorial, true);
        Assert.InRange(stage, 1, MainTutorialDone - 1);
    }

    private async Task PlayerPastTheTutorialEntersAPressureTestAndComesBack()
    {
        var catalog = RepoContent.Challenges();
        await using var server = await RealDayServer.StartAsync(Path.Combine(_folder, "server"), RepoContent.ChallengeCatalogPath);
        var open = await server.OpenRunsAsync();
        var today = Assert.Single(open, run => run.WeeklyId.Length > 0);
        var challenge = catalog[today.ChallengeId];
        Assert.Equal(ChallengeType.PressureTest, challenge.Type);

        var data = Path.Combine(_folder, "past");
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        var wallet = Enum.GetValues<CurrencyType>().ToDictionary(type => type, _ => 500);
        storage.SavePlayerCurrency(wallet);

        // The first visit of the day brings the daily reward popup, and the next list of the run the app-start
        // ad offer; the pressure test's feature tutorial talks once over the details; the clock takes taps once
        // it has come in.
        var (result, shots) = _runs.Play(data, "past", server.BaseUrl, $$"""
            {{ScriptPieces.FirstVisitOfTheDay}}
            wait 150
            screenshot {list}
            tap WeeklyItem
            waitfor EnterButton 300
            wait 60
            log DaysText
            screenshot {details}
            tap DialogueCard
            wait 40
            tap EnterButton
            waitfor PressureTestButton 1800
            log PressureTestTime
            wait 6s
            screenshot {intro}
            tap PressureTestButton
            wait 300
            screenshot {plating}
            log TimerLabel
            back
            waitfor QuitChallengeYesButton 300
            wait 40
            screenshot {leave}
            tap QuitChallengeYesButton
            waitfor WeeklyItem 600
            {{AdOffer.Close}}
            wait 2s
            log TimerLabel
            screenshot {back}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        var day = DateTime.Now.Date;

        // Every run open on the server is listed once a visit (the weekly menu's own record is the menu card, and
        // the tutorial's dish is not offered past the tutorial), with its days left and its entry cost.
        var listings = ListedLine.Matches(log).ToList();
        var tutorialDish = RepoContent.TutorialChallengeId();
        var expected = open.Where(run => run.ChallengeId != ChallengeSceneController.WeeklyMenuChallengeId && run.ChallengeId != tutorialDish)
            .Select(run => (run.ChallengeId, run.Id)).OrderBy(r => r.ChallengeId).ToList();
        Assert.Equal(expected, listings.Select(m => (m.Groups[2].Value, m.Groups[3].Value)).Distinct().OrderBy(r => r.Item1).ToList());
        foreach (var listing in listings)
        {
            var run = open.Single(r => r.Id == listing.Groups[3].Value);
            var listed = catalog[run.ChallengeId];
            var at = day + TimeSpan.Parse(listing.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.Equal(DaysLeft(run.EntriesEnd, at), listing.Groups[4].Value);
            Assert.Equal((listed.Cost, listed.Currency.ToString()), (int.Parse(listing.Groups[5].Value, CultureInfo.InvariantCulture), listing.Groups[6].Value));
        }
        var list = Screenshot.Load(shots["list"]);
        Assert.True(Screenshot.IsNear(list.AtReference(540, 70), Palette.Tomato), $"no challenge header: {list.AtReference(540, 70)}");
        Assert.True(list.Share(Palette.Butter, (60, 270, 1020, 800)) > 0.15, "no weekly menu card at the top of the list");

        // The details popup shows today's days left; the intro's clock shows the time limit.
        AssertPopupOver(shots["details"]);
        Assert.Equal(DaysLeft(today.EntriesEnd, ScriptedRuns.Shown(log, "DaysText").At), ScriptedRuns.Shown(log, "DaysText").Text);
        Assert.Equal($"{challenge.Minutes:00}:00", ScriptedRuns.Shown(log, "PressureTestTime").Text);
        AssertPlating(shots["plating"], shots["intro"]);

        // The entry reached the logs and the analytics files, and its fee left the wallet: what was seeded plus
        // the logged rewards, less the balance now, is the catalog's cost.
        Assert.Contains($"challengeStarted -> FirebaseAnalyticsProvider | challenge {today.ChallengeId} | type PressureTest", log);
        var analytics = Directory.GetFiles(Path.Combine(data, "analytics"), "*.jsonl").SelectMany(File.ReadLines).ToList();
        Assert.Contains(analytics, line => line.Contains("\"challengeStarted\"", StringComparison.Ordinal));
        var flows = analytics.Select(Flow).OfType<(string Direction, string Currency, int Amount, string Item)>().ToList();
        var entry = Assert.Single(flows, f => f is { Direction: "Sink", Item: ChallengeMono.EntryCostSource });
        Assert.Equal((challenge.Cost, challenge.Currency.ToString()), (entry.Amount, entry.Currency));
        var rewards = flows.Where(f => f.Direction == "Source" && f.Currency == entry.Currency).Sum(f => f.Amount);
        var after = new DataStorage(data).LoadPlayerCurrency();
        Assert.NotNull(after);
        Assert.Equal(wallet[challenge.Currency] + rewards - entry.Amount, after[challenge.Currency]);

        // Back on the list from plating: the list's clock goes on from where the plating clock left it (no time
        // away is added, for the plating clock saved its own), over the cover of the entered card.
        var onPlating = ScriptedRuns.Shown(log[..log.LastIndexOf("Automation: 'TimerLabel'", StringComparison.Ordinal)], "TimerLabel");
        var firstRead = ScriptedRuns.Shown(log, "TimerLabel");
        Assert.InRange(ScriptedRuns.SecondsLeft(onPlating.Text), 1, challenge.Minutes * 60 - 1);
        var sincePlating = (int)(firstRead.At - onPlating.At).TotalSeconds;
        Assert.InRange(ScriptedRuns.SecondsLeft(firstRead.Text), ScriptedRuns.SecondsLeft(onPlating.Text) - sincePlating - ClockBehind,
            ScriptedRuns.SecondsLeft(onPlating.Text) - sincePlating + ClockAhead + UncountedFromPlating);
        var backShot = Screenshot.Load(shots["back"]);
        var cover = (70f, 490f, 360f, 790f);
        var clockScrim = Color32.FromHex("#2B1B17");
        Assert.True(backShot.Share(clockScrim, cover, tolerance: 60) > list.Share(clockScrim, cover, tolerance: 60) + 0.03,
            "the entered pressure test shows no running clock");

        // Away from the game for a while: the next visit's clock is on by the time spent away (that visit's
        // first list brings the app-start offer, the daily reward being claimed).
        var attempt = storage.LoadFile<ChallengeSaveData>(today.ChallengeId, true);
        var left = storage.LoadFile<ChallengeEntryData>(SaveNames.ExitChallenge, true);
        Assert.NotNull(attempt);
        Assert.NotNull(left);
        Assert.False(attempt.isFinished);
        var secondsLeftWhenLeaving = (int)((61 - attempt.minsElapsed) * 60 - attempt.secsElapsed);
        await Task.Delay(TimeAway);
        var (back, backShots) = _runs.Play(data, "return", server.BaseUrl, $$"""
            waitfor WeeklyItem 900
            {{AdOffer.Close}}
            wait 1s
            log TimerLabel
            screenshot {return}
            quit
            """);
        Assert.True(back.ExitCode == 0, back.ToString());
        var returnLog = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        var read = ScriptedRuns.Shown(returnLog, "TimerLabel");
        var away = (int)(read.At - left.entryDate).TotalSeconds;
        Assert.True(away >= TimeAway.TotalSeconds, $"only {away} s between leaving and the clock read");
        var shown = ScriptedRuns.SecondsLeft(read.Text);
        Assert.True(shown >= secondsLeftWhenLeaving - away - ClockBehind && shown <= secondsLeftWhenLeaving - away + ClockAhead,
            $"the clock shows {read.Text} after {away} s away from {secondsLeftWhenLeaving} s left (left at {left.entryDate:HH:mm:ss.fff}):\n"
            + string.Join('\n', returnLog.Split('\n').Where(line => line.Contains("[ChallengeItem]", StringComparison.Ordinal) || line.Contains("Automation", StringComparison.Ordinal))));
        var returnShot = Screenshot.Load(backShots["return"]);
        Assert.True(returnShot.Share(clockScrim, cover, tolerance: 60) > list.Share(clockScrim, cover, tolerance: 60) + 0.03,
            "the returning visit shows no running clock");
    }

    // The days-left line for entries ending at end, seen at a moment: the whole days left, never below one,
    // in the words of the game's English terms.
    private static string DaysLeft(DateTimeOffset end, DateTime at)
    {
        var days = (end.LocalDateTime - at).TotalDays;
        var count = days <= 1 ? 1 : (int)Math.Truncate(days);
        var terms = RepoContent.EnglishTerms();
        var line = count == 1 && terms.TryGetValue(DaysLeftText.SingularTerm, out var singular) ? singular : terms[DaysLeftText.PluralTerm];
        return line.Replace("{DAYS}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    // A popup's scrim darkens the screen's edge, which is light on the list.
    private static void AssertPopupOver(string path)
    {
        var shot = Screenshot.Load(path);
        var corner = shot.AtReference(1060, 1000);
        Assert.True(Screenshot.Brightness(corner) < Screenshot.Brightness(Palette.Cream) - 60, $"no popup scrim over the list: {corner}");
    }

    // The plating table fills the frame there and nowhere in the intro before it.
    private static void AssertPlating(string platingPath, string introPath)
    {
        var plating = Screenshot.Load(platingPath).Share(PlatingTable, Screenshot.Whole, PlankTolerance);
        var intro = Screenshot.Load(introPath).Share(PlatingTable, Screenshot.Whole, PlankTolerance);
        Assert.True(plating > 0.3 && intro < 0.05, $"plating table covers {plating:P0} of the plating shot and {intro:P0} of the intro");
    }

    // A wallet flow from the analytics log: Source or Sink, the currency, the amount and what it was for.
    private static (string Direction, string Currency, int Amount, string Item)? Flow(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (!root.TryGetProperty("call", out var call) || call.GetString() != "resource")
            return null;
        return (root.GetProperty("flowType").GetString()!, root.GetProperty("currency").GetString()!,
            root.GetProperty("amount").GetInt32(), root.GetProperty("itemId").GetString()!);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
