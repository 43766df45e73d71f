/*
 * Builds the reward road scene entirely in code and wires it to a RewardRoadController. Register
 * hands Build to the scene manager; Build makes the canvas and the controller first, then the
 * header, the road and the arrows, filling the controller's fields along the way. BuildRoad lays
 * out five slots, and Badge and Card fill each one and return the component the controller keeps.
 * The animation texts find their targets by node path, so the names given to nodes here and the
 * paths in the JSON must change together. The parsed animation controllers sit in static fields
 * and are shared by later builds.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Widgets;
using Garnish.Client.Progression.Road;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Profile;

/// <summary>
/// The reward road, full screen: the player's level and title on top, the row of reward cards on the road
/// with their level badges, the arrows that slide it, and the way back to the profile.
/// </summary>
public static class ProfileLevelUpScene
{
    /// <summary>
    /// Taken from the controller's own constant, so the name registered here and the name the
    /// controller knows cannot drift apart.
    /// </summary>
    public const string Name = RewardRoadController.SceneName;

    /// <summary>The card names along the row, from the left: the outer two wait beyond the edges of the view.</summary>
    public static readonly string[] SlotNames = ["Min", "Prev", "Cur", "Next", "Max"];

    /// <summary>
    /// The row states move Slide by one card spacing. In LevelUpNext it goes from 0 to -350, so the
    /// Next card, resting at 350, ends at the centre. The End states run the other way round, from
    /// one spacing off back to 0, and their reversed twins from 0 out again. LevelUpMidEnter sets
    /// Slide to 0 and gives the middle card a small bounce. With the $$ prefix single braces stay
    /// plain JSON and double ones insert values.
    /// </summary>
    private static readonly string AnimationsJson = $$"""
        {
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [] },
            "UIProfileLevelUp_intro": { "tracks": [
              { "property": "alpha", "from": 0, "to": 1, "duration": 0.3, "ease": "OutQuad" },
              { "path": "Road/Row", "property": "scale", "from": [0.85, 0.85], "to": [1, 1], "duration": 0.45, "ease": "OutBack" } ] },
            {{Slide("LevelUpNext", 0, -ProfileLayout.CardSpacing)}},
            {{Slide("LevelUpPrev", 0, ProfileLayout.CardSpacing)}},
            {{Slide("LevelUpNextEnd", ProfileLayout.CardSpacing, 0)}},
            {{Slide("LevelUpNextEnd" + RewardRoadController.ReversedSuffix, 0, ProfileLayout.CardSpacing)}},
            {{Slide("LevelUpPrevEnd", -ProfileLayout.CardSpacing, 0)}},
            {{Slide("LevelUpPrevEnd" + RewardRoadController.ReversedSuffix, 0, -ProfileLayout.CardSpacing)}},
            "LevelUpMidEnter": { "tracks": [
              { "path": "Road/Row/Slide", "property": "position", "from": [0, 0], "to": [0, 0], "duration": 0.01 },
              { "path": "Road/Row/Slide/Cur", "property": "scale", "from": [0.94, 0.94], "to": [1, 1], "duration": 0.25, "ease": "OutBack" } ] }
          }
        }
        """;

    /// <summary>
    /// Every card plays these states by name. The lock and default states have no tracks and so
    /// move nothing. A claim pops the card from 1.12 back to full size in 0.6 seconds while the
    /// glow grows for 1.2 and fades for 2.1, so the fade decides how long the state runs. The
    /// claimed state brings the glow to zero almost at once, for a card that never played the
    /// claim.
    /// </summary>
    private const string CardAnimationsJson = """
        {
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [] },
            "RewardDisplay_lock": { "tracks": [] },
            "RewardDisplay_default": { "tracks": [] },
            "RewardDisplay_claimed": { "tracks": [ { "path": "Glow", "property": "alpha", "to": 0, "duration": 0.01 } ] },
            "RewardDisplay_claim": { "tracks": [
              { "property": "scale", "from": [1.12, 1.12], "to": [1, 1], "duration": 0.6, "ease": "OutBack" },
              { "path": "Glow", "property": "scale", "from": [0.7, 0.7], "to": [1.15, 1.15], "duration": 1.2, "ease": "OutQuad" },
              { "path": "Glow", "property": "alpha", "from": 1, "to": 0, "duration": 2.1, "ease": "InQuad" } ] }
          }
        }
        """;

    /// <summary>
    /// Both controllers are parsed on the first build that needs them and then kept for the life of
    /// the process, so entering the road again costs no parsing.
    /// </summary>
    private static AnimatorController? m_animations;
    private static AnimatorController? m_cardAnimations;

    /// <summary>
    /// Gives one named state that moves Slide along x, with y held at 0. It ends without a comma,
    /// so the caller's text supplies the separators. The floats are written in the current culture;
    /// a whole number such as 350 has no decimal separator that could upset the JSON.
    /// </summary>
    private static string Slide(string state, float from, float to) =>
        $$"""
        "{{state}}": { "tracks": [ { "path": "Road/Row/Slide", "property": "position", "from": [{{from}}, 0], "to": [{{to}}, 0], "duration": 0.35, "ease": "InOutQuad" } ] }
        """;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The whole tree is finished before this returns, so there are no further steps to hand back
    /// and the result is null.
    /// </summary>
    private static IEnumerator? Build(Scene scene)
    {
        // Needs a current world that already holds the asset library; the cards take their mystery
        // box sprite from it.
        var assets = World.Current!.RequireService<AssetLibrary>();
        var canvas = UiKit.Canvas("RewardRoadCanvas", 0);
        // The intro's first track has no path and fades alpha on the canvas itself, which is what
        // this group is for. It starts at 1, so the road is visible even if the intro is not
        // played.
        canvas.AddComponent<CanvasGroup>().Alpha = 1;
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        // Added before the rest because BuildRoad fills its fields and the arrow buttons bind its
        // scroll methods.
        var road = canvas.AddComponent<RewardRoadController>();

        // Positions count down from the top edge. Three lines share the 300 height: the title from
        // 24 to 124, the level from 130 to 200 and the chef title from 206 to 270.
        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 300), new Vector2(0, ProfileLayout.TopBarY), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 56);
        UiKit.Label(UiKit.Node("RoadTitle", header, new Vector2(0.5f, 0), new Vector2(700, 100), new Vector2(0, 24), new Vector2(0.5f, 0)),
            ShellText.Term("RewardRoad_Title"), 76, Color32.White, Palette.TitleFont);
        road.currLevelDisplay = UiKit.Label(UiKit.Node("RoadLevel", header, new Vector2(0.5f, 0), new Vector2(700, 70), new Vector2(0, 130), new Vector2(0.5f, 0)),
            ShellText.Term("RewardRoad_Level"), 50, Palette.Butter, Palette.TitleFont);
        road.currTitle = UiKit.Label(UiKit.Node("RoadChefTitle", header, new Vector2(0.5f, 0), new Vector2(760, 64), new Vector2(0, 206), new Vector2(0.5f, 0)),
            "", 42, Color32.White, Palette.BoldFont);
        // Placed by its centre: 112 wide around x = 80, it covers 24 to 136 and stays clear of the
        // title, whose 700 wide box begins at 150.
        var back = UiKit.Button(header, "ExitRoadButton", "<", new Vector2(0, 0), new Vector2(ProfileLayout.RoundButton, ProfileLayout.RoundButton),
            new Vector2(80, 80), Palette.Cocoa, ButtonFuncUtility.ExitRewardRoad);
        back.GameObject.AddComponent<RegisterAsBackBtn>();

        BuildRoad(canvas.Transform, road, assets);

        // The arrows stand 330 either side of the middle. Each is 150 wide, so its inner edge is
        // at 255, which leaves 45 to the 420 wide hint between them.
        road.btnLeft = UiKit.Button(canvas.Transform, "RoadLeftButton", "<", new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(-330, ProfileLayout.ArrowY),
            Palette.Basil, road.ScrollLeft).GameObject;
        road.btnRight = UiKit.Button(canvas.Transform, "RoadRightButton", ">", new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(330, ProfileLayout.ArrowY),
            Palette.Basil, road.ScrollRight).GameObject;
        UiKit.Label(UiKit.Node("RoadHint", canvas.Transform, new Vector2(0.5f, 0), new Vector2(420, 150), new Vector2(0, ProfileLayout.ArrowY)),
            ShellText.Term("RewardRoad_Hint"), 34, Palette.Cinnamon, Palette.BoldFont);

        // The animator sits on the canvas, so a path such as "Road/Row/Slide/Cur" is read from
        // there. Renaming one of those nodes would cut the track off from its target.
        road.anim = canvas.AddComponent<Animator>();
        road.anim.Controller = m_animations ??= AnimatorController.Parse(AnimationsJson, "rewardroad");
        return null;
    }

    // The road: a progress line across the view, a spotlight under the middle card, and the row of five slots.
    private static void BuildRoad(Transform canvas, RewardRoadController road, AssetLibrary assets)
    {
        // A window of 1080 by 1020 that clips the row. The invisible image with its mask graphic
        // off gives the mask a shape without painting anything. The outer cards are centred 700
        // from the middle and 300 wide, so at rest they start at 550, just past the window's edge
        // at 540.
        var view = UiKit.Node("Road", canvas, new Vector2(0.5f, 0), ProfileLayout.RoadSize, new Vector2(0, ProfileLayout.RoadY), new Vector2(0.5f, 0));
        view.GameObject.AddComponent<Image>().Color = Color32.Transparent;
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;

        // The badge height of 130 plus 40 puts the card tops at 170, and half a card further, at
        // 470, the progress line runs through the cards' middle.
        var cardTop = ProfileLayout.LevelBadgeSize.Y + 40;
        var lineY = cardTop + ProfileLayout.RewardCardSize.Y / 2;
        var line = UiKit.Node("ProgressLine", view, new Vector2(0.5f, 0), new Vector2(ProfileLayout.RoadSize.X, ProfileLayout.ProgressLineHeight),
            new Vector2(0, lineY), new Vector2(0.5f, 0.5f));
        // Decoration is taken out of hit testing here and below, so it does not catch touches
        // meant for the buttons.
        UiKit.Card(line, Palette.Peach, ProfileLayout.ProgressLineHeight / 2, shadow: false).RaycastTarget = false;
        var fill = UiKit.Fill("ProgressFill", line).GameObject.AddComponent<Image>();
        fill.Color = Palette.Basil;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.CornerRadius = ProfileLayout.ProgressLineHeight / 2;
        fill.RaycastTarget = false;
        road.expProg = fill;

        // A child of the view and not of the row, so it stays in the middle while the cards slide
        // past. Made before the row, it is drawn behind them, showing 20 on every side of the
        // middle card.
        var spot = UiKit.Node("Spotlight", view, new Vector2(0.5f, 0), ProfileLayout.RewardCardSize + new Vector2(40, 40), new Vector2(0, cardTop - 20), new Vector2(0.5f, 0));
        UiKit.Card(spot, Palette.Butter, 60, shadow: false).RaycastTarget = false;

        // Row and Slide are two nodes because the intro scales the first and the level states move
        // the second. With its pivot at the top centre, the row grows downwards from its top edge.
        var row = UiKit.Node("Row", view, new Vector2(0.5f, 0), new Vector2(ProfileLayout.RewardCardSize.X, ProfileLayout.RoadSize.Y), Vector2.Zero, new Vector2(0.5f, 0));
        road.row = row;
        // The same spacing that is written into the slide states; the controller and the animation
        // have to agree on one step.
        road.slotSpacing = ProfileLayout.CardSpacing;
        var slide = UiKit.Fill("Slide", row);
        var slots = new (RewardLevelDisplay Badge, RewardDisplay Card)[SlotNames.Length];
        for (var i = 0; i < SlotNames.Length; i++)
        {
            // Index 2 is the middle, so the five slots land at -700, -350, 0, 350 and 700. Another
            // number of names would need a new middle index and new assignments after the loop.
            var slot = UiKit.Node(SlotNames[i], slide, new Vector2(0.5f, 0), new Vector2(ProfileLayout.RewardCardSize.X, ProfileLayout.RoadSize.Y),
                new Vector2((i - 2) * ProfileLayout.CardSpacing, 0), new Vector2(0.5f, 0));
            slots[i] = (Badge(slot, SlotNames[i]), Card(slot, SlotNames[i], cardTop, road, assets));
        }
        (road.minLevelText, road.minDisplay) = slots[0];
        (road.prevLevelText, road.prevDisplay) = slots[1];
        (road.curLevelText, road.curDisplay) = slots[2];
        (road.nextLevelText, road.nextDisplay) = slots[3];
        (road.maxLevelText, road.maxDisplay) = slots[4];
    }

    /// <summary>
    /// Makes the level pill, the title under it and the alert mark. The pill takes 0 to 72 and the
    /// title 78 to 128, inside the badge's 130; starting at 10 in the slot, the badge ends 30 above
    /// the card.
    /// </summary>
    private static RewardLevelDisplay Badge(RectTransform slot, string name)
    {
        var rect = UiKit.Node(name + "LevelBadge", slot, new Vector2(0.5f, 0), ProfileLayout.LevelBadgeSize, new Vector2(0, 10), new Vector2(0.5f, 0));
        var badge = rect.GameObject.AddComponent<RewardLevelDisplay>();
        var pill = UiKit.Node("LevelPill", rect, new Vector2(0.5f, 0), new Vector2(230, 72), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(pill, Palette.Cocoa, 36, shadow: false).RaycastTarget = false;
        badge.levelTxt = UiKit.Label(UiKit.Fill("LevelLabel", pill, 6), ShellText.Term("RewardRoad_Level"), 38, Palette.Cream, Palette.TitleFont);
        badge.titleTxt = UiKit.Label(UiKit.Node("LevelTitle", rect, new Vector2(0.5f, 0), new Vector2(280, 50), new Vector2(0, 78), new Vector2(0.5f, 0)),
            "", 30, Palette.Tomato, Palette.BoldFont);
        // A long title shrinks to as little as 20 to fit its 280 by 50 box, and a short one stays
        // at 30.
        badge.titleTxt.BestFit = true;
        badge.titleTxt.MaxSize = 30;
        badge.titleTxt.MinSize = 20;
        // Hung on the pill's upper right corner: centred 2 inside the right edge and rising 10
        // above the top.
        var alert = UiKit.Node("LevelAlert", pill, new Vector2(1, 0), new Vector2(46, 46), new Vector2(-2, -10), new Vector2(0.5f, 0));
        UiKit.Card(alert, Palette.Tomato, 23, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("AlertMark", alert), "!", 32, Color32.White, Palette.TitleFont);
        badge.alertNotif = alert.GameObject;
        return badge;
    }

    /// <summary>
    /// Siblings are drawn in the order they are made, so the glow lies behind the face, the
    /// contents above it, and the lock cover, made last, over them all.
    /// </summary>
    private static RewardDisplay Card(RectTransform slot, string name, float top, RewardRoadController road, AssetLibrary assets)
    {
        var size = ProfileLayout.RewardCardSize;
        // The pivot is the card's centre, which is why half the height is added to the top. The
        // claim's scale bounce then works around the middle of the card, not its upper edge.
        var rect = UiKit.Node(name + "RewardCard", slot, new Vector2(0.5f, 0), size, new Vector2(0, top + size.Y / 2), new Vector2(0.5f, 0.5f));
        // Reaches 30 past the card on each side and starts unseen, through a group of its own that
        // the alpha tracks of the card states drive.
        var glow = UiKit.Node("Glow", rect, new Vector2(0.5f, 0.5f), size + new Vector2(60, 60), Vector2.Zero);
        glow.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        UiKit.Card(glow, Palette.Butter, 70, shadow: false).RaycastTarget = false;
        var face = UiKit.Fill("Face", rect);
        UiKit.Card(face, Palette.Paper, 44).RaycastTarget = false;
        var card = rect.GameObject.AddComponent<RewardDisplay>();
        card.rewardRoadController = road;
        // The mystery box is both what the card keeps for an empty reward and the first picture it
        // shows.
        card.emptyDisplay = assets.GetSprite("sticker_mysterybox");

        var well = UiKit.Node("PictureWell", rect, new Vector2(0.5f, 0), new Vector2(260, 240), new Vector2(0, 20), new Vector2(0.5f, 0));
        UiKit.Card(well, Palette.Cream, 34, shadow: false).RaycastTarget = false;
        card.rewardDisplay = UiKit.Picture(UiKit.Fill("RewardPicture", well, 18), card.emptyDisplay);

        // The level's currencies stack from the top, whichever of them it has.
        var chips = UiKit.Node("CurrencyChips", rect, new Vector2(0.5f, 0), new Vector2(250, 3 * 66), new Vector2(0, 276), new Vector2(0.5f, 0));
        var column = chips.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        // The column only places its children. With size control and expansion off, each chip
        // keeps its own 250 by 58, and with the spacing of 8 three of them need 190 of the 198 set
        // aside.
        column.ControlChildWidth = false;
        column.ChildForceExpandWidth = false;
        column.ControlChildHeight = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = ChildAlignment.UpperCentre;
        // This order is both the stacking order and the order of the displays in the card's list.
        foreach (var type in new[] { CurrencyType.gold, CurrencyType.ticket, CurrencyType.diamond })
        {
            var chip = UiKit.Node(type + "Reward", chips, new Vector2(0.5f, 0), new Vector2(250, 58), Vector2.Zero, new Vector2(0.5f, 0));
            UiKit.Card(chip, Palette.Cocoa, 29, shadow: false).RaycastTarget = false;
            var display = chip.GameObject.AddComponent<CurrencyDisplay>();
            display.image = UiKit.Node("Icon", chip, new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(12, 0), new Vector2(0, 0.5f)).GameObject.AddComponent<Image>();
            display.image.PreserveAspect = true;
            display.image.RaycastTarget = false;
            display.currencyTxt = UiKit.Label(UiKit.Node("Amount", chip, new Vector2(0, 0.5f), new Vector2(170, 50), new Vector2(68, 0), new Vector2(0, 0.5f)),
                "", 36, UtilityRef.GetCostColor(type), Palette.TitleFont, Engine.Media.Text.HorizontalAlignment.Left);
            // Starts hidden, so an amount the level does not have shows no empty chip.
            chip.GameObject.SetActive(false);
            card.currencyDisplays.Add(display);
        }

        // Binds this card's own ClaimItems, so the card component has to exist by now. Its top
        // edge is at 482, just under the chip column's end at 474.
        var claim = UiKit.Button(rect, name + "ClaimButton", ShellText.Term("RewardRoad_Claim"), new Vector2(0.5f, 1), new Vector2(250, 96), new Vector2(0, -70),
            Palette.Basil, card.ClaimItems);
        card.defaultDisplay = claim.GameObject;

        // Takes exactly the claim button's place and size, so one can stand in for the other
        // without moving the layout.
        var claimed = UiKit.Node(name + "Claimed", rect, new Vector2(0.5f, 1), new Vector2(250, 96), new Vector2(0, -70));
        UiKit.Card(claimed, Palette.Sage, 48, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("ClaimedLabel", claimed, 6), ShellText.Term("RewardRoad_Claimed"), 40, Palette.Cocoa, Palette.TitleFont);
        card.claimedDisplay = claimed.GameObject;

        var locked = UiKit.Fill(name + "Locked", rect);
        UiKit.Card(locked, Color32.FromHex("#4A2C20B8"), 44, shadow: false).RaycastTarget = false;
        var lockPill = UiKit.Node("LockPill", locked, new Vector2(0.5f, 0.5f), new Vector2(270, 130), Vector2.Zero);
        UiKit.Card(lockPill, Palette.Paper, 40, shadow: false).RaycastTarget = false;
        card.levelReqText = UiKit.Label(UiKit.Fill("LockLabel", lockPill, 10), ShellText.Term("RewardRoad_Locked"), 36, Palette.Cocoa, Palette.TitleFont);
        card.lockedDisplay = locked.GameObject;

        // Each card has its own animator, so one can play a claim while the others rest, but all
        // five share the one parsed controller.
        card.anim = rect.GameObject.AddComponent<Animator>();
        card.anim.Controller = m_cardAnimations ??= AnimatorController.Parse(CardAnimationsJson, "rewardcard");
        return card;
    }
}
