/*
 * Checks how ChallengeSceneController fills and refreshes the challenge list from the catalog, the
 * schedule list, the player's open entries and the saved profile. Each test builds a ListFixture,
 * sets the controller's schedules and entries, then calls InstantiateItems and reads the result
 * from the spawned items, the weekly object, the notice and the profile. The inputs must be in
 * place before that call, since it decides what is spawned. One test goes on to move the clock and
 * run frames, to see the open list change by itself. The loading flag on ChallengeItem is static,
 * so the tap tests set and reset it by hand.
 */
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Challenges;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because ChallengeItem.isLoading is shared by the whole process.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public class ChallengeListTests
{
    /// <summary>
    /// Holds a controller wired to bare game objects in place of a scene. Nothing is listed until
    /// the test calls InstantiateItems, so a test can still change the storage, the tutorial and
    /// the schedules after construction.
    /// </summary>
    private sealed class ListFixture : IDisposable
    {
        /// <summary>
        /// Game and Notice have initialisers, which run before this body, so both can be used here.
        /// </summary>
        public ListFixture()
        {
            // The order matters: the items are expected in catalog order, with the tutorial's
            // challenge first. The last entry has no run in Schedules(), which lets tests tell
            // scheduled challenges from merely known ones.
            Game.Challenges.loadedChallenges =
            [
                ChallengeWorld.Challenge(TutorialChallenge, ChallengeType.MysteryBox, gold: 0),
                ChallengeWorld.Challenge("mb_open", ChallengeType.MysteryBox),
                ChallengeWorld.Challenge("mb_entered", ChallengeType.MysteryBox),
                ChallengeWorld.Challenge("pt_weekly_day", ChallengeType.PressureTest),
                ChallengeWorld.Challenge("mb_unscheduled", ChallengeType.MysteryBox),
            ];
            Weekly = new GameObject("WeeklyObj");
            Weekly.AddComponent<WeeklyItem>();
            // Starts hidden, so an active object after InstantiateItems shows that the controller
            // turned it on.
            Weekly.SetActive(false);
            Controller = new GameObject("List").AddComponent<ChallengeSceneController>();
            Controller.listParent = new GameObject("Content").Transform;
            // Stands in for a prefab: each call makes a new item under the given parent, with the
            // text component that the days-left tests read.
            Controller.itemTemplate = parent =>
            {
                var item = new GameObject("Item").AddComponent<ChallengeItem>();
                item.Transform.SetParent(parent);
                item.daysText = new GameObject("DaysLeft").AddComponent<Text>();
                return item;
            };
            // Header stays null until the controller calls this, so a test that reads it also
            // proves that a header was made.
            Controller.finishedHeaderTemplate = parent =>
            {
                Header = new GameObject("Header");
                Header.Transform.SetParent(parent);
                return Header;
            };
            Controller.weeklyObj = Weekly;
            Controller.noEntryNotice = Notice;
        }

        public ChallengeWorld Game { get; } = new();
        public ChallengeSceneController Controller { get; }
        public GameObject Weekly { get; }
        public GameObject Notice { get; } = new("Notice");
        public GameObject? Header { get; private set; }

        // The first of the catalog: the main tutorial's own challenge.
        public const string TutorialChallenge = "tutorial_challenge";

        /// <summary>
        /// Gives one run each to four catalog challenges, plus the weekly menu itself. The day
        /// "s_day" belongs to the menu through weeklyId "week_1", which equals the menu's own id.
        /// Each call returns a new list, so a test may add to it without touching another test.
        /// </summary>
        public static List<ChallengeSchedInfo> Schedules() =>
        [
            new() { id = "s_tutorial", challengeId = TutorialChallenge },
            new() { id = "s_open", challengeId = "mb_open", startDT = new DateTime(2025, 1, 30), startVoteDT = new DateTime(2025, 2, 2) },
            new() { id = "s_entered", challengeId = "mb_entered" },
            new() { id = "s_day", challengeId = "pt_weekly_day", weeklyId = "week_1" },
            new() { id = "week_1", challengeId = ChallengeSceneController.WeeklyMenuChallengeId, title = "WEEKLY_ComfortWeek" },
        ];

        /// <summary>
        /// Challenges still on offer, in spawn order. The weekly day is shown by the separate
        /// weekly object and does not appear here when a menu is scheduled.
        /// </summary>
        public List<string> Listed() => Controller.spawned.Where(i => !i.displayOnly).Select(i => i.cd!.ID).ToList();

        /// <summary>
        /// Items shown only for display, which are the finished challenges under the header.
        /// </summary>
        public List<string> Finished() => Controller.spawned.Where(i => i.displayOnly).Select(i => i.cd!.ID).ToList();

        /// <summary>A tutorial manager that has read its saved stage.</summary>
        public void TutorialAt(int stage)
        {
            // Saved before the manager starts, so that the stage is there to be read. Call this
            // before InstantiateItems, which looks at the tutorial to choose the items.
            Game.Storage.SaveFile(stage, SaveNames.Tutorial);
            Game.Boot.Registry.RegisterManager(new CloudSaveDouble { cloudSaveIsLoaded = true });
            var tutorial = Game.Boot.AddStarted<UI.Tutorial.Tutorial>(t => t.scriptJson = Tutorial.TutorialWorld.ShippedScript);
            // Initialisation may take some frames; the limit of 10 keeps a manager that never gets
            // ready from hanging the test.
            for (var i = 0; i < 10 && !tutorial.isInitialized; i++)
                Game.Frame();
            Assert.Equal(stage, tutorial.tutorialIndex);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Of the five catalog challenges one is left: the tutorial is not running, "mb_entered" has an
    /// open entry, "mb_unscheduled" has no run, and "pt_weekly_day" goes to the weekly object,
    /// where its open entry marks it completed. The uncompleted count therefore covers "mb_open"
    /// alone.
    /// </summary>
    [Fact]
    public void A_challenge_with_an_open_entry_is_listed_only_as_a_completed_weekly_day()
    {
        using var list = new ListFixture();
        list.Controller.activeChallenges = ListFixture.Schedules();
        list.Controller.openEntries = [new PlayerOpenEntry { scheduleId = "s_entered" }, new PlayerOpenEntry { scheduleId = "s_day" }];

        list.Controller.InstantiateItems();

        Assert.Equal(["mb_open"], list.Listed());
        var weekly = list.Weekly.GetComponent<WeeklyItem>()!;
        Assert.True(list.Weekly.ActiveSelf);
        Assert.Equal(("pt_weekly_day", "s_day", true), (weekly.cd?.ID, weekly.scheduleId, weekly.isCompleted));
        Assert.Equal(1, list.Controller.currentUncompletedItems);
        Assert.False(list.Notice.ActiveSelf);
        // The schedule's entry period is written into the record.
        Assert.Equal(3, list.Game.Challenges.loadedChallenges.Single(c => c.ID == "mb_open").ChallengeSchedule.daysDuration);
    }

    /// <summary>
    /// activeChallenges is left unset, which is different from an empty list: the catalog is used
    /// instead. The tutorial's challenge is still held back, and with no weekly menu the weekly day
    /// becomes an ordinary item.
    /// </summary>
    [Fact]
    public void Without_a_schedule_list_every_catalog_challenge_is_listed_without_a_schedule_id()
    {
        using var list = new ListFixture();

        list.Controller.InstantiateItems();

        Assert.Equal(["mb_open", "mb_entered", "pt_weekly_day", "mb_unscheduled"], list.Listed());
        Assert.All(list.Controller.spawned, item => Assert.Equal("", item.scheduleId));
        Assert.False(list.Weekly.ActiveSelf);
    }

    /// <summary>
    /// An empty schedule list means that no runs are open, so there is no fallback to the catalog
    /// and the notice takes the place of the items.
    /// </summary>
    [Fact]
    public void Nothing_open_shows_the_no_entry_notice()
    {
        using var list = new ListFixture();
        list.Controller.activeChallenges = [];

        list.Controller.InstantiateItems();

        Assert.Empty(list.Controller.spawned);
        Assert.True(list.Notice.ActiveSelf);
    }

    /// <summary>
    /// Both completed ids start in the profile. "mb_entered" still has a run, so it is shown as
    /// display-only and kept; "mb_unscheduled" has none, so it is neither shown nor kept in the
    /// saved profile.
    /// </summary>
    [Fact]
    public void Finished_challenges_stay_under_their_header_while_open_and_leave_the_profile_after()
    {
        using var list = new ListFixture();
        list.Game.Storage.SaveProfile(new SavedProfile("chef") { completedChallenges = ["mb_entered", "mb_unscheduled"] });
        list.Controller.activeChallenges = ListFixture.Schedules();
        list.Controller.openEntries = [];

        list.Controller.InstantiateItems();

        Assert.Equal(["mb_open"], list.Listed());
        var finished = Assert.Single(list.Controller.spawned, i => i.displayOnly);
        Assert.Equal("mb_entered", finished.cd!.ID);
        Assert.True(list.Header!.ActiveSelf);
        Assert.Equal(["mb_entered"], list.Game.Storage.GetSavedProfile()!.completedChallenges);
    }

    /// <summary>
    /// The profile remembers which menu its completed days belong to. The saved "week_0" differs
    /// from the scheduled "week_1", so days 0 and 1 are dropped and the new id is stored.
    /// </summary>
    [Fact]
    public void A_new_weekly_menu_clears_the_days_completed_in_the_last_one()
    {
        using var list = new ListFixture();
        list.Game.Storage.SaveProfile(new SavedProfile("chef") { weeklyID = "week_0", completedWeekly = [0, 1] });
        list.Controller.activeChallenges = ListFixture.Schedules();

        list.Controller.InstantiateItems();

        var profile = list.Game.Storage.GetSavedProfile()!;
        Assert.Equal("week_1", profile.weeklyID);
        Assert.Empty(profile.completedWeekly);
    }

    [Fact]
    public void A_second_tap_before_the_details_open_does_nothing()
    {
        using var list = new ListFixture();
        list.Game.Boot.AddStarted<SceneMono>();
        list.Controller.activeChallenges = ListFixture.Schedules();
        list.Controller.openEntries = [];
        list.Controller.InstantiateItems();
        var first = list.Controller.spawned[0];
        var second = list.Controller.spawned[1];
        // Static state may be left over from another test, so it is cleared before the taps and
        // again at the end.
        ChallengeItem.isLoading = false;

        first.LoadThisChallenge();
        second.LoadThisChallenge();

        // Had the second tap been accepted, its challenge would have replaced the first one here.
        Assert.Equal(first.cd, list.Game.Challenges.LoadedChallenge);
        ChallengeItem.isLoading = false;
    }

    /// <summary>
    /// The tap comes while SceneMono is already busy. If it left isLoading set, later taps would be
    /// ignored just like the second tap in the test above, so the flag must be down again once the
    /// transition has ended.
    /// </summary>
    [Fact]
    public void A_tap_while_another_transition_runs_leaves_the_list_tappable_once_it_is_over()
    {
        using var list = new ListFixture();
        var scenes = list.Game.Boot.AddStarted<SceneMono>();
        list.Controller.activeChallenges = ListFixture.Schedules();
        list.Controller.openEntries = [];
        list.Controller.InstantiateItems();
        ChallengeItem.isLoading = false;
        scenes.isloading = true;

        list.Controller.spawned[0].LoadThisChallenge();
        list.Game.Frame();
        scenes.isloading = false;
        for (var i = 0; i < 30; i++)
            list.Game.Frame();

        Assert.False(ChallengeItem.isLoading);
    }

    /// <summary>
    /// Columns are the saved tutorial stage (null for no tutorial manager), whether the tutorial's
    /// challenge is in the completed list, the ids on offer and the finished ids. At stage 0 it is
    /// the sole offer, at stage 3 it joins the others or moves to the finished ones, and at stage 4
    /// it is gone. Without a manager it is not shown even when completed.
    /// </summary>
    public static TheoryData<int?, bool, string[], string[]> TutorialStages => new()
    {
        { null, false, ["mb_open"], [] },
        { null, true, ["mb_open"], [] },
        { 4, false, ["mb_open"], [] },
        { 3, false, [ListFixture.TutorialChallenge, "mb_open"], [] },
        { 3, true, ["mb_open"], [ListFixture.TutorialChallenge] },
        { 0, false, [ListFixture.TutorialChallenge], [] },
    };

    [Theory]
    [MemberData(nameof(TutorialStages))]
    public void The_tutorial_s_challenge_is_offered_only_while_the_main_tutorial_runs(int? stage, bool submitted, string[] listed, string[] finished)
    {
        using var list = new ListFixture();
        if (stage is { } index)
            list.TutorialAt(index);
        if (submitted)
            list.Game.Storage.SaveProfile(new SavedProfile("chef") { completedChallenges = [ListFixture.TutorialChallenge] });
        list.Controller.activeChallenges = ListFixture.Schedules();
        // This open entry keeps "mb_entered" out of the list in each row, so the expected ids vary
        // with the tutorial alone.
        list.Controller.openEntries = [new PlayerOpenEntry { scheduleId = "s_entered" }];

        list.Controller.InstantiateItems();

        Assert.Equal(listed, list.Listed());
        Assert.Equal(finished, list.Finished());
    }

    /// <summary>
    /// The run ends are staggered so that each clock step crosses a known limit: 30 minutes for
    /// "mb_entered", 1 hour for the weekly day, 49 hours for "mb_open" and 3 days for the run added
    /// later. InstantiateItems is called once; later changes come from the frames.
    /// </summary>
    [Fact]
    public void While_the_list_is_open_the_days_left_follow_the_clock_and_a_run_that_stops_taking_entries_leaves_it()
    {
        using var list = new ListFixture();
        var localisation = new Localisation();
        localisation.LoadTermTable("en", """
            { "language": "English", "code": "en", "terms": { "CHALLENGE_DaysLeft": "{DAYS} days left", "CHALLENGE_DayLeft": "{DAYS} day left" } }
            """);
        // Set before the items are made, since their days-left text is built from these terms.
        list.Game.World.SetService(localisation);
        var now = list.Game.Clock.Now.UtcDateTime;
        list.Controller.activeChallenges =
        [
            new() { id = "s_open", challengeId = "mb_open", startDT = now.AddDays(-1), startVoteDT = now.AddHours(49) },
            new() { id = "s_entered", challengeId = "mb_entered", startDT = now.AddDays(-1), startVoteDT = now.AddMinutes(30) },
            new() { id = "s_gone", challengeId = "mb_unscheduled", startDT = now.AddDays(-3), startVoteDT = now.AddMinutes(-1) },
            new() { id = "s_day", challengeId = "pt_weekly_day", weeklyId = "week_1", startDT = now.AddHours(-1), startVoteDT = now.AddHours(1) },
            new() { id = "week_1", challengeId = ChallengeSceneController.WeeklyMenuChallengeId, startDT = now.AddDays(-1), startVoteDT = now.AddDays(6) },
        ];
        list.Controller.openEntries = [];
        list.Controller.InstantiateItems();
        // Single throws when the challenge is missing or listed twice, so this also checks that a
        // refresh leaves no duplicate item.
        string DaysOf(string id) => list.Controller.spawned.Single(i => i.cd!.ID == id).daysText!.DisplayedText;
        // Moves the clock first and then runs 70 frames, giving the list's own updates time to
        // notice the change.
        void Pass(TimeSpan time)
        {
            list.Game.Clock.Now += time;
            for (var frame = 0; frame < 70; frame++)
                list.Game.Frame();
        }

        // A run that had already stopped taking entries (a list fetched earlier) is not offered.
        Assert.Equal(["mb_open", "mb_entered"], list.Listed());
        // 49 hours hold two whole days; the odd hour is not rounded up.
        Assert.Equal("2 days left", DaysOf("mb_open"));
        Assert.True(list.Weekly.ActiveSelf);

        // The runs open by then are asked for again (this list has no backend and keeps its schedule list, which
        // has meanwhile taken a new run).
        list.Controller.activeChallenges!.Add(new ChallengeSchedInfo { id = "s_new", challengeId = "mb_unscheduled", startDT = now, startVoteDT = now.AddDays(3) });
        // At 31 minutes "mb_entered" has closed and the new run has come in, while the weekly day
        // still has 29 minutes left.
        Pass(TimeSpan.FromMinutes(31));
        Assert.Equal(["mb_open", "mb_unscheduled"], list.Listed());
        Assert.True(list.Weekly.ActiveSelf);
        Assert.False(list.Notice.ActiveSelf);

        // Now 24 hours 31 minutes in, "mb_open" has 24 hours 29 minutes left, hence the singular
        // text. The weekly object goes because its day has closed, although the menu itself runs
        // for 6 days.
        Pass(TimeSpan.FromDays(1));
        Assert.Equal("1 day left", DaysOf("mb_open"));
        Assert.False(list.Weekly.ActiveSelf);

        // 49 hours 31 minutes in, just past the end of "mb_open"; the added run of 72 hours is
        // still open until the next step.
        Pass(TimeSpan.FromHours(25));
        Assert.Equal(["mb_unscheduled"], list.Listed());
        Pass(TimeSpan.FromDays(2));
        Assert.Empty(list.Listed());
        Assert.True(list.Notice.ActiveSelf);
    }
}
