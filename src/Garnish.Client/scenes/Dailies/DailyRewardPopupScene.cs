/*
 * Builds three stacked canvases that one DailiesController drives: the week's grid, the mystery
 * box reveal and the claim panel. Build creates the controller with the grid first, then passes it
 * to BuildIntro and BuildClaim, which fill in its remaining references and attach its tap
 * handlers. The sorting orders 60, 62 and 64 keep the reveal above the grid and the claim panel
 * above both. Slot wires each day's box in the same way to its own DailyItemController. The
 * reveal's animation states are parsed from JSON once and kept in a static field for later builds.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Progression.Dailies;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Dailies;

/// <summary>The daily reward popup: the week of seven boxes, the mystery box reveal over it and the claim panel on top.</summary>
public static class DailyRewardPopupScene
{
    /// <summary>
    /// Taken from the controller's constant so that the name registered here and the one the
    /// controller declares cannot drift apart.
    /// </summary>
    public const string Name = DailiesController.SceneName;
    public const int PopupOrder = 60;
    public const int IntroOrder = 62;
    public const int ClaimOrder = 64;

    /// <summary>
    /// Four slots and three gaps of 24 take 4 * 204 + 72 = 888, which just fits the grid's width of
    /// 900. Widening a slot by more than 3 would push the first row past the grid.
    /// </summary>
    private static readonly Vector2 SlotSize = new(204, 280);

    /// <summary>The box arrives, opens (a bigger pop for a special box) and the panel fades when the claim panel comes.</summary>
    public const string IntroJson = """
        {
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [] },
            "DailyRewards_entry": { "tracks": [
              { "property": "alpha", "from": 0, "to": 1, "duration": 0.2 },
              { "path": "Stage/Box", "property": "scale", "from": [0.3, 0.3], "to": [1, 1], "duration": 0.45, "ease": "OutBack" } ] },
            "MysteryBox_open": { "tracks": [
              { "path": "Stage/Reveal", "property": "scale", "from": [0.2, 0.2], "to": [1, 1], "duration": 0.4, "ease": "OutBack" } ] },
            "MysteryBox_open_special": { "tracks": [
              { "path": "Stage/Reveal", "property": "scale", "from": [0.1, 0.1], "to": [1, 1], "duration": 0.6, "ease": "OutBack" },
              { "path": "Stage/Reveal", "property": "rotation", "from": -20, "to": 0, "duration": 0.6, "ease": "OutBack" } ] },
            "MysteryBox_out": { "tracks": [ { "property": "alpha", "to": 0, "duration": 0.2 } ] }
          }
        }
        """;

    /// <summary>
    /// Null until the first build, then reused by later builds, so the JSON is parsed once however
    /// often the popup is opened.
    /// </summary>
    private static AnimatorController? m_intro;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        // Fetched once here and passed down, since each helper needs sprites. The world and its
        // asset library must exist before this scene is built.
        var assets = World.Current!.RequireService<AssetLibrary>();

        var controller = PopupKit.Create<DailiesController>("DailyRewardCanvas", PopupOrder, new Vector2(980, 1140), out var card, out var animator);
        // The popup kit makes the animator with the canvas; the controller only receives it. The
        // reveal and the claim panel have animators of their own, stored in canvasAnim and
        // claimAnim.
        controller.anim = animator;
        PopupKit.Badge(card, assets.GetSprite("dailybox_normal"), Palette.Butter);

        var intro = UiKit.Node("IntroDisplay", card, new Vector2(0.5f, 0), new Vector2(880, 190), new Vector2(0, 130), new Vector2(0.5f, 0));
        controller.introDisplay = intro.GameObject;
        controller.introLoc = UiKit.Label(intro, ShellText.Term("DailyReward_intro"), 50, Palette.Tomato, Palette.TitleFont);

        var grid = UiKit.Node("Grid", card, new Vector2(0.5f, 0), new Vector2(900, 2 * SlotSize.Y + 30), new Vector2(0, 340), new Vector2(0.5f, 0));
        controller.gridDisplay = grid.GameObject;
        for (var i = 0; i < DailiesController.WeekLength; i++)
        {
            // The week splits into four boxes above and three below. Index 3 ends the first row
            // and index 4 starts the second at column 0; a longer week would need this split
            // changed, as inRow is fixed at 4 and 3.
            var row = i < 4 ? 0 : 1;
            var inRow = row == 0 ? 4 : 3;
            var column = row == 0 ? i : i - 4;
            // Subtracting half the row's span centres the row on x = 0. With a pitch of 204 + 24 =
            // 228, the first row lands at -342, -114, 114 and 342, and the second at -228, 0 and
            // 228.
            var x = (column - (inRow - 1) / 2f) * (SlotSize.X + 24);
            // The list is filled in day order, so index 0 is the first day. The y given is the
            // slot's centre: 140 for the first row and 450 for the second.
            controller.currWeekRewards.Add(Slot(grid, i, new Vector2(x, row * (SlotSize.Y + 30) + SlotSize.Y / 2), assets));
        }
        UiKit.Label(UiKit.Node("Hint", card, new Vector2(0.5f, 1), new Vector2(860, 70), new Vector2(0, -60), new Vector2(0.5f, 1)),
            ShellText.Term("UI_TapToOpen"), 38, Palette.Cinnamon);

        // Both helpers write into the controller and bind its methods, so they can only run once
        // PopupKit.Create has returned it.
        BuildIntro(controller, assets);
        BuildClaim(controller, assets);
        return null;
    }

    /// <summary>
    /// Builds one day's box and gives its item controller every part that changes with the day's
    /// state. The decorative cards have raycasts turned off, leaving the transparent tap layer to
    /// take the touch, and that layer is added last so that it covers the rest.
    /// </summary>
    private static DailyItemController Slot(RectTransform grid, int index, Vector2 centre, AssetLibrary assets)
    {
        var slot = UiKit.Node("Day" + (index + 1), grid, new Vector2(0.5f, 0), SlotSize, centre);
        var item = slot.GameObject.AddComponent<DailyItemController>();
        // The negative inset makes the glow 12 larger than the slot on each side, so its edge
        // shows around the card.
        var glow = UiKit.Fill("GodRays", slot, -12);
        UiKit.Card(glow, Palette.Butter, 46, shadow: false).RaycastTarget = false;
        item.godRayDisplay = glow.GameObject;
        UiKit.Card(slot, Palette.Cream, 34).RaycastTarget = false;
        item.dayText = UiKit.Label(UiKit.Node("DayText", slot, new Vector2(0.5f, 0), new Vector2(190, 54), new Vector2(0, 12), new Vector2(0.5f, 0)),
            ShellText.Term("DailyReward_Day"), 36, Palette.Cocoa, Palette.BoldFont);
        var picture = UiKit.Node("Picture", slot, new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 10));
        item.boxImage = UiKit.Picture(UiKit.Fill("Box", picture), assets.GetSprite("dailybox_normal"));
        // The item picture shares the box's place and starts inactive, so a fresh slot shows the
        // closed box.
        item.itemImage = UiKit.Picture(UiKit.Fill("Item", picture, 10), assets.GetSprite("dailybox_normal"));
        item.itemImage.GameObject.SetActive(false);
        // A half-transparent veil over the day label and picture. The reward text and the claimed
        // mark are created after it, so they stay above it.
        var veil = UiKit.Fill("Closed", slot);
        UiKit.Card(veil, Color32.FromHex("#FFF6EA99"), 34, shadow: false).RaycastTarget = false;
        item.closedDisplay = veil.GameObject;
        item.rewardLoc = UiKit.Label(UiKit.Node("RewardText", slot, new Vector2(0.5f, 1), new Vector2(190, 50), new Vector2(0, -10), new Vector2(0.5f, 1)),
            "x{VAL}", 36, Palette.Tomato, Palette.BoldFont);
        var claimed = UiKit.Node("Claimed", slot, new Vector2(1, 0), new Vector2(64, 64), new Vector2(-4, 4), new Vector2(1, 0));
        UiKit.Card(claimed, Palette.Basil, 32).RaycastTarget = false;
        UiKit.Picture(UiKit.Fill("Tick", claimed, 10), assets.GetSprite("sticker_thumbs_up"));
        item.claimedDisplay = claimed.GameObject;
        var tap = UiKit.Fill("TapButton", slot);
        var target = tap.GameObject.AddComponent<Image>();
        // The image is invisible but still needed: it gives the button a surface that spans the
        // whole slot.
        target.Color = Color32.Transparent;
        item.tapButton = tap.GameObject.AddComponent<Button>();
        item.tapButton.TargetGraphic = target;
        item.tapButton.OnClick.Add(item.OnTap);
        return item;
    }

    /// <summary>
    /// Builds the reveal on a canvas of its own so that it can fade and sit above the grid
    /// independently. The node names Stage, Box and Reveal are the paths used in IntroJson;
    /// renaming or reparenting one breaks the tracks that point at it.
    /// </summary>
    private static void BuildIntro(DailiesController controller, AssetLibrary assets)
    {
        var intro = UiKit.Canvas("DailyIntroCanvas", IntroOrder);
        // The fade tracks in IntroJson name no path and so act on this root; the group is what
        // lets one alpha value fade the whole canvas.
        intro.AddComponent<CanvasGroup>();
        PopupKit.Scrim("Scrim", intro.Transform);
        var stage = UiKit.Node("Stage", intro.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 900), new Vector2(0, -80));
        controller.boxImage = UiKit.Picture(UiKit.Node("Box", stage, new Vector2(0.5f, 0.5f), new Vector2(560, 560), Vector2.Zero), assets.GetSprite("dailybox_normal"));
        var reveal = UiKit.Node("Reveal", stage, new Vector2(0.5f, 0.5f), new Vector2(520, 520), Vector2.Zero);
        // The inset of -20 turns the 520 square into 560, and a corner radius of 280, half of
        // that, makes it a full circle. Changing the reveal's size means changing the radius too.
        controller.revealBG = UiKit.Card(UiKit.Fill("RevealBG", reveal, -20), Palette.Cocoa, 280, shadow: false);
        controller.revealImage = UiKit.Picture(UiKit.Fill("RevealImage", reveal, 40), assets.GetSprite("dailybox_normal"));
        // Hidden at first, so only the box shows until the controller turns the reward's picture
        // on.
        controller.revealImage.GameObject.SetActive(false);
        // The pill is the label's own object, drawn under its letters: it shows and hides with the reward's name.
        var text = UiKit.Node("RevealText", intro.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 140), new Vector2(0, 460));
        var pill = text.GameObject.AddComponent<Image>();
        pill.Color = Palette.Paper;
        pill.CornerRadius = 70;
        pill.RaycastTarget = false;
        controller.revealLoc = UiKit.Label(text, "", 60, Palette.Tomato, Palette.TitleFont);
        UiKit.Label(UiKit.Node("TapHint", intro.Transform, new Vector2(0.5f, 1), new Vector2(900, 80), new Vector2(0, -170), new Vector2(0.5f, 1)),
            ShellText.Term("UI_TapToContinue"), 44, Palette.Cream, Palette.BoldFont);
        // Created last and stretched over the canvas, so a tap anywhere during the reveal goes to
        // the controller's OnTap.
        var tapArea = UiKit.Fill("IntroTap", intro.Transform);
        var target = tapArea.GameObject.AddComponent<Image>();
        target.Color = Color32.Transparent;
        var tap = tapArea.GameObject.AddComponent<Button>();
        tap.TargetGraphic = target;
        tap.OnClick.Add(controller.OnTap);
        // The animator must sit on the canvas root, because the track paths start from there, as
        // in Stage/Box.
        controller.canvasAnim = intro.AddComponent<Animator>();
        controller.canvasAnim.Controller = m_intro ??= AnimatorController.Parse(IntroJson, "daily-intro");
        controller.introPanel = intro;
    }

    /// <summary>
    /// Builds the claim panel as a separate popup and hands its changing parts to the controller.
    /// The header and reward texts start empty and the picture starts as a plain box, so they must
    /// be filled in before the panel is shown.
    /// </summary>
    private static void BuildClaim(DailiesController controller, AssetLibrary assets)
    {
        var claim = PopupKit.Create("DailyClaimCanvas", ClaimOrder, new Vector2(860, 1060), out var card);
        controller.claimDisplay = claim;
        controller.claimAnim = claim.GetComponent<Animator>();
        // The claim canvas is a different object from the controller's, so the callback component
        // is pointed at the controller's object to reach it.
        claim.AddComponent<AnimationCallback>().target = controller.GameObject;
        controller.claimHeaderLoc = UiKit.Label(UiKit.Node("ClaimHeader", card, new Vector2(0.5f, 0), new Vector2(760, 150), new Vector2(0, 50), new Vector2(0.5f, 0)),
            "", 50, Palette.Tomato, Palette.TitleFont);
        var circle = UiKit.Node("ItemBG", card, new Vector2(0.5f, 0), new Vector2(380, 380), new Vector2(0, 220), new Vector2(0.5f, 0));
        // The disc takes its colour from the controller's defaultColor, so the component must
        // already exist. A radius of 190 on a 380 square makes it round.
        controller.itemBG = UiKit.Card(circle, controller.defaultColor, 190);
        controller.claimImage = UiKit.Picture(UiKit.Fill("ClaimImage", circle, 60), assets.GetSprite("dailybox_normal"));
        controller.claimLoc = UiKit.Label(UiKit.Node("ClaimText", card, new Vector2(0.5f, 0), new Vector2(760, 90), new Vector2(0, 630), new Vector2(0.5f, 0)),
            "", 58, Palette.Cocoa, Palette.BoldFont);
        // Both buttons hang under one node, so the controller can show or hide the pair by
        // switching a single object.
        var options = UiKit.Node("DailyOptions", card, new Vector2(0.5f, 1), new Vector2(760, 250), new Vector2(0, -50), new Vector2(0.5f, 1));
        controller.dailyOptions = options.GameObject;
        controller.doubleButton = UiKit.Button(options, "DoubleButton", ShellText.Term("DailyReward_Double"), new Vector2(0.5f, 0), new Vector2(560, 104), new Vector2(0, 52), Palette.Tomato, controller.OnDouble);
        // Found from the finished button, so this has to follow the line that creates it.
        controller.doubleLoc = UiKit.LabelOf(controller.doubleButton);
        UiKit.Button(options, "ClaimButton", ShellText.Term("UI_generic_Claim"), new Vector2(0.5f, 1), new Vector2(560, 104), new Vector2(0, -52), Palette.Basil, controller.OnClaim);
    }
}
