/*
 * Plays one contest entry from submission to payout against a server started in the same process,
 * with the players' games run one after another. The long test drives the order: submit, link an
 * account, move the clock, judge, wait for the close, collect, then try to collect again from a
 * new game. Backend calls answer through callbacks, so a helper starts a call in the game's world,
 * lets the callback fill a local variable and runs the game until it is set. Player also serves
 * the results screen tests, which share the test collection and so do not run in parallel with
 * these.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Judging;
using Garnish.Client.Progression.Dailies;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Backend;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Screens;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Server;

namespace Garnish.Client.Tests.Judging;

/// <summary>
/// Two players of one server on a clock the test moves: A enters a run, B judges its pairs with A's plate among
/// bots, the run closes, and A collects the rating the server's counts give, once, whichever device asks.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class JudgingFlowTests
{
    private const string Challenge = "mb_garden_gala";
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public async Task A_judged_plate_is_rated_from_the_votes_and_collected_once_per_player()
    {
        // Holds both the server's data and the cut-down catalog, so deleting this one folder at
        // the end removes them together.
        var folder = Directory.CreateTempSubdirectory("garnish-judging-flow-").FullName;
        var clock = new ManualClock(new DateTimeOffset(2030, 1, 7, 1, 0, 0, TimeSpan.Zero));
        var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(folder, "server"),
            ContentFolder = BuiltContent.Folder,
            CatalogPath = OneChallengeCatalog(folder),
            BotJudges = false,
            Clock = clock,
            Configure = settings =>
            {
                // Five passes a second let the run close soon after the clock is moved;
                // WaitForClosedAsync depends on this being short.
                settings.JobIntervalSeconds = 0.2;
                // Every player of this test signs in from the loopback address within a minute.
                settings.SignInsPerAddressPerMinute = settings.SignInsPerAccountPerMinute = 100;
            },
        });
        try
        {
            var url = new Uri(host.BaseUrl + "/");
            // The random part gives a name such as chef_ plus ten hex digits. CreateAccount is
            // true for the first sign-in alone; the later ones reuse the same name and secret with
            // it switched off.
            var account = new AccountCredential("chef_" + Guid.NewGuid().ToString("N")[..10], "long enough secret", CreateAccount: true);
            // Declared outside the first game's block because the id and the run's times are
            // needed after that game is disposed.
            string entryId;
            ChallengeSchedInfo run;
            // One game runs at a time in this process: A enters and keeps the plate under an account.
            using (var a = Player(url, clock))
            {
                (entryId, run) = Submit(a);
                // The account is made after the entry was sent, so the later sign-ins also prove
                // that a plate sent before the account existed is found through it.
                SignInWithAccount(a, account);
            }
            // One hour past the start of voting lets B judge. The run's times are read as UTC,
            // which the zero offset states.
            clock.Now = new DateTimeOffset(run.startVoteDT, TimeSpan.Zero).AddHours(1);
            using (var b = Player(url, clock))
                JudgeEveryPair(b, entryId);
            // One hour past the run's end makes it due for closing; B's game is already disposed,
            // so its votes are in before the clock moves.
            clock.Now = new DateTimeOffset(run.endDT, TimeSpan.Zero).AddHours(1);

            var restored = account with { CreateAccount = false };
            using (var a = Player(url, clock))
            {
                SignInWithAccount(a, restored);
                // The closer runs on the server's own timer; the results tab then lists the judged plate.
                await WaitForClosedAsync(a, entryId);
                a.Game.Tap(TabName(ActiveNavTab.Judging));
                a.WaitFor("ResultsTabButton");
                a.Seconds(1);
                // The judging tab's own counter reads the results list the server gives: one plate to collect.
                a.WaitFor("JudgingCounter");
                // The catalog holds one challenge and A sent one plate, so any other count means a
                // foreign or repeated entry.
                Assert.Equal("1", a.Game.TextOf("JudgingCount"));
                Directory.CreateDirectory(Shots);
                a.Game.Screenshot(Path.Combine(Shots, "judging-tab.png"));
                a.Game.Tap("ResultsTabButton");
                a.WaitFor("ResultsRow");
                // Balances are taken before collecting because the checks below compare
                // differences, not totals, and the player may already own currency.
                var (goldBefore, diamondsBefore) = Wallet(a);
                a.Game.Tap("ResultsRow");
                a.WaitFor("CollectButton");
                a.Seconds(1.5f);
                Directory.CreateDirectory(Shots);
                a.Game.Screenshot(Path.Combine(Shots, "judging-results.png"));
                // The manager's selected result is set by the tap on the row, so it is read after
                // the Collect button has shown.
                var result = Manager(a).resultEntry!;
                // Item rewards are taken from the whole reward list, without the rating filter
                // used for currency below; with a rating of 5 the two agree as long as no reward
                // asks for more than 5.
                var items = result.resultsRewards.Where(r => r.reward.type == CurrencyType.item).Select(r => r.reward).ToList();
                var stockBefore = items.Select(i => Stock(a, i.stringValue!)).ToList();
                // Seen once by B and picked: 3 + 2 x 1 / 1.
                Assert.Equal(5f, result.rating);
                a.Game.Tap("CollectButton");
                // The tap returns before the claim is finished. The log line with the entry's id
                // marks its end, and balances read earlier could still be the old ones.
                a.Game.WaitUntil(() => HeadlessGame.Logged("Claim " + entryId), 600, "the claim");
                // A reward is due when its own rating is at or below the plate's, which was
                // asserted to be 5 above.
                var expected = result.resultsRewards.Where(r => r.rating <= 5).ToList();
                var (gold, diamonds) = Wallet(a);
                Assert.Equal(expected.Where(r => r.reward.type == CurrencyType.gold).Sum(r => r.reward.value), gold - goldBefore);
                Assert.Equal(expected.Where(r => r.reward.type == CurrencyType.diamond).Sum(r => r.reward.value), diamonds - diamondsBefore);
                // A stock below zero counts as zero before the reward is added: -1 with a reward
                // of 2 must end at 2. Each item is checked against its own reward alone, so two
                // rewards naming the same item would fail here.
                Assert.Equal(items.Select((item, i) => Math.Max(stockBefore[i], 0) + item.value), items.Select(item => Stock(a, item.stringValue!)));
                a.WaitFor("ResultsTabButton");
                a.Seconds(1);
                SeeFeedAndWall(a, entryId);
            }

            // The same player on a second data folder, restored through the account: nothing left to collect.
            using var again = Player(url, clock);
            SignInWithAccount(again, restored);
            // Asks the manager for its list directly instead of looking for a row on the screen,
            // so an entry that is merely not drawn yet cannot pass as collected.
            var results = RetrieveResults(again);
            Assert.DoesNotContain(results, r => r.entryId == entryId);
            string? refusal = null;
            // With no row left to tap, the claim is sent straight to the backend, which shows that
            // the server refuses it and not just the screen.
            Run(again, () => again.World.FindObjectOfType<FirebaseMono>()!.ClaimResult(entryId, e => refusal = e));
            again.Game.WaitUntil(() => refusal is not null, 600, "the second claim");
            Assert.Contains("collected already", refusal);
        }
        finally
        {
            // The server is stopped before its data folder is deleted; the last game was disposed
            // when the try block ended.
            await host.StopAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A player past the judging and results lessons with today's daily reward collected, on the tabs with no popup over them.</summary>
    internal static PlayedGame Player(Uri? server, TimeProvider? clock)
    {
        var player = new PlayedGame("en", server, clock, storage =>
        {
            // These saves are written as the game's storage is prepared; without them the lessons
            // would take over the tabs that the tests tap.
            storage.SaveFile(1, global::Garnish.Client.Judging.Judging.ResultsTutorialSave);
            storage.SaveFile(1, "Tutorial_Judging1");
            // Today's daily reward is collected, so no popup stands over the tabs.
            storage.SaveFile(new DailySaveData { currDayReward = 1, lastClaim = DailiesMono.ClaimText((clock ?? TimeProvider.System).GetUtcNow().UtcDateTime) }, SaveNames.Dailies);
        });
        // Both conditions are needed: the managers must have finished their early start, and the
        // tab button must exist before a test can tap it.
        player.Game.WaitUntil(() => player.World.FindObjectOfType<ManagerCollections>()?.PreInitIsDone == true && player.Game.Find(TabName(ActiveNavTab.Judging)) is not null, 1800, "the game to start");
        // The app-start ad offer comes once the ad has loaded; it is declined.
        for (var frame = 0; frame < 300 && player.Game.Find("WatchButton") is null; frame++)
            player.Game.Step();
        // The loop above ends either with the offer found or after 300 frames without one, so the
        // button is looked up again before anything is closed.
        if (player.Game.Find("WatchButton") is not null)
        {
            player.Seconds(0.5f);
            player.Game.Tap("CloseButton");
        }
        player.Seconds(1.5f);
        return player;
    }

    private static string TabName(ActiveNavTab tab) => Scenes.Shell.NavigationPanelScene.TabButtonName(tab);

    /// <summary>
    /// The full name is needed because plain Judging means the namespace here. The manager is
    /// looked up while this game's world is current.
    /// </summary>
    private static global::Garnish.Client.Judging.Judging Manager(PlayedGame game)
    {
        using (game.World.MakeCurrent())
            return ManagerCollections.Instance!.Get<global::Garnish.Client.Judging.Judging>()!;
    }

    /// <summary>
    /// Makes the game's world current for the length of the call. An answer that comes later is
    /// awaited by the caller with WaitUntil, outside this scope.
    /// </summary>
    private static void Run(PlayedGame game, Action action)
    {
        using (game.World.MakeCurrent())
            action();
    }

    // A's plate, through the backend manager as the submit step sends it.
    private static (string EntryId, ChallengeSchedInfo Run) Submit(PlayedGame a)
    {
        var backend = a.World.FindObjectOfType<FirebaseMono>()!;
        List<ChallengeSchedInfo>? runs = null;
        // Skips the cache so that the runs come from the server's present plan; null means no
        // answer yet, while an empty list is an answer.
        Run(a, () => backend.GetChallengesForSubmission((_, list) => runs = list, cached: false));
        a.Game.WaitUntil(() => runs is not null, 600, "the open runs");
        // No match fails with the list of open runs in the message; two matching runs make
        // SingleOrDefault throw by itself.
        var run = runs!.SingleOrDefault(r => r.challengeId == Challenge) ?? throw new Xunit.Sdk.XunitException("open runs: " + string.Join(", ", runs!.Select(r => r.id + "@" + r.start + ".." + r.startVote)));
        // A real plate photograph, so that the screens are seen as a player sees them.
        var plate = Path.Combine(a.DataFolder, "plate.jpg");
        File.Copy(Path.Combine(BuiltContent.Folder, "BotPlates", "bot_mb_breakfast_in_bed_2.jpg"), plate);
        string? error = null;
        // The callback gives an empty text on success and the reason otherwise, so error stays
        // null until the answer is there.
        Run(a, () => backend.SubmitChallenge(plate, run.id, Challenge, e => error = e, null, null, null));
        a.Game.WaitUntil(() => error is not null, 600, "the entry");
        Assert.Equal("", error);
        // The entry's id is the last segment of its link: "x/y/e7" gives "e7". Entries whose link
        // is still empty are passed over, and exactly one must have a link.
        return (backend.listOpenEntries!.Single(e => e.dbLink.Length > 0).dbLink.Split('/')[^1], run);
    }

    // B opens the run, picks A's plate whenever a pair holds it (else the left one), and ends on the thank-you popup.
    private static void JudgeEveryPair(PlayedGame b, string entryId)
    {
        b.Game.Tap(TabName(ActiveNavTab.Judging));
        b.WaitFor("JudgingRow");
        b.Seconds(1);
        // Read before the run is opened, so the difference at the end is the judging reward alone.
        var goldBefore = Wallet(b).Gold;
        b.Game.Tap("JudgingRow");
        b.WaitFor("PlateItem", 1800);
        b.Seconds(1);
        var controller = b.World.FindObjectOfType<JudgingEntryController>()!;
        b.Game.WaitUntil(() => controller.itemsToDisplay.Count > 0, 1800, "the plates");
        // Without A's plate among those shown, no vote could reach it and the rating checked later
        // would be wrong for a reason hard to see.
        Assert.Contains(controller.itemsToDisplay, item => item.storedEntry!.id == entryId);
        Directory.CreateDirectory(Shots);
        b.Game.Screenshot(Path.Combine(Shots, "judging-voting.png"));
        // Read once before the first pick, so the number of rounds does not depend on what the
        // controller changes while judging.
        var pairs = controller.totalCount;
        for (var pair = 0; pair < pairs; pair++)
        {
            // The list holds the plates of all pairs; the two on screen are the ones whose objects
            // are active.
            var shown = controller.itemsToDisplay.Where(i => i.GameObject.ActiveSelf).ToList();
            Assert.Equal(2, shown.Count);
            Assert.All(shown, i => Assert.Equal("Tap to pick", i.pickHint!.Value));
            var pick = shown.FirstOrDefault(i => i.storedEntry!.id == entryId) ?? shown[0];
            Run(b, pick.ChooseEntry);
            b.Game.Step(2);
            Assert.All(shown, i => Assert.True(i.hasRevealed));
            // A revealed plate no longer asks to be picked: a tap on it moves to the next pair.
            Assert.All(shown, i => Assert.Equal("Tap for the next pair", i.pickHint!.Value));
            if (pair == 0)
                b.Game.Screenshot(Path.Combine(Shots, "judging-revealed.png"));
            // No tap moves the judging on: the next pair comes by itself after the controller's
            // delay, and 0.2 seconds are added so that it is in place when the loop looks again.
            b.Seconds(controller.delay + 0.2f);
        }
        b.WaitFor("CloseThankYouButton");
        b.Seconds(0.5f);
        b.Game.Screenshot(Path.Combine(Shots, "judging-thanks.png"));
        // The reward must already be in the wallet while the thank-you popup is open, before it is
        // closed.
        Assert.Equal(controller.jd!.rewards[0].value, Wallet(b).Gold - goldBefore);
        b.Game.Tap("CloseThankYouButton");
        b.WaitFor("JudgingRow");
        b.Seconds(0.5f);
    }

    /// <summary>
    /// Asks for the closed entries up to 100 times with 100 ms between, so at least ten seconds of
    /// pauses pass before it gives up.
    /// </summary>
    private static async Task WaitForClosedAsync(PlayedGame a, string entryId)
    {
        var backend = a.World.FindObjectOfType<FirebaseMono>()!;
        for (var attempt = 0; attempt < 100; attempt++)
        {
            List<SubmitChallengeInfo>? closed = null;
            // A null list is turned into an empty one, so that null keeps the single meaning of no
            // answer yet.
            Run(a, () => backend.GetClosedEntries((_, list) => closed = list ?? new(), cached: false));
            a.Game.WaitUntil(() => closed is not null, 600, "the closed entries");
            if (closed!.Exists(e => e.id == entryId))
                return;
            // A real pause, not game time: the server's timer needs actual time to run its closing
            // job.
            await Task.Delay(100);
        }
        Assert.Fail("the run did not close");
    }

    // The feed lists A's plate among the run's best under A's name, and A's wall shows the server's figures.
    private static void SeeFeedAndWall(PlayedGame a, string entryId)
    {
        var backend = a.World.FindObjectOfType<FirebaseMono>()!;
        a.Game.Tap(TabName(ActiveNavTab.Feed));
        a.WaitFor("FeedItem", 1800);
        a.Seconds(1.5f);
        a.Game.Screenshot(Path.Combine(Shots, "feed.png"));
        // Single fails both when the feed lacks A's plate and when it lists the plate twice.
        var plate = a.World.FindObjectsOfType<Client.Social.FeedItemController>().Single(i => i.submitData!.id == entryId);
        Assert.Equal(backend.UserId, plate.itemData!.playerId);
        var name = plate.submitData!.userName;
        Assert.Equal(name, plate.nameText!.Value);
        Assert.Equal("5.00", plate.ratingText!.Value);
        Assert.True(plate.frameObj!.ActiveSelf);
        // A new picture after the plate was sent: the wall shows the chef as they are now.
        var picture = Path.Combine(Path.GetTempPath(), "garnish-wall-" + Guid.NewGuid().ToString("N") + ".jpg");
        // A plain grey square of 72 by 72 pixels with three bytes each, 15,552 bytes in all. Its
        // width is what the wall's picture is recognised by further down.
        File.WriteAllBytes(picture, new Engine.Media.RgbImage(72, 72, Enumerable.Repeat((byte)200, 72 * 72 * 3).ToArray()).EncodeJpeg(80));
        Run(a, () => backend.SaveProfilePic(picture));
        // Waits until nothing is pending and the picture counts as sent; the file is deleted right
        // after, so it must not be needed any more.
        a.Game.WaitUntil(() => backend.ProfilePicture is { HasPending: false, Status: Client.Backend.PendingEntryStatus.Sent }, 900, "the new picture to arrive");
        File.Delete(picture);
        // Opens the popup from the plate that was found, since a tap by name could hit another
        // plate in the feed.
        Run(a, plate.OpenPopup);
        a.WaitFor("ShowWallButton");
        a.Seconds(1);
        a.Game.Screenshot(Path.Combine(Shots, "feed-popup.png"));
        a.Game.Tap("ShowWallButton");
        var wall = (Client.Social.PlayerWallController?)null;
        // The condition also stores the wall it finds, and holds once that wall reports itself
        // built, so its texts can be read afterwards.
        a.Game.WaitUntil(() => (wall = a.World.FindObjectOfType<Client.Social.PlayerWallController>()) is { IsBuilt: true }, 900, "the wall");
        a.Seconds(1);
        a.Game.Screenshot(Path.Combine(Shots, "feed-wall.png"));
        // One plate rated 5 gives a meal count of 1 and an average of 5.00; the name must equal
        // the one stored with the entry.
        Assert.Equal((name, "1", "5.00", "1"), (wall!.playerNameText!.Value, wall.mealCountText!.Value, wall.averageStarText!.Value, wall.starEarnedText!.Value));
        Assert.Single(a.World.FindObjectsOfType<Client.Social.WallItemController>());
        a.Game.WaitUntil(() => wall.profilePic!.Sprite?.Picture.Width == 72, 600, "the wall to show the chef's new picture");
        a.Game.Tap("CloseWallButton");
        a.Game.WaitUntil(() => a.World.FindObjectOfType<Client.Social.PlayerWallController>() is null, 600, "the wall to close");
    }

    /// <summary>
    /// Returns a copy of the list, so a later refill by the manager cannot alter what the test is
    /// checking.
    /// </summary>
    private static List<JudgingData> RetrieveResults(PlayedGame game)
    {
        List<JudgingData>? results = null;
        Run(game, () => Manager(game).RetrieveResultsList(list => results = new List<JudgingData>(list)));
        game.Game.WaitUntil(() => results is not null, 600, "the results list");
        return results!;
    }

    /// <summary>
    /// Player in the Get call is the manager type, not the method of that name above. The world
    /// stays current until both balances are read.
    /// </summary>
    private static (int Gold, int Diamonds) Wallet(PlayedGame game)
    {
        using var _ = game.World.MakeCurrent();
        var wallet = ManagerCollections.Instance!.Get<Player>()!;
        return (wallet.RetrieveCurrency(CurrencyType.gold), wallet.RetrieveCurrency(CurrencyType.diamond));
    }

    /// <summary>
    /// Can give a number below zero, which is why the collecting test raises the stock to zero
    /// before adding a reward.
    /// </summary>
    private static int Stock(PlayedGame game, string itemId)
    {
        using (game.World.MakeCurrent())
            return game.World.FindObjectOfType<FoodInventoryMono>()!.GetItemStock(itemId);
    }

    /// <summary>
    /// Replaces the shared sign-in service with one that answers the prompt with the given
    /// credential, so no dialog is needed. The popup handler is attached before the sign-in starts,
    /// so its message cannot be missed; any title but TITLE_Success fails with the last eight log
    /// lines.
    /// </summary>
    private static void SignInWithAccount(PlayedGame game, AccountCredential credential)
    {
        var backend = game.World.FindObjectOfType<FirebaseMono>()!;
        (string, string)? popup = null;
        GPGHelper.service = new GamesAccountService
        {
            Prompt = (service, onDone) => service.SignIn(credential, error => onDone(error.Length == 0)),
        };
        backend.MessagePopupRequested += (title, message) => popup = (title, message);
        Run(game, () => backend.SignInGPG(null, null));
        game.Game.WaitUntil(() => popup is not null, 1800, "the account sign-in");
        Assert.True(popup!.Value.Item1 == "TITLE_Success", $"the account sign-in ended with {popup.Value}: {string.Join(" | ", Engine.Services.Logging.Log.Lines.TakeLast(8).Select(l => l.Message))}");
    }

    // The server plans runs of this challenge alone, so the judging tab's one run is A's.
    private static string OneChallengeCatalog(string folder)
    {
        var source = Path.Combine(BuiltContent.Folder, "..", "..", "content", "catalogs", "challenges.json");
        var all = JsonNode.Parse(File.ReadAllText(source))!.AsArray();
        // The clone is needed because a JSON node can have one parent only, and adding the parsed
        // node itself to a new array would throw.
        var one = all.Single(c => c!["m_challengeId"]!.GetValue<string>() == Challenge)!.DeepClone();
        var path = Path.Combine(folder, "challenges.json");
        File.WriteAllText(path, new JsonArray(one).ToJsonString());
        return path;
    }
}
