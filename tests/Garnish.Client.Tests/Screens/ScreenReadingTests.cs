/*
 * Walks a played game from screen to screen in English and in French, gathering readability
 * problems and saving a picture at each stop. Both tests collect failures in a list and assert on
 * it at the very end, so that one bad text does not hide those of later screens. The first test
 * follows one path from the daily reward through the challenge list and the shop to the exit
 * prompt; the second starts a standings server first, so that past challenges and the leaderboard
 * have rows to show. Each tap relies on the screen the step before it left open, so steps cannot
 * be moved freely.
 */
using Garnish.Client.Economy.Shop;
using Garnish.Client.Social;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Engine.UI;
using Garnish.Tests.Shared;

namespace Garnish.Client.Tests.Screens;

/// <summary>
/// Every text of the screens a player past the tutorial meets, in every language the game ships, fits its box
/// and reads at a contrast of 4.5:1 at least against what is drawn behind it. The frames are kept
/// (bin/.../screenshots/screens/).
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ScreenReadingTests
{
    /// <summary>
    /// Both tests write here. File names start with the language, and the "-none" endings keep the
    /// first test's empty standings from overwriting the second test's filled ones.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots", "screens");

    /// <summary>A screen over another: the button that opens it, an object it shows, and the button that closes it.</summary>
    private sealed record Popup(string Screen, string Open, string ShownBy, string Close);

    // What the challenge list opens over itself. Before any run has closed, the past challenges and the
    // leaderboard say so.
    private static readonly Popup[] ListPopups =
    [
        new("past-challenges-none", "PastChallengesButton", "StandingsNotice", "PastChallengesCanvasCloseButton"),
        new("leaderboard-none", "LeaderboardButton", "StandingsNotice", "LeaderboardCanvasCloseButton"),
        new("details", "ChallengeItem", "EnterButton", "CancelButton"),
    ];

    /// <summary>
    /// Runs as one long walk, because most of these screens are reached only by passing through the
    /// ones before them.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    public void Every_text_fits_and_reads_against_what_is_behind_it(string language)
    {
        using var played = new PlayedGame(language);
        var failures = new List<string>();
        // The wait comes first; the check and the picture then follow with no game time between
        // them, so the picture shows what was judged.
        void Look(string screen)
        {
            played.Seconds(1.5f);
            failures.AddRange(Readability.Problems(played.Game, screen));
            played.Game.Screenshot(Path.Combine(Folder, $"{language}-{screen}.png"));
        }
        // Starts and ends on the screen under the popup. The last second lets the popup go away
        // before the caller taps something beneath it.
        void Visit(Popup popup)
        {
            played.Game.Tap(popup.Open);
            played.WaitFor(popup.ShownBy);
            Look(popup.Screen);
            played.Game.Tap(popup.Close);
            played.Seconds(1);
        }

        // The first wait also covers the game's start, hence its own limit.
        played.WaitFor("TapButton", 1800);
        Look("daily");
        played.Game.Tap("TapButton");
        // With the 1.5 s that Look adds, the opening is judged about 1.8 s after the tap.
        played.Seconds(0.3f);
        Look("daily-opening");
        played.WaitFor("IntroTap");
        played.Game.Tap("IntroTap");
        played.Seconds(1.5f);
        played.Game.Tap("IntroTap");
        played.WaitFor("DoubleButton");
        Look("daily-claim");
        played.Game.Tap("DoubleButton");
        played.WaitFor("AdCloseButton");
        Look("house-ad");
        // The close button is already there while the ad plays, so its presence cannot tell that
        // the ad has been watched; this display does.
        played.WaitFor("FinishedDisplay", 1800);
        Look("house-ad-watched");
        played.Game.Tap("AdCloseButton");
        played.WaitFor("ClaimButton");
        Look("daily-doubled");
        played.Game.Tap("ClaimButton");
        played.WaitFor("ChallengeItem");
        Look("challenges");
        // Each popup is closed before the next is opened, so the challenge list is the starting
        // point for all of them.
        foreach (var popup in ListPopups)
            Visit(popup);
        played.Game.Tap("ShopTab");
        played.WaitFor("FoodTile");
        // The shop's first visit brings its tutorial: cards over the top of the screen.
        if (played.DialogueComes())
        {
            Look("shop-tutorial");
            played.TapThroughDialogue();
        }
        Look("shop");
        Visit(new Popup("purchase", "FoodTile", "BuyButton", "CancelButton"));
        played.Game.Tap("PantryTab");
        Look("pantry");
        played.Game.Tap("diamondBalancePlus");
        played.WaitFor("PackTile");
        Look("diamonds");
        // Measured before a pack is tapped, while the list still stands as it opened and no
        // confirmation lies over it.
        failures.AddRange(PacksOutOfView(played, "diamonds"));
        Visit(new Popup("diamonds-confirm", "PackTile", "ConfirmBuyButton", "ConfirmCancelButton"));
        played.Game.Tap("CloseShopButton");
        // Both currencies name their tiles "PackTile": if the diamond list were still up, the wait
        // for the gold tiles could be met by the wrong ones.
        played.Seconds(1);
        played.Game.Tap("goldBalancePlus");
        played.WaitFor("PackTile");
        Look("gold");
        failures.AddRange(PacksOutOfView(played, "gold"));
        played.Game.Tap("CloseShopButton");
        played.Seconds(1);
        // The second list of the run offers a rewarded video.
        played.Game.Tap("ChallengeTab");
        played.WaitFor("WatchButton");
        Look("ad-offer");
        played.Game.Tap("CloseButton");
        played.Seconds(1);
        // The offer has been closed by now, so the back key reaches the challenge list and brings
        // up the exit prompt.
        played.Game.Back();
        played.WaitFor("QuitGameYesButton");
        Look("quit");

        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    /// <summary>
    /// Needs a server with finished runs, and checks the standings themselves as well as how their
    /// texts read.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    public async Task Past_challenges_and_the_leaderboard_read_with_their_plates_and_the_players_own_place(string language)
    {
        var folder = Directory.CreateTempSubdirectory("garnish-standings-").FullName;
        var data = Path.Combine(folder, "game");
        // The world and the game are given the same data folder and must keep sharing it. Being
        // declared first, the world is disposed last, so the server outlives the game that talks
        // to it.
        await using var world = await StandingsWorld.StartAsync(Path.Combine(folder, "server"), BuiltContent.Folder, data);
        using var played = new PlayedGame(language, new Uri(world.BaseUrl + "/"), dataFolder: data);
        var failures = new List<string>();
        void Look(string screen)
        {
            played.Seconds(1.5f);
            failures.AddRange(Readability.Problems(played.Game, screen));
            played.Game.Screenshot(Path.Combine(Folder, $"{language}-{screen}.png"));
        }

        played.ClaimDailyReward();
        played.WaitFor("PastChallengesButton");
        played.Game.Tap("PastChallengesButton");
        played.WaitFor("PastRunCard");
        Look("past-challenges");
        var cards = played.World.FindObjectsOfType<PastRunCard>().ToList();
        // The comparison is ordered: the cards must come in the order of the world's runs, which
        // also makes cards[0] the first run below.
        Assert.Equal(world.Runs, cards.Select(c => c.run!.id));
        Assert.Equal([StandingsWorld.PlayerPlaceInFirstRun, StandingsWorld.PlayerPlaceInSecondRun], cards.Select(c => c.run!.own!.place));
        // A slot without a sprite gives null here, which is not equal to false, so it is not
        // counted; nor is a placeholder picture. Three real pictures must remain on each card.
        Assert.All(cards, card => Assert.Equal(3, card.slots.Count(slot => slot.GameObject.ActiveSelf && slot.picture!.Sprite?.Picture.IsPlaceholder == false)));
        Assert.Contains("2", cards[0].own!.DisplayedText);
        played.Game.Tap("PastChallengesCanvasCloseButton");
        played.Seconds(1);

        played.Game.Tap("LeaderboardButton");
        played.WaitFor("LeaderboardRow");
        Look("leaderboard");
        var board = played.World.FindObjectOfType<LeaderboardController>()!;
        // Single also fails the test if the player is missing from the board or listed twice.
        Assert.Equal(StandingsWorld.PlayerBoardPlace, board.Rows.Single(r => r.chef!.userId == world.PlayerId).chef!.place);
        Assert.Contains(StandingsWorld.PlayerBoardPlace.ToString(System.Globalization.CultureInfo.InvariantCulture), board.ownText!.DisplayedText);
        played.Game.Tap("PeriodTab_all");
        // The rows of the former period bear the same name, so without this pause the next wait
        // could be met by them at once.
        played.Seconds(1);
        played.WaitFor("LeaderboardRow");
        Look("leaderboard-all");
        Assert.Equal("all", board.Period);

        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    // Every pack of a currency shows whole as the shop opens: a pack cut off at the foot of the card reads as
    // the end of the list.
    private static IEnumerable<string> PacksOutOfView(PlayedGame played, string screen)
    {
        // Only top and bottom edges are compared, and touching an edge counts as inside. With a
        // view from 100 to 500, a tile from 400 to 500 passes and one from 420 to 510 is reported.
        // The query runs when it is enumerated, so the caller must do that before the screen
        // changes, as AddRange does.
        var view = ((RectTransform)played.World.Find("PackList")!.Transform).WorldRect;
        return played.World.FindObjectsOfType<CurrencyItemController>()
            .Select(pack => ((RectTransform)pack.Transform).WorldRect)
            .Where(tile => tile.Y < view.Y || tile.Bottom > view.Bottom)
            .Select(tile => $"{screen}: a pack at {tile} is not whole inside the list at {view}");
    }
}
