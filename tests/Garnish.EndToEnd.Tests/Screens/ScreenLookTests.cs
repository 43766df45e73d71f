using System.Text.RegularExpressions;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.UI.Kit;
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Screens;

/// <summary>
/// The screens as a player sees them in the window: a new player's free first challenge, and for a returning
/// player the daily box, the house ad that doubles it, the pantry and the diamond shop. The screenshots are kept
/// under bin/.../screenshots/screens/ for review.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class ScreenLookTests : IDisposable
{
    // The stage the tutorial manager saves once the main tutorial is done.
    private const int MainTutorialDone = 4;
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-screens-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "screens");

    [DisplayFact]
    public void A_new_player_s_first_challenge_costs_nothing_and_says_so_on_its_card_and_in_its_details()
    {
        var (run, log, _) = Play("new", seed: null, """
            waitfor DialogueCard 900
            wait 40
            log CostLabel
            tap DialogueCard
            waitfor TutorialPointer 300
            tap ChallengeItem
            waitfor EnterButton 300
            wait 60
            log CostText
            screenshot {details}
            quit
            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Free", Shown(log, "CostLabel"));
        Assert.Equal("Free", Shown(log, "CostText"));
    }

    [DisplayFact]
    public void A_returning_player_s_daily_box_house_ad_pantry_and_diamond_shop_show_as_they_should()
    {
        var (run, log, shots) = Play("returning", seed: storage =>
        {
            storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
            storage.SavePlayerCurrency(Enum.GetValues<CurrencyType>().ToDictionary(type => type, _ => 500));
        }, """
            waitfor TapButton 900
            wait 60
            tap TapButton
            wait 20
            screenshot {box}
            waitfor IntroTap 300
            wait 90
            tap IntroTap
            wait 90
            tap IntroTap
            waitfor DoubleButton 300
            wait 60
            tap DoubleButton
            waitfor AdCloseButton 600
            wait 2s
            screenshot {ad}
            waitfor FinishedDisplay 3600
            wait 30
            log AdCloseButtonLabel
            screenshot {watched}
            tap AdCloseButton
            waitfor ClaimButton 300
            wait 60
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
            tap PantryTab
            wait 60
            log Title
            screenshot {pantry}
            tap diamondBalancePlus
            waitfor PackTile 600
            wait 60
            screenshot {diamonds}
            quit
            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        // While the box drops nothing stands where the reward's name will come: the scrim, not a blank pill.
        var box = Screenshot.Load(shots["box"]);
        Assert.True(Screenshot.Brightness(box.AtReference(300, 1420)) < 100, $"a pill shows under the dropping box: {box.AtReference(300, 1420)}");
        // The countdown's fill stays inside its round face: outside the circle is the ad's background.
        var ad = Screenshot.Load(shots["ad"]);
        Assert.True(Screenshot.IsNear(ad.AtReference(175, 185), Palette.Peach), $"the countdown's fill pokes out of its ring: {ad.AtReference(175, 185)}");
        // Watched to the end, the ad is left with its reward.
        Assert.Equal("Continue", Shown(log, "AdCloseButtonLabel"));
        Assert.Equal("Pantry", Shown(log, "Title"));
        // The last pack's price, at the foot of the third row, is inside the card.
        var diamonds = Screenshot.Load(shots["diamonds"]);
        Assert.True(Screenshot.IsNear(diamonds.AtReference(180, 1626), Palette.Cocoa), $"the last pack is cut off: {diamonds.AtReference(180, 1626)}");
    }

    // One run of the game on a data folder of its own, against the built-in server.
    private (ChildResult Run, string Log, Dictionary<string, string> Shots) Play(string name, Action<DataStorage>? seed, string script)
    {
        var data = Path.Combine(_folder, name);
        if (seed is not null)
            seed(new DataStorage(data));
        Directory.CreateDirectory(_shots);
        var shots = new Dictionary<string, string>();
        var text = Regex.Replace(script, @"\{(\w+)\}", m => shots[m.Groups[1].Value] = Path.Combine(_shots, $"{name}-{m.Groups[1].Value}.png"));
        var path = Path.Combine(_folder, name + ".script");
        File.WriteAllText(path, text);
        var run = ChildProcess.Run(GameExecutable.StartInfo("--script", path, "--data-dir", data), RunLimit);
        var log = File.Exists(Path.Combine(data, "Garnish.log")) ? File.ReadAllText(Path.Combine(data, "Garnish.log")) : "";
        return (run, log, shots);
    }

    // What the last "log NAME" step read.
    private static string Shown(string log, string name)
    {
        var match = Regex.Matches(log, $@"INFO  Automation: '{Regex.Escape(name)}' shows '([^']*)'$", RegexOptions.Multiline).LastOrDefault();
        Assert.True(match is not null, $"the run logged no text of {name}");
        return match.Groups[1].Value;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
