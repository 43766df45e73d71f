using Garnish.Client.Backend;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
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
    private const string BurgerBlitz = "pt_burger_blitz";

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
        game.Tap("GridButton");

        game.Tap("ShutterButton");
        Assert.Equal((false, true), (game.IsShown("PhotoGroup"), game.IsShown("ConfirmGroup")));
        game.Shot("submit-1-confirm");
        game.Tap("UsePhotoButton");
        game.Game.WaitUntil(() => game.State.CurrentSequence == PlatingSequence.Submit, 300, "the submit step");

        var path = Path.Combine(game.World.RequireService<Engine.Services.AppPaths>().DataFolder, "Snapshots", BurgerBlitz + ".jpg");
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        var file = Picture.Decode("check", bytes);
        var (_, _, width, height) = ScreenCapture.ToPixels(PlatingLayout.FramingRect, game.World.Screen);
        Assert.Equal((width, height), (file.Width, file.Height));
        var shown = game.Component<Image>("Photograph").Sprite!.Picture;
        Assert.Equal(file.Rgba, shown.Rgba);
        // The grid and the corner marks were hidden for the photograph: its middle is the plate, not a grid line.
        Assert.NotEqual(FramingControls.GridColour.R, file.GetPixel(width / 3, height / 2).R);

        Assert.True(game.IsShown("SubmitPanel"));
        var rows = game.World.FindObjectsOfType<RequirementRow>().Where(r => r.GameObject.Transform.Parent?.GameObject.Name == "Rows").ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal((true, false), (r.passMark!.ActiveSelf, r.failMark!.ActiveSelf)));
        game.Shot("submit-2-requirements");
    }

    [Fact]
    public void A_plate_missing_a_requirement_shows_its_failed_mark_and_counts_no_weekly_day()
    {
        using var game = new PlatingGame();
        game.Enter(BurgerBlitz);
        using (game.World.MakeCurrent())
            game.Challenges.LoadWeekly(new ChallengeSchedInfo { id = "week-1", title = "Burger week", startDT = DateTime.Now.Date });
        game.Tap("StartingPin_0");
        game.Tap("FoodItem_plate_round_ivory");
        TakePhotograph(game);

        var marks = game.World.FindObjectsOfType<RequirementRow>().Where(r => r.GameObject.Transform.Parent?.GameObject.Name == "Rows")
            .Select(r => (r.passMark!.ActiveSelf, r.failMark!.ActiveSelf)).ToList();
        Assert.Equal(new List<(bool, bool)> { (false, true), (false, true) }, marks);
        game.Tap("SubmitButton");

        Assert.True(game.IsShown("SubmissionFailText"));
        Assert.False(game.IsShown(SubmitPanel.SuccessName));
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
        var wallet = Enum.GetValues<CurrencyType>().ToDictionary(c => c, game.Wallet.RetrieveCurrency);
        var pantry = game.Inventory.GetInventory().ToDictionary(l => l.itemId, l => l.quantity);

        game.Tap("SubmitButton");

        Assert.True(game.IsShown("NotKeptText"));
        Assert.Contains("nothing was submitted", game.Game.TextOf("NotKeptText"));
        Assert.False(game.IsShown(SubmitPanel.SuccessName));
        Assert.False(game.State.hasSubmitted);
        Assert.Equal(wallet, Enum.GetValues<CurrencyType>().ToDictionary(c => c, game.Wallet.RetrieveCurrency));
        Assert.Equal(pantry, game.Inventory.GetInventory().ToDictionary(l => l.itemId, l => l.quantity));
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
        int Used() => game.Inventory.effectsUsed.Values.Sum(e => e.usedCount);

        for (var i = 0; i < 3; i++)
            game.Tap("StickerButton");
        var editor = game.World.FindObjectOfType<StickerController>()!;
        Assert.Equal(3, editor.StickerCount);
        Assert.Equal(3, Used());
        game.Shot("submit-5-stickers");

        var input = (Engine.Input.InputSystem)game.World.Input!;
        var top = editor.instantiatedStickers[^1];
        RectTransform Rect(StickerObject sticker) => (RectTransform)sticker.Transform;
        void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, bool pinch = false)
        {
            using (game.World.MakeCurrent())
                input.InjectDrag(from, to, 12, pinch);
            game.Game.Step(20);
        }

        var start = Rect(top).WorldCentre;
        Drag(start, start + new System.Numerics.Vector2(-200, 150));
        Assert.Equal(new System.Numerics.Vector2(-200, 150), Rect(top).WorldCentre - start);

        // A Ctrl-drag is two fingers spreading and turning around the press point.
        var at = Rect(top).WorldCentre;
        Drag(at, at + new System.Numerics.Vector2(120, 0), pinch: true);
        Assert.True(top.Transform.LocalScale.X > 1.1f, $"the pinch did not grow the sticker ({top.Transform.LocalScale})");
        var turned = top.Transform.LocalRotation;
        Drag(at, at + new System.Numerics.Vector2(0, 160), pinch: true);
        Assert.NotEqual(turned, top.Transform.LocalRotation);

        // Dragged far off the picture, it stays on its edge.
        Drag(Rect(top).WorldCentre, new System.Numerics.Vector2(2000, 3000));
        var window = PlatingLayout.FramingRect;
        Assert.Equal(new System.Numerics.Vector2(window.Right, window.Bottom), Rect(top).WorldCentre);

        // Dropped on the trash, it goes and its effect comes back.
        var placed = editor.instantiatedStickers.ToList();
        var other = placed.First(s => s != top);
        Drag(Rect(other).WorldCentre, ((RectTransform)game.World.Find("Trash")!.Transform).WorldCentre);
        Assert.Equal(2, editor.StickerCount);
        Assert.Single(placed, s => s.GameObject.IsDestroyed);
        Assert.False(top.GameObject.IsDestroyed);
        Assert.Equal(2, Used());
        game.Shot("submit-6-edited");

        // The photograph keeps them: they stay in use, to be used up with the plate.
        game.Tap("UsePhotoButton");
        game.Game.WaitUntil(() => game.State.CurrentSequence == PlatingSequence.Submit, 300, "the submit step");
        Assert.Equal(2, Used());
        game.Shot("submit-7-photo-with-stickers");
    }

    private static void TakePhotograph(PlatingGame game)
    {
        game.Tap("StepFrame");
        game.Tap("ShutterButton");
        game.Tap("UsePhotoButton");
        game.Game.WaitUntil(() => game.State.CurrentSequence == PlatingSequence.Submit, 300, "the submit step");
        game.Game.Step(5);
    }

    private static void PlateTheBurger(PlatingGame game)
    {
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
