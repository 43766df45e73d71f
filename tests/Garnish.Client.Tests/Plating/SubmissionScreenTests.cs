/*
 * Takes a plated burger through framing, the photograph and submission, then reads the outcome
 * from the screen, the saved file, the wallet, the pantry, the profile and the analytics. The
 * usual path is PlateTheBurger, TakePhotograph and a tap on SubmitButton. A test that needs a
 * successful submission calls KeepEntries before entering the table, because without it a passing
 * plate is turned away. The requirement row tests use a canvas of their own and skip the table.
 * Analytics are checked through a test double set as a service and through the event log on disk.
 */
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
using Garnish.Client.Progression.Road;
using Garnish.Client.Scenes.Profile;
using Garnish.Client.Tests.Economy;
using Garnish.Client.Scenes.Plating;
using Garnish.Client.Submission;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Capture;
using Garnish.Engine.Media;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Plating;

/// <summary>
/// Framing, the photograph and the submission screen with the real content, headless. This game has no
/// backend manager, so no entry can be kept for sending: the plate must then count for nothing. The frames
/// are kept (bin/.../screenshots/plating/) for review.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class SubmissionScreenTests
{
    /// <summary>
    /// The id is also the snapshot's file name and the last part of the menu completion event.
    /// </summary>
    private const string BurgerBlitz = "pt_burger_blitz";

    /// <summary>
    /// Follows one photograph from the shutter to the submit panel, comparing the saved file with
    /// the framing window's size and with the picture shown.
    /// </summary>
    [Fact]
    public void The_shutter_and_confirm_photograph_the_framing_window_and_the_submit_step_shows_that_file_and_the_requirement_marks()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        PlateTheBurger(game);
        game.Tap("StepFrame");
        Assert.True(game.IsShown("PhotoGroup"));
        Assert.False(game.IsShown("ConfirmGroup"));

        // The toggle steps through the grids, the first press showing the second.
        game.Tap("GridButton");
        Assert.Equal((true, false, "Thirds"), (game.IsShown("GridThirds"), game.IsShown("GridNone"), game.Game.TextOf("GridCaption1")));
        game.Tap("GridButton");
        game.Tap("GridButton");
        Assert.True(game.IsShown("GridNone"));
        // Moves off the empty grid again, so that a grid is up when the shutter is pressed;
        // otherwise the pixel check further down would prove nothing.
        game.Tap("GridButton");

        game.Tap("ShutterButton");
        Assert.Equal((false, true), (game.IsShown("PhotoGroup"), game.IsShown("ConfirmGroup")));
        game.Shot("submit-1-confirm");
        game.Tap("UsePhotoButton");
        // The step changes some time after the tap, once the photograph is done, so the test waits
        // for it with a limit of 300.
        game.Game.WaitUntil(() => game.State.CurrentSequence == PlatingSequence.Submit, 300, "the submit step");

        var path = Path.Combine(game.World.RequireService<Engine.Services.AppPaths>().DataFolder, "Snapshots", BurgerBlitz + ".jpg");
        var bytes = File.ReadAllBytes(path);
        // These two bytes open every JPEG file, so the content matches the extension.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        var file = Picture.Decode("check", bytes);
        // Converts the framing rectangle to pixels of the current screen; the file must be exactly
        // that large, neither the full screen nor a scaled copy.
        var (_, _, width, height) = ScreenCapture.ToPixels(PlatingLayout.FramingRect, game.World.Screen);
        Assert.Equal((width, height), (file.Width, file.Height));
        var shown = game.Component<Image>("Photograph").Sprite!.Picture;
        // JPEG loses detail, so the pixels can be expected to match only if the panel shows the
        // picture decoded from the file and not the capture in memory.
        Assert.Equal(file.Rgba, shown.Rgba);
        // The grid and the corner marks were hidden for the photograph: its middle is the plate, not a grid line.
        Assert.NotEqual(FramingControls.GridColour.R, file.GetPixel(width / 3, height / 2).R);

        Assert.True(game.IsShown("SubmitPanel"));
        // Requirement rows are used on other displays too; the parent's name keeps just those of
        // the submit panel.
        var rows = game.World.FindObjectsOfType<RequirementRow>().Where(r => r.GameObject.Transform.Parent?.GameObject.Name == "Rows").ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal((true, false), (r.passMark!.ActiveSelf, r.failMark!.ActiveSelf)));
        game.Shot("submit-2-requirements");
    }

    /// <summary>
    /// A plate without food can be framed and photographed, so the failure shows up only on the
    /// submit panel.
    /// </summary>
    [Fact]
    public void A_plate_missing_a_requirement_shows_its_failed_mark_and_counts_no_weekly_day()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        // The week starts today, which makes this its first day; a wrongly counted day would
        // therefore appear in the profile.
        using (game.World.MakeCurrent())
            game.Challenges.LoadWeekly(new ChallengeSchedInfo { id = "week-1", title = "Burger week", startDT = DateTime.Now.Date });
        game.Tap("StartingPin_0");
        game.Tap("FoodItem_plate_round_ivory");
        TakePhotograph(game);

        var marks = game.World.FindObjectsOfType<RequirementRow>().Where(r => r.GameObject.Transform.Parent?.GameObject.Name == "Rows")
            .Select(r => (r.passMark!.ActiveSelf, r.failMark!.ActiveSelf)).ToList();
        // Two requirements, each with its pass mark off and its fail mark on.
        Assert.Equal(new List<(bool, bool)> { (false, true), (false, true) }, marks);
        game.Tap("SubmitButton");

        Assert.True(game.IsShown("SubmissionFailText"));
        Assert.False(game.IsShown(SubmitPanel.SuccessName));
        // A profile that was never saved counts as one with no completed days.
        Assert.Empty(game.Storage.GetSavedProfile()?.completedWeekly ?? []);
        game.Shot("submit-3-failed");
    }

    [Fact]
    public void A_passing_plate_whose_entry_cannot_be_kept_is_not_rewarded_consumed_or_counted()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        using (game.World.MakeCurrent())
            game.Challenges.LoadWeekly(new ChallengeSchedInfo { id = "week-1", title = "Burger week", startDT = DateTime.Now.Date });
        PlateTheBurger(game);
        TakePhotograph(game);
        // Balances and stock are recorded after the photograph and just before submitting, so any
        // difference later comes from the submission alone.
        var wallet = Enum.GetValues<CurrencyType>().ToDictionary(c => c, game.Wallet.RetrieveCurrency);
        var pantry = game.Inventory.GetInventory().ToDictionary(l => l.itemId, l => l.quantity);

        game.Tap("SubmitButton");

        Assert.True(game.IsShown("NotKeptText"));
        Assert.Contains("nothing was submitted", game.Game.TextOf("NotKeptText"));
        Assert.False(game.IsShown(SubmitPanel.SuccessName));
        // The attempt does not count as submitted.
        Assert.False(game.State.hasSubmitted);
        Assert.Equal(wallet, Enum.GetValues<CurrencyType>().ToDictionary(c => c, game.Wallet.RetrieveCurrency));
        Assert.Equal(pantry, game.Inventory.GetInventory().ToDictionary(l => l.itemId, l => l.quantity));
        // The items remain in use on the plate: they are neither consumed nor handed back.
        Assert.NotEmpty(game.Inventory.itemsUsed);
        Assert.Empty(game.Storage.GetSavedProfile()?.completedWeekly ?? []);
        game.Shot("submit-4-not-kept");
    }

    [Fact]
    public void Stickers_from_the_pantrys_effects_are_placed_dragged_pinched_twisted_kept_on_the_picture_and_trashed()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        PlateTheBurger(game);
        game.Tap("StepFrame");
        game.Tap("ShutterButton");
        Assert.NotEmpty(game.World.FindObjectsOfType<StickerButton>());
        // Adds up the uses of all effects, because several stickers can come from one effect and
        // then share a single entry.
        int Used() => game.Inventory.effectsUsed.Values.Sum(e => e.usedCount);

        // Three stickers leave one to edit, one to throw away and one that is not touched.
        for (var i = 0; i < 3; i++)
            game.Tap("StickerButton");
        var editor = game.World.FindObjectOfType<StickerController>()!;
        Assert.Equal(3, editor.StickerCount);
        Assert.Equal(3, Used());
        game.Shot("submit-5-stickers");

        var input = (Engine.Input.InputSystem)game.World.Input!;
        // The newest sticker is last in the list and is the one edited below.
        var top = editor.instantiatedStickers[^1];
        RectTransform Rect(StickerObject sticker) => (RectTransform)sticker.Transform;
        // Runs a complete gesture: the drag is injected with a count of 12, and the 20 steps after
        // it let the editor finish before anything is measured.
        void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, bool pinch = false)
        {
            using (game.World.MakeCurrent())
                input.InjectDrag(from, to, 12, pinch);
            game.Game.Step(20);
        }

        var start = Rect(top).WorldCentre;
        Drag(start, start + new System.Numerics.Vector2(-200, 150));
        // The sticker's centre must move by exactly the distance of the drag.
        Assert.Equal(new System.Numerics.Vector2(-200, 150), Rect(top).WorldCentre - start);

        // A Ctrl-drag is two fingers spreading and turning around the press point.
        var at = Rect(top).WorldCentre;
        // The sideways pinch spreads the fingers, which should grow the sticker by more than a
        // tenth.
        Drag(at, at + new System.Numerics.Vector2(120, 0), pinch: true);
        Assert.True(top.Transform.LocalScale.X > 1.1f, $"the pinch did not grow the sticker ({top.Transform.LocalScale})");
        var turned = top.Transform.LocalRotation;
        // This pinch runs vertically from the same point to turn the sticker; the rotation was
        // noted after the first pinch, so only this one is judged.
        Drag(at, at + new System.Numerics.Vector2(0, 160), pinch: true);
        Assert.NotEqual(turned, top.Transform.LocalRotation);

        // Dragged far off the picture, it stays on its edge.
        Drag(Rect(top).WorldCentre, new System.Numerics.Vector2(2000, 3000));
        var window = PlatingLayout.FramingRect;
        // The target lies past the window both to the right and below, so the centre stops at the
        // bottom right corner.
        Assert.Equal(new System.Numerics.Vector2(window.Right, window.Bottom), Rect(top).WorldCentre);

        // Dropped on the trash, it goes and its effect comes back.
        var placed = editor.instantiatedStickers.ToList();
        // The list is copied beforehand because the editor's own list loses the trashed sticker.
        var other = placed.First(s => s != top);
        Drag(Rect(other).WorldCentre, ((RectTransform)game.World.Find("Trash")!.Transform).WorldCentre);
        Assert.Equal(2, editor.StickerCount);
        // Exactly one of the three is gone, without saying which: untouched stickers may lie on
        // top of each other, so the drag can catch either of them.
        Assert.Single(placed, s => s.GameObject.IsDestroyed);
        Assert.False(top.GameObject.IsDestroyed);
        Assert.Equal(2, Used());
        game.Shot("submit-6-edited");

        // The photograph keeps them: they stay in use, to be used up with the plate.
        game.Tap("UsePhotoButton");
        game.Game.WaitUntil(() => game.State.CurrentSequence == PlatingSequence.Submit, 300, "the submit step");
        // Taking the photograph neither returns the two remaining effects nor counts them again.
        Assert.Equal(2, Used());
        game.Shot("submit-7-photo-with-stickers");
    }

    [Fact]
    public void The_success_card_fills_the_experience_bar_with_the_gain_and_announces_the_level_reached()
    {
        // 50 of level 1's 100; the burger's 70 ends 20 into level 2, whose band is 140 and which has rewards.
        using var game = new PlatingGame(seed: storage => storage.SavePlayerCurrency(new Dictionary<CurrencyType, int> { [CurrencyType.gold] = 500, [CurrencyType.exp] = 50 }));
        // Without this the submission would be refused and no success card would appear.
        KeepEntries(game);
        game.Enter(BurgerBlitz);
        PlateTheBurger(game);
        TakePhotograph(game);

        game.Tap("SubmitButton");
        var bar = game.World.Find(SubmitPanel.SuccessName)!.GetComponentInChildren<ExpSlide>()!;
        Assert.NotNull(bar);
        // The claimable state is passed through while the bar fills and may be over by the end, so
        // the state is recorded at each check of the wait.
        var states = new List<string?>();
        game.Game.WaitUntil(() =>
        {
            states.Add(bar.anim!.CurrentState);
            // Ends the wait when the bar starts to hide, by which time its texts and fill have
            // their final values.
            return bar.startedHide;
        }, 600, "the experience bar to fill");

        Assert.Contains(ExpSlide.ClaimableState, states);
        Assert.True(game.IsShown("LevelUpBanner"));
        Assert.Equal(("2", "20 / 140"), (bar.curLevelDisplay!.Value, bar.expCurMaxDisplay!.Value));
        // The fill is the share of the new level's band, about 0.143, compared to three decimals.
        Assert.Equal(20 / 140f, bar.expFill!.FillAmount, 3);
        game.Game.Step(120);
        game.Shot("submit-8-level-up");
    }

    /// <summary>
    /// The columns are a label for the test's name, the index of the menu day that falls on today,
    /// and whether this submission completes the menu.
    /// </summary>
    public static TheoryData<string, int, bool> WeeklyDays => new()
    {
        // A menu day on its own: the normal rewards, no bonus row and no completion.
        { "first day of two", 0, false },
        // The last missing day: the menu is complete, so the bonus row shows and the rewards are multiplied.
        { "last day of two", 1, true },
    };

    [Fact]
    public void A_placed_effect_sticker_is_used_up_and_reported_with_the_players_segmentation()
    {
        using var game = new PlatingGame();
        // Replaces the analytics service before the table is entered, so the sticker's event lands
        // in the double.
        var analytics = new CurrencyAnalyticsDouble();
        using (game.World.MakeCurrent())
            game.World.SetService<ICurrencyAnalytics>(analytics);
        game.Enter(BurgerBlitz);
        PlateTheBurger(game);
        game.Tap("StepFrame");
        game.Tap("ShutterButton");

        game.Tap("StickerButton");

        // One tap uses one effect, and the event must name that same effect.
        var used = Assert.Single(game.Inventory.effectsUsed.Keys);
        var applied = Assert.Single(analytics.Events, e => e.Name == "stickerApplied");
        Assert.Equal(used, applied.Parameters["sticker"]);
        Assert.True(applied.Parameters.ContainsKey("pspA"), "no segmentation groups on the event");
    }

    [Theory]
    [MemberData(nameof(WeeklyDays))]
    public void A_weekly_day_stacks_the_success_card_without_gaps_and_a_completed_menu_is_reported_once(string day, int today, bool completes)
    {
        // The label only makes the case readable in the test's name.
        _ = day;
        using var game = new PlatingGame();
        KeepEntries(game);
        var analytics = new CurrencyAnalyticsDouble();
        using (game.World.MakeCurrent())
        {
            game.World.SetService<ICurrencyAnalytics>(analytics);
            var profile = game.Storage.GetSavedProfile() ?? new Client.Storage.SavedProfile();
            // On the second day, day 0 is already stored as done, so this submission is the last
            // one missing.
            profile.completedWeekly = today == 1 ? [0] : [];
            game.Storage.SaveProfile(profile);
            // A menu of two days whose second challenge is the burger.
            game.Challenges.weeklyCount = 2;
            game.Challenges.weeklyChallenges = [new ChallengeSchedInfo { challengeId = "mb_first_day" }, new ChallengeSchedInfo { challengeId = BurgerBlitz }];
        }
        game.Enter(BurgerBlitz);
        // Moves the start back by the day's index: with 1 the week began yesterday, so today is
        // its second day.
        using (game.World.MakeCurrent())
            game.Challenges.LoadWeekly(new ChallengeSchedInfo { id = "week-1", title = "Burger week", startDT = DateTime.Now.Date.AddDays(-today) });
        PlateTheBurger(game);
        TakePhotograph(game);
        var gold = game.Wallet.RetrieveCurrency(CurrencyType.gold);
        // An ordinary day pays the plain reward; the menu's multiplier applies only when the
        // submission completes it.
        var multiplier = completes ? game.Challenges.WeeklyMult : 1;

        game.Tap("SubmitButton");
        game.Game.Step(10);

        // The burger pays 70 gold, times the multiplier; the experience gain below follows the
        // same rule.
        Assert.Equal(gold + 70 * multiplier, game.Wallet.RetrieveCurrency(CurrencyType.gold));
        var bar = game.World.Find(SubmitPanel.SuccessName)!.GetComponentInChildren<ExpSlide>()!;
        Assert.Equal(70 * multiplier, bar.targetExp - bar.initialExp);
        Assert.Equal(completes, game.IsShown("WeeklyBonus"));
        var completed = analytics.Events.Where(e => e.Name == "weeklyMenuCompleted").ToList();
        Assert.Equal(completes ? 1 : 0, completed.Count);
        // A property that was never set reads as 0, which is what an unfinished menu expects.
        Assert.Equal(completes ? 1 : 0, analytics.Properties.GetValueOrDefault("weeklyMenusCompleted"));
        var design = DesignEvents(game);
        // The design event is read back from the log on disk, not from the double.
        Assert.Equal(completes ? 1 : 0, design.Count(e => e == "Menu:Complete:" + BurgerBlitz));
        if (completes)
        {
            var parameters = completed[0].Parameters;
            // The event names the menu's first and last challenge and its number of days.
            Assert.Equal(("mb_first_day", BurgerBlitz, 2), (parameters["startingChallenge"], parameters["endlingChallenge"], parameters["totalChallenges"]));
            Assert.True(parameters.ContainsKey("pspA"), "no segmentation groups on the event");
        }

        // Each shown row follows the one above at the same spacing, whether or not the bonus row is there.
        var rows = new[] { "Rewards", "WeeklyBonus", SubmitPanel.ExpRowName, "DaysText", "UploadStatus" }
            .Select(name => game.World.Find(name)?.Transform as RectTransform).OfType<RectTransform>().ToList();
        // Rows that are not found drop out of the list, so a day without the bonus row has four
        // and a completed menu five.
        Assert.Equal(completes ? 5 : 4, rows.Count);
        // Pairs each row with the next one down and measures from the bottom of the upper to the
        // top of the lower. Equal spacing leaves one distinct value; gaps of 12, 12 and 40 would
        // leave two and fail.
        var gaps = rows.Zip(rows.Skip(1), (above, below) => MathF.Round(below.WorldRect.Y - above.WorldRect.Bottom)).Distinct().ToList();
        Assert.Single(gaps);
        game.Shot(completes ? "submit-9-weekly-complete" : "submit-9-weekly-day");
    }

    // (the loaded challenge's type, whether the player has entered it, whether its requirement shows)
    public static TheoryData<ChallengeType, bool, bool> SecretRequirements => new()
    {
        { ChallengeType.MysteryBox, false, false },
        { ChallengeType.MysteryBox, true, true },
        { ChallengeType.PressureTest, false, true },
    };

    /// <summary>
    /// Only the mystery box hides its requirement; the third case shows that another type reveals
    /// it without any saved attempt.
    /// </summary>
    [Theory]
    [MemberData(nameof(SecretRequirements))]
    public void A_mystery_box_keeps_its_requirement_a_secret_until_the_player_has_entered_it(ChallengeType type, bool entered, bool shown)
    {
        using var game = new PlatingGame();
        RequirementRow row;
        using (game.World.MakeCurrent())
        {
            var challenge = game.Challenges.LoadedChallenges.First(c => c.ChallengeType == type);
            game.Challenges.loadedChallenge = challenge;
            // A saved attempt is what counts as having entered, and it must exist before the row
            // is set.
            if (entered)
                game.Storage.SaveChallengeData(challenge.ID, 0, 0, false);
            var canvas = UI.Kit.UiKit.Canvas("RowTestCanvas", 50);
            row = Scenes.Details.ChallengeDetailsPopupScene.RequirementRowTemplate(canvas.Transform);
            row.Set("burger_stack", 2);
        }
        game.Game.Step(2);

        // The icon and the count appear together, and the unknown mark shows exactly when they do
        // not.
        Assert.Equal((shown, shown, !shown), (row.icon!.GameObject.ActiveSelf, row.countText!.GameObject.ActiveSelf, row.unknownDisplay!.ActiveSelf));
    }

    [Fact]
    public void The_tables_challenge_card_reveals_a_mystery_boxs_requirement_once_the_attempt_is_saved()
    {
        using var game = new PlatingGame();
        // Takes a box with at least one requirement, so that the first row read below exists.
        var box = game.Challenges.LoadedChallenges.First(c => c.ChallengeType == ChallengeType.MysteryBox && c.ChallengeDetails.submissionReq.Count > 0);
        // The table is built under the intro, before the attempt's first save.
        game.Enter(box);
        // The attempt is saved after the table was built, so the card must look it up when it
        // opens rather than keep an earlier answer.
        using (game.World.MakeCurrent())
            game.Storage.SaveChallengeData(box.ID, 0, 0, false);

        game.Tap("InfoButton");

        var row = game.World.FindObjectOfType<InfoDisplay>()!.reqDisplays[0];
        // The icon is checked through its parents as well, because it must really be visible on
        // the open card.
        Assert.Equal((true, false), (row.icon!.GameObject.ActiveInHierarchy, row.unknownDisplay!.ActiveSelf));
    }

    [Fact]
    public void A_requirement_row_for_an_item_the_catalog_does_not_know_shows_the_unknown_mark_instead_of_an_earlier_picture()
    {
        using var game = new PlatingGame();
        RequirementRow row;
        using (game.World.MakeCurrent())
        {
            var canvas = UI.Kit.UiKit.Canvas("RowTestCanvas", 50);
            row = Scenes.Details.ChallengeDetailsPopupScene.RequirementRowTemplate(canvas.Transform);
            // A known item comes first so that the row has a picture which could wrongly be left
            // over.
            row.Set("burger_stack", 1, true);
        }
        game.Game.Step(2);
        Assert.Equal(("burger_stack", false), (row.icon!.Sprite?.Name, row.unknownDisplay!.ActiveSelf));

        // The row is reused for the next challenge's requirement, whose item no catalog has.
        using (game.World.MakeCurrent())
            row.Set("no_such_item", 2, false);
        game.Game.Step(2);

        Assert.False(row.icon.GameObject.ActiveSelf, $"the row still shows {row.icon.Sprite?.Name}");
        Assert.True(row.unknownDisplay.ActiveSelf);
        // The count and the fail mark still follow the call; only the picture gives way to the
        // unknown mark.
        Assert.Equal("x2", row.countText!.Value);
        Assert.True(row.failMark!.ActiveSelf);

        using (game.World.MakeCurrent())
            row.Set("golden_fries", 1, true);
        // Checked without a step in between: setting a known item restores the picture and clears
        // the mark at once.
        Assert.Equal(("golden_fries", true, false), (row.icon.Sprite?.Name, row.icon.GameObject.ActiveSelf, row.unknownDisplay.ActiveSelf));
    }

    // The design events the game-analytics service was sent, by id.
    private static List<string> DesignEvents(PlatingGame game)
    {
        // The log holds one JSON object per line and may not exist when no event was sent, which
        // gives an empty list. Only lines whose call is "design" are kept.
        var file = Path.Combine(game.World.RequireService<Engine.Services.AppPaths>().DataFolder, Client.Analytics.AnalyticsServiceLog.Folder, Client.Analytics.AnalyticsServiceLog.GameAnalytics + ".jsonl");
        return !File.Exists(file) ? [] : File.ReadLines(file).Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(root => root.GetProperty("call").GetString() == "design").Select(root => root.GetProperty("eventId").GetString()!).ToList();
    }

    // A backend manager that keeps submitted entries in its outbox; nothing here sends them.
    private static void KeepEntries(PlatingGame game)
    {
        // The component has to be created inside the current world; the steps after it let it
        // start before the table is entered.
        using (game.World.MakeCurrent())
            new Engine.Objects.GameObject(nameof(FirebaseMono)).AddComponent<FirebaseMono>();
        game.Game.Step(2);
    }

    private static void TakePhotograph(PlatingGame game)
    {
        // Needs at least a plate on the table, since the frame button is off without one. It ends
        // in the submit step, with a few more steps for the panel to settle.
        game.Tap("StepFrame");
        game.Tap("ShutterButton");
        game.Tap("UsePhotoButton");
        game.Game.WaitUntil(() => game.State.CurrentSequence == PlatingSequence.Submit, 300, "the submit step");
        game.Game.Step(5);
    }

    private static void PlateTheBurger(PlatingGame game)
    {
        // The plate comes first and each food before its toppings. The sauce is included, so
        // nothing is left to place before framing, and both of the challenge's requirements are
        // met.
        game.Tap("StartingPin_0");
        game.Tap("FoodItem_plate_round_ivory");
        game.Place("InitialPin_0_0", "burger_stack");
        game.Place("PlatingPin_0_0_0", "melty_cheese_wedge");
        game.Place("PlatingPin_0_0_1", "basil_flourish");
        game.Place("InitialPin_0_1", "golden_fries");
        game.Place("PlatingPin_0_1_0", "pinch_of_salt");
        game.Place("DecoPin_0", "silk_sauce_swoosh");
    }
}
