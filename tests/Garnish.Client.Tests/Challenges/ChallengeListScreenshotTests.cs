/*
 * Builds the challenge list from a fixed schedule and saved state, then checks its items and keeps
 * two pictures. The boot scene creates the managers; the test then saves a profile, a running
 * attempt and an exit time, and loads the list scene. Once the controller exists it receives its
 * runs, and only then is the cloud save reported as loaded and the list awaited. The order
 * matters, because the list has to find this data when it builds. Save takes a picture and rejects
 * one that looks empty.
 */
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Scenes;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Hosting;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Challenges;

/// <summary>
/// Draws the challenge list with the real content over a fixed schedule: the weekly menu, open challenges, a
/// running pressure test and a finished one. The frames are kept (bin/.../screenshots/) for review.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ChallengeListScreenshotTests
{
    private const string BootSceneName = "ChallengeListTestBoot";
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void The_list_draws_the_weekly_menu_open_running_and_finished_challenges_and_the_toast()
    {
        using var game = new HeadlessGame(BuiltContent.Folder);
        var cloud = new CloudSaveDouble();
        game.Boot(scenes =>
        {
            SceneCatalog.Register(game.World);
            scenes.Register(BootSceneName, _ =>
            {
                new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
                new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>();
                var refs = new GameObject(nameof(UtilityRef)).AddComponent<UtilityRef>();
                refs.goldColorRef = Palette.Butter;
                refs.diaColorRef = Palette.Tomato;
                refs.ticketColorRef = Palette.Basil;
                refs.iconAtlas = game.World.GetService<AssetLibrary>();
                new GameObject(nameof(ChallengeMono)).AddComponent<ChallengeMono>().m_databaseObjects.Add(ChallengeMono.CatalogName);
                return null;
            });
        }, BootSceneName);
        game.Step();
        // Taken once, so that the schedule and the exit time are all measured from the same
        // moment.
        var now = DateTime.Now;
        using (game.World.MakeCurrent())
        {
            ManagerCollections.Instance!.RegisterManager(cloud);
            var storage = DataStorage.Manager!;
            // The weekly ID matches the menu run below, and days 0 and 1 are done, which gives the
            // first two of five counters. The completed mb_garden_gala becomes the display-only
            // item.
            storage.SaveProfile(new SavedProfile("chef") { weeklyID = "week_1", completedWeekly = [0, 1], completedChallenges = ["mb_garden_gala"] });
            storage.SaveChallengeData("pt_burger_blitz", 56, 20, false);
            // The player left 30 s ago, and the list adds that time to the saved 56:20, making
            // 56:50.
            storage.SaveFile(new ChallengeEntryData("0") { entryDate = now.AddSeconds(-30) }, SaveNames.ExitChallenge);
            // A free entry, as the tutorial's challenge is.
            ChallengeMono.Manager!.LoadedChallenges.Single(c => c.ID == "mb_ocean_treasure").cost = new Currency(CurrencyType.gold, 0);
            game.World.Scenes.LoadAsync(Scenes.Challenges.ChallengeScene.Name);
        }
        game.WaitUntil(() => game.World.FindObjectOfType<ChallengeSceneController>() is not null, 120, "the list scene");
        var controller = game.World.FindObjectOfType<ChallengeSceneController>()!;
        // Makes a run that began two days ago and goes to voting in a little over three days, so
        // it is open whenever the test runs.
        ChallengeSchedInfo Run(string id, string challenge, string weekly = "", string title = "") =>
            new() { id = id, challengeId = challenge, weeklyId = weekly, title = title, startDT = now.AddDays(-2), startVoteDT = now.AddDays(3).AddHours(2) };
        controller.activeChallenges =
        [
            Run("week_1", ChallengeSceneController.WeeklyMenuChallengeId, title: "WEEKLY_ComfortWeek"),
            Run("s_day", "pt_pasta_presto", weekly: "week_1"),
            Run("s_burger", "pt_burger_blitz"),
            Run("s_ocean", "mb_ocean_treasure"),
            Run("s_sushi", "pt_sushi_sprint"),
            Run("s_gala", "mb_garden_gala"),
        ];
        controller.openEntries = [];
        // Set last, after the runs and the empty entry list are in place.
        cloud.cloudSaveIsLoaded = true;
        game.WaitUntil(() => controller.IsBuilt, 300, "the list to build");
        using (game.World.MakeCurrent())
        {
            var challenges = ChallengeMono.Manager!;
            // Five runs of the same week stand for the days of the menu, one counter each.
            challenges.weeklyChallenges = Enumerable.Range(0, 5).Select(day => Run("d" + day, "pt_pasta_presto", weekly: "week_1")).ToList();
            challenges.weeklyCount = 5;
        }
        game.Step(90);

        // A challenge that costs nothing says so.
        var ocean = controller.spawned.Single(i => i.cd!.ID == "mb_ocean_treasure");
        Assert.Equal("Free", ocean.costText!.DisplayedText);
        var weekly = game.World.FindObjectOfType<WeeklyItem>(includeInactive: true)!;
        Assert.True(weekly.GameObject.ActiveSelf);
        Assert.Equal(5, weekly.counters.Count);
        Assert.Equal([true, true, false, false, false], weekly.counters.Select(c => c.IsComplete));
        var running = controller.spawned.Single(i => i.cd!.ID == "pt_burger_blitz");
        // Saved at 56:20 used, 30 seconds away, then a few seconds on the list.
        Assert.Equal(56, running.minsElapsed);
        // 56:50 is the earliest possible value; the other four seconds allow for the time spent
        // building and stepping.
        Assert.InRange(running.secsElapsed, 50, 54);
        // The clock face ends at 61 minutes, so 56:50 used shows as 04:10, and 56:54 as 04:06.
        Assert.StartsWith("04:", running.TimerDisplay);
        // The running attempt comes first and the free entry last, although the schedule names the
        // free one before pt_sushi_sprint. The weekly menu and its day's run are absent, since the
        // WeeklyItem shows the week.
        Assert.Equal(["pt_burger_blitz", "pt_sushi_sprint", "mb_ocean_treasure"], controller.spawned.Where(i => !i.displayOnly).Select(i => i.cd!.ID));
        Assert.Equal("mb_garden_gala", controller.spawned.Single(i => i.displayOnly).cd!.ID);
        Save(game, "challenge-list");

        var scroll = game.World.Find("Content")!.Transform as Engine.UI.RectTransform;
        // Shifts the list so that the second picture shows a different part of it.
        scroll!.AnchoredPosition = new System.Numerics.Vector2(0, -700);
        using (game.World.MakeCurrent())
            controller.ShowPTExpireNotif();
        game.Step(20);
        Assert.NotNull(game.World.Find("ExpiryToast"));
        Save(game, "challenge-list-finished-and-toast");
        // The toast was up after 20 frames and has to remove itself within these 200.
        game.Step(200);
        Assert.Null(game.World.Find("ExpiryToast"));
    }

    /// <summary>
    /// Fails on a missing picture by way of the log, since a list drawn without one could still
    /// pass the colour count.
    /// </summary>
    private static void Save(HeadlessGame game, string name)
    {
        Assert.False(HeadlessGame.Logged("No picture named"), "a list picture is missing from the bundles");
        game.Screenshot(Path.Combine(Folder, name + ".png"));
        var shot = RgbImage.CaptureScreen(game.Device);
        var colours = new HashSet<int>();
        // Samples every fifth pixel both ways, one in 25, which is quick and still enough to tell
        // a drawn screen from a blank one.
        for (var y = 0; y < shot.Height; y += 5)
            for (var x = 0; x < shot.Width; x += 5)
            {
                var c = shot.GetPixel(x, y);
                // Packs the three channels into one number so the set compares whole colours: 1,
                // 2, 3 becomes 65536 + 512 + 3 = 66051.
                colours.Add(c.R << 16 | c.G << 8 | c.B);
            }
        Assert.True(colours.Count > 60, $"{name}: only {colours.Count} distinct colours, the screen looks unfinished");
    }
}
