using System.Text.RegularExpressions;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>
/// A returning player (past the tutorial, no diamonds) on the built-in server, in the real window: a round of
/// every tab and back to the list, the details popup over the list, and the currency shop's way from a diamond
/// shortage to the diamond packs and out again with the back key, which closes the topmost popup and asks to
/// quit only when none is open. The screenshots are kept under
/// bin/.../screenshots/shell-navigation/ for review.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class ShellNavigationTests : IDisposable
{
    private const int MainTutorialDone = 4;

    // The tab row of the bottom bar, and its band of tab names below any popup's card, in reference units.
    private static readonly (float, float, float, float) TabRow = (0, 1730, 1080, 1920);
    private static readonly (float, float, float, float) TabNames = (0, 1860, 1080, 1920);

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-shell-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "shell-navigation");

    private string Shot(string name) => Path.Combine(_shots, name + ".png");

    [DisplayFact]
    public void A_round_of_the_tabs_leaves_the_list_usable_the_details_hide_the_tabs_and_a_diamond_shortage_leads_to_the_diamond_shop()
    {
        Directory.CreateDirectory(_shots);
        var data = Path.Combine(_folder, "data");
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        storage.SavePlayerCurrency(Enum.GetValues<CurrencyType>().ToDictionary(type => type, type => type == CurrencyType.diamond ? 0 : 500));
        // The one-time feature tutorials would talk over the popups.
        foreach (var feature in new[] { "Tutorial_MysteryBox", "Tutorial_PressureTest", "Tutorial_Shop", "Tutorial_XpRoad" })
            storage.SaveFile(true, feature);
        var script = Path.Combine(_folder, "tour.script");
        // The first visit of the day brings the daily reward; a tap on a tab whose screen cannot open must leave
        // every tab working, so the shop opening afterwards is part of the check.
        File.WriteAllText(script, $"""
            waitfor TapButton 900
            wait 60
            tap TapButton
            wait 90
            tap IntroTap
            wait 90
            tap IntroTap
            waitfor ClaimButton 300
            wait 60
            tap ClaimButton
            waitfor ChallengeItem 300
            wait 150
            screenshot {Shot("list")}
            tap JudgingTab
            wait 90
            tap FeedTab
            wait 90
            tap ProfileTab
            waitfor ChefCard 300
            wait 60
            tap ChallengeTab
            waitfor ChallengeItem 300
            {AdOffer.Close}
            wait 90
            screenshot {Shot("list-again")}
            tap ChallengeItem
            waitfor EnterButton 300
            wait 60
            screenshot {Shot("details")}
            tap CancelButton
            wait 90
            screenshot {Shot("details-closed")}
            tap ChallengeItem
            waitfor EnterButton 300
            wait 60
            tap ExitButton
            wait 90
            tap ShopTab
            waitfor FoodTile 600
            wait 60
            tap goldBalancePlus
            waitfor PackTile 600
            wait 60
            tap PackTile
            waitfor ConfirmBuyButton 120
            wait 40
            tap ConfirmBuyButton
            waitfor ShortageConfirmButton 300
            wait 60
            tap ShortageConfirmButton
            waitfor PackTile 600
            wait 90
            screenshot {Shot("diamond-shop")}
            back
            wait 90
            screenshot {Shot("shop-closed")}
            tap FoodTile
            waitfor BuyButton 120
            wait 40
            back
            wait 90
            screenshot {Shot("food-confirm-closed")}
            back
            waitfor QuitGameNoButton 120
            wait 60
            screenshot {Shot("exit-prompt")}
            back
            wait 90
            screenshot {Shot("exit-prompt-closed")}
            tap goldBalancePlus
            waitfor PackTile 600
            quit
            """);

        var run = ChildProcess.Run(GameExecutable.StartInfo("--script", script, "--data-dir", data), TimeSpan.FromMinutes(4));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));

        // Every tab opened its screen, and back on the list the challenges tab is the highlighted one again.
        Assert.DoesNotContain("cannot be opened", log);
        var list = Screenshot.Load(Shot("list"));
        var again = Screenshot.Load(Shot("list-again"));
        Assert.True(again.ChangedShare(list, TabRow) < 0.01, $"the tab row changed by {again.ChangedShare(list, TabRow):P1} after a round of the tabs");

        // The details popup hides the bottom bar (under its scrim the row is flat) and closing brings it back.
        var details = Screenshot.Load(Shot("details"));
        Assert.True(details.FlatShare(TabNames) > 0.95, $"the tab names under the details popup are only {details.FlatShare(TabNames):P1} flat (the list's {list.FlatShare(TabNames):P1})");
        var closed = Screenshot.Load(Shot("details-closed"));
        Assert.True(closed.ChangedShare(list, TabRow) < 0.01, $"the tab row differs by {closed.ChangedShare(list, TabRow):P1} after the popup closed");

        // OK on the shortage replaced the gold packs with the diamond packs; back closed the shop without asking
        // to quit, and the shop opened again afterwards.
        var shops = Regex.Matches(log, @"\[CurrencyShopController\] the shop opens on the (\w+) packs").Select(m => m.Groups[1].Value);
        Assert.Equal(["gold", "diamond", "gold"], shops);
        // Back closes the topmost popup (the currency shop, the food pack's confirmation, the exit prompt itself)
        // and asks to quit only when nothing is open: a scrim darkens the food shop's edge while a popup is over it.
        foreach (var (shot, covered) in new[] { ("shop-closed", false), ("food-confirm-closed", false), ("exit-prompt", true), ("exit-prompt-closed", false) })
        {
            var screen = Screenshot.Load(Shot(shot));
            var edge = screen.Pixel(4, screen.Height / 2);
            Assert.True((edge.R + edge.G + edge.B) / 3 > 200 != covered, $"{shot}: the food shop's edge is {edge}, {(covered ? "no prompt over it" : "a popup is still over it")}");
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
