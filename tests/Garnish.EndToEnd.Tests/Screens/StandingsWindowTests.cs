/*
 * Plays one scripted session of the game against a backend started for the test, then checks the
 * past challenges and the leaderboard twice over: by the lines the game logged and by pixels of
 * its screenshots. The backend has to be up first, because its address goes into the game's
 * command line and its run ids into the expected log lines. `Play` returns the exit code, the log
 * and a map from screenshot mark to file path, and `Shown` picks a logged text out of that log.
 */
using System.Text.RegularExpressions;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.UI.Kit;
using Garnish.EndToEnd.Tests.Challenges;
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Tests.Shared;

namespace Garnish.EndToEnd.Tests.Screens;

/// <summary>
/// The past challenges and the leaderboard in the window, against a backend whose runs closed with the
/// player's plates among the best. The screenshots are kept under bin/.../screenshots/standings/ for review.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class StandingsWindowTests : IDisposable
{
    // The stage the tutorial manager saves once the main tutorial is done.
    private const int MainTutorialDone = 4;
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    // The first past challenge's first plate, in the layout's reference units.
    private static readonly (float, float, float, float) FirstPlate = (150, 375, 375, 600);
    // The player's own result strip of the first past challenge.
    private const float OwnStripX = 540;
    private const float OwnStripY = 793;

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-standings-window-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "standings");

    [DisplayFact]
    public async Task The_past_challenges_show_their_best_plates_and_the_leaderboard_the_players_place()
    {
        var data = Path.Combine(_folder, "game");
        await using var world = await StandingsWorld.StartAsync(Path.Combine(_folder, "server"), RepoContent.BuiltContentFolder, data);
        // Saved before the game starts, so that the run opens with the tutorial stage at 4 and 500
        // of each currency.
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        storage.SavePlayerCurrency(Enum.GetValues<CurrencyType>().ToDictionary(type => type, _ => 500));

        // A raw string literal begins without a line break, so the "\n" puts the first `waitfor`
        // on a line of its own after the popup's steps.
        var (run, log, shots) = Play(data, world.BaseUrl, ScriptPieces.DailyRewardPopup + "\n" + """
            waitfor PastChallengesButton 300
            wait 60
            screenshot {list}
            tap PastChallengesButton
            waitfor PastRunCard 600
            wait 2s
            log PastRunOwnLabel
            screenshot {past}
            tap PastChallengesCanvasCloseButton
            wait 60
            tap LeaderboardButton
            waitfor LeaderboardRow 600
            wait 90
            log LeaderboardOwnText
            screenshot {board}
            quit
            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"[PastChallenges] {world.Runs[0]}: 3 best plates, own place {StandingsWorld.PlayerPlaceInFirstRun} of 8", log);
        Assert.Contains($"[PastChallenges] {world.Runs[1]}: 3 best plates, own place {StandingsWorld.PlayerPlaceInSecondRun} of 8", log);
        Assert.Contains($"[Leaderboard] week: 8 chefs, own place {StandingsWorld.PlayerBoardPlace}", log);
        Assert.StartsWith($"Your plate: #{StandingsWorld.PlayerPlaceInFirstRun} of 8", Shown(log, "PastRunOwnLabel"));
        Assert.StartsWith($"You are #{StandingsWorld.PlayerBoardPlace}:", Shown(log, "LeaderboardOwnText"));

        var past = Screenshot.Load(shots["past"]);
        Assert.True(past.FlatShare(FirstPlate) < 0.5, "the first plate of the first past challenge shows no picture");
        // Samples the point x = 540 - 300 = 240, y = 793, left of the strip's own X.
        Assert.True(Screenshot.IsNear(past.AtReference(OwnStripX - 300, OwnStripY), Palette.Cocoa), $"no result strip under the plates: {past.AtReference(OwnStripX - 300, OwnStripY)}");
        var list = Screenshot.Load(shots["list"]);
        // `list` was taken before the tap and `past` after it, so over the same rectangle the two
        // would look alike if the tap had opened nothing.
        Assert.True(list.ChangedShare(past, FirstPlate) > 0.5, "the past challenges did not open over the list");
    }

    private (ChildResult Run, string Log, Dictionary<string, string> Shots) Play(string data, string backend, string script)
    {
        Directory.CreateDirectory(_shots);
        var shots = new Dictionary<string, string>();
        // The lambda does two things at once: `{past}` is replaced in the script by the path
        // ending in past.png, and the same path is stored as shots["past"]. An entry therefore
        // exists for each mark even when the game never reached that step.
        var text = Regex.Replace(script, @"\{(\w+)\}", m => shots[m.Groups[1].Value] = Path.Combine(_shots, $"{m.Groups[1].Value}.png"));
        var path = Path.Combine(_folder, "standings.script");
        File.WriteAllText(path, text);
        var run = ChildProcess.Run(GameExecutable.StartInfo("--script", path, "--data-dir", data, "--backend", backend), RunLimit);
        // A run that wrote no log gives an empty text here, so the test fails on its exit code
        // with the run's output instead of on a missing file.
        var log = File.Exists(Path.Combine(data, "Garnish.log")) ? File.ReadAllText(Path.Combine(data, "Garnish.log")) : "";
        return (run, log, shots);
    }

    // What the last "log NAME" step read.
    private static string Shown(string log, string name)
    {
        // Multiline lets `$` match at the end of each log line, and the last match wins when a
        // name was logged more than once. A text with an apostrophe in it does not match.
        var match = Regex.Matches(log, $@"INFO  Automation: '{Regex.Escape(name)}' shows '([^']*)'$", RegexOptions.Multiline).LastOrDefault();
        Assert.True(match is not null, $"the run logged no text of {name}");
        return match.Groups[1].Value;
    }

    /// <summary>
    /// Runs after the test method has ended, when `await using` has already disposed the backend
    /// whose folder lies inside this one. The screenshots are kept elsewhere and stay.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
