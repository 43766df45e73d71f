/*
 * Builds the UI nodes for one past run's card and one leaderboard line, and returns the component
 * that will fill them. RunCard and Row each hang a node under the list they are given, add the
 * component, then put every label and picture it must change later into its fields; RunCard calls
 * PlateSlot for its plates. Texts start empty and pictures start with stock sprites, since no run
 * or chef is known here. Positions are measured from the top left with y growing downwards, so an
 * offset from a right or bottom anchor is negative.
 */
using System.Numerics;
using Garnish.Client.Social;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Standings;

/// <summary>The pieces of the past challenges and the leaderboard: a past run's card with its best plates and
/// the player's result, and a chef's line. Their sizes are named here.</summary>
public static class StandingsCards
{
    public const float ContentWidth = 880;

    /// <summary>
    /// The parts must fit in these 600 units: the title ends at 22 + 64 = 86, the plates run from
    /// 104 to 104 + 250 + 2 * 44 = 442, and the player's result takes 490 to 574, leaving the
    /// padding of 26 below it. Changing one height means checking the others.
    /// </summary>
    public const float RunCardHeight = 600;
    private const float RunCardPadding = 26;
    private const float RunTitleHeight = 64;
    private const float PlatesTop = 104;
    private const int PlatesShown = 3;
    private const float PlateSize = 250;
    /// <summary>
    /// Wide enough for the medal of the next plate, which sticks out 12 to the left of its own
    /// slot. Three plates and two gaps make 3 * 250 + 2 * 27 = 804, inside the 828 left between the
    /// paddings.
    /// </summary>
    private const float PlateGap = 27;
    private const float MedalSize = 76;
    private const float PlateTextHeight = 44;
    private const float OwnHeight = 84;

    public const float RowHeight = 112;
    private const float PlaceWidth = 110;
    private const float AverageWidth = 150;
    private const float PlatesWidth = 190;

    private static readonly Color32 PlateWell = Color32.FromHex("#FFEFD9");

    /// <summary>
    /// Looked up at each use instead of being kept in a static field, so it follows the current
    /// world. A world with the asset library must be there before a card or row is built.
    /// </summary>
    private static AssetLibrary Assets => World.Current!.RequireService<AssetLibrary>();

    /// <summary>A past run: its name and day over three plate slots and the player's own result.</summary>
    public static PastRunCard RunCard(RectTransform list)
    {
        var rect = UiKit.Node("PastRunCard", list, new Vector2(0.5f, 0), new Vector2(ContentWidth, RunCardHeight), Vector2.Zero, new Vector2(0.5f, 0));
        // The height is given both as the node's size and as the preferred height, which is what a
        // parent that lays out its children reads. Both come from the one constant, so they stay
        // equal.
        rect.GameObject.AddComponent<LayoutElement>().PreferredHeight = RunCardHeight;
        UiKit.Card(rect, Palette.Cream, 40, shadow: false).RaycastTarget = false;
        var card = rect.GameObject.AddComponent<PastRunCard>();
        // 880 - 2 * 26 = 828, shared by the title at 60 percent and the end day at 40 percent, so
        // the two boxes meet without overlapping.
        var inner = ContentWidth - 2 * RunCardPadding;
        card.title = UiKit.Label(UiKit.Node("PastRunTitle", rect, Vector2.Zero, new Vector2(inner * 0.6f, RunTitleHeight), new Vector2(RunCardPadding, 22), Vector2.Zero),
            "", 44, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        // A long name shrinks from 44 down to 26 to stay in its box. The maximum repeats the
        // label's own size, so short names look the same as without fitting.
        card.title.BestFit = true;
        card.title.MaxSize = 44;
        card.title.MinSize = 26;
        card.ended = UiKit.Label(UiKit.Node("PastRunEnded", rect, new Vector2(1, 0), new Vector2(inner * 0.4f, RunTitleHeight), new Vector2(-RunCardPadding, 22), new Vector2(1, 0)),
            "", 30, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Right);
        card.ended.BestFit = true;
        card.ended.MaxSize = 30;
        card.ended.MinSize = 20;

        // The strip is exactly as wide as its slots and the gaps between them, so centring it
        // centres the plates. Each slot has two text lines below its picture, hence the double
        // text height.
        var plates = UiKit.Node("PastRunPlates", rect, new Vector2(0.5f, 0), new Vector2(PlatesShown * PlateSize + (PlatesShown - 1) * PlateGap, PlateSize + 2 * PlateTextHeight),
            new Vector2(0, PlatesTop), new Vector2(0.5f, 0));
        // Slots are added from left to right, so the index in the card's list is also the position
        // on screen.
        for (var i = 0; i < PlatesShown; i++)
            card.slots.Add(PlateSlot(plates, i));
        // Fills the same strip as the slots and so lies over them. It starts hidden, and its text
        // is translated once, when the card is built.
        card.noPlates = UiKit.Label(UiKit.Fill("PastRunNoPlates", plates), StandingsText.Term("PAST_NoPlates"), 36, Palette.Cinnamon, Palette.BoldFont);
        card.noPlates.GameObject.SetActive(false);

        // Anchored to the bottom edge and lifted by the padding, so it keeps its place there if
        // the card's height changes, while the plates hang from the top.
        var own = UiKit.Node("PastRunOwn", rect, new Vector2(0.5f, 1), new Vector2(inner, OwnHeight), new Vector2(0, -RunCardPadding), new Vector2(0.5f, 1));
        UiKit.Card(own, Palette.Cocoa, OwnHeight / 2, shadow: false).RaycastTarget = false;
        card.own = UiKit.Label(UiKit.Fill("PastRunOwnLabel", own, 12), "", 34, Palette.Butter, Palette.BoldFont);
        card.own.BestFit = true;
        card.own.MaxSize = 34;
        card.own.MinSize = 22;
        return card;
    }

    // One of a run's best plates: the picture in a rounded well, its medal at the corner, the chef and the stars under it.
    private static PastPlateSlot PlateSlot(RectTransform plates, int index)
    {
        // The index counts from 0 and the name from 1. The left edges come at 0, 277 and 554, and
        // the last slot ends at 804, the full width of the strip.
        var rect = UiKit.Node("PastPlate" + (index + 1), plates, Vector2.Zero, new Vector2(PlateSize, PlateSize + 2 * PlateTextHeight), new Vector2(index * (PlateSize + PlateGap), 0), Vector2.Zero);
        var slot = rect.GameObject.AddComponent<PastPlateSlot>();
        var well = UiKit.Node("PlateWell", rect, new Vector2(0.5f, 0), new Vector2(PlateSize, PlateSize), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(well, PlateWell, 30, shadow: false).RaycastTarget = false;
        slot.picture = UiKit.Picture(UiKit.Fill("PlatePicture", well, 8), Assets.GetSprite("sticker_chef"));
        // Placed 12 outside the well's top left corner. It is a child of the slot, not of the
        // well, and is added after it. The strip starts 38 from the card's edge, so the first
        // medal starts at 26, right on the padding.
        slot.medal = UiKit.Picture(UiKit.Node("PlateMedal", rect, Vector2.Zero, new Vector2(MedalSize, MedalSize), new Vector2(-12, -12), Vector2.Zero), Assets.GetSprite("medal_1"));
        slot.chefName = UiKit.Label(UiKit.Node("PlateChef", rect, new Vector2(0.5f, 0), new Vector2(PlateSize, PlateTextHeight), new Vector2(0, PlateSize + 4), new Vector2(0.5f, 0)),
            "", 30, Palette.Cocoa, Palette.BoldFont);
        slot.chefName.BestFit = true;
        slot.chefName.MaxSize = 30;
        slot.chefName.MinSize = 20;
        var stars = UiKit.Node("PlateStars", rect, new Vector2(0.5f, 0), new Vector2(PlateSize, PlateTextHeight), new Vector2(0, PlateSize + PlateTextHeight), new Vector2(0.5f, 0));
        // The icon is centred at -48 and 38 wide, so it ends at -29, just where the 110 wide
        // rating centred at 26 begins. Move or resize both together.
        UiKit.Picture(UiKit.Node("PlateStarIcon", stars, new Vector2(0.5f, 0.5f), new Vector2(38, 38), new Vector2(-48, 0)), Assets.GetSprite("icon_star"));
        slot.rating = UiKit.Label(UiKit.Node("PlateRating", stars, new Vector2(0.5f, 0.5f), new Vector2(110, PlateTextHeight), new Vector2(26, 0)),
            "", 32, Palette.Tomato, Palette.TitleFont, HorizontalAlignment.Left);
        return slot;
    }

    /// <summary>A chef's line: medal or place, name, average stars and judged plates.</summary>
    public static LeaderboardRow Row(RectTransform list)
    {
        var rect = UiKit.Node("LeaderboardRow", list, new Vector2(0.5f, 0), new Vector2(ContentWidth, RowHeight), Vector2.Zero, new Vector2(0.5f, 0));
        rect.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var row = rect.GameObject.AddComponent<LeaderboardRow>();
        // The face is kept on the row along with the two colours set below, so that the row can
        // recolour itself for the player's own line. Here it gets the common cream.
        row.face = UiKit.Card(rect, Palette.Cream, RowHeight / 2, shadow: false);
        row.face.RaycastTarget = false;
        row.ownColour = Palette.Butter;
        row.ownInk = Palette.Cocoa;
        var place = UiKit.Node("RowPlace", rect, new Vector2(0, 0.5f), new Vector2(PlaceWidth, RowHeight), new Vector2(14, 0), new Vector2(0, 0.5f));
        // The medal and the place number share one box. The number starts empty and the medal
        // starts with the first picture; which of them a chef gets is not decided here.
        row.medal = UiKit.Picture(UiKit.Node("RowMedal", place, new Vector2(0.5f, 0.5f), new Vector2(78, 78), Vector2.Zero), Assets.GetSprite("medal_1"));
        row.place = UiKit.Label(UiKit.Fill("RowPlaceNumber", place), "", 40, Palette.Cocoa, Palette.TitleFont);
        // What the fixed columns leave: 880 - 110 - 150 - 190 - 40 = 390. The name then spans 124
        // to 514, and the average's column starts at 880 - 190 - 12 - 150 = 528, so widening a
        // column narrows the name.
        var nameWidth = ContentWidth - PlaceWidth - AverageWidth - PlatesWidth - 40;
        row.chefName = UiKit.Label(UiKit.Node("RowChef", rect, new Vector2(0, 0.5f), new Vector2(nameWidth, RowHeight), new Vector2(14 + PlaceWidth, 0), new Vector2(0, 0.5f)),
            "", 38, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);
        row.chefName.BestFit = true;
        row.chefName.MaxSize = 38;
        row.chefName.MinSize = 24;
        var average = UiKit.Node("RowAverage", rect, new Vector2(1, 0.5f), new Vector2(AverageWidth, RowHeight), new Vector2(-PlatesWidth - 12, 0), new Vector2(1, 0.5f));
        UiKit.Picture(UiKit.Node("RowStarIcon", average, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(0, 0), new Vector2(0, 0.5f)), Assets.GetSprite("icon_star"));
        // The 40 wide star stands at the left of the column; the number starts 8 after it, at 48,
        // and takes the rest of the width.
        row.average = UiKit.Label(UiKit.Node("RowAverageValue", average, new Vector2(0, 0.5f), new Vector2(AverageWidth - 48, RowHeight), new Vector2(48, 0), new Vector2(0, 0.5f)),
            "", 38, Palette.Tomato, Palette.TitleFont, HorizontalAlignment.Left);
        row.plates = UiKit.Label(UiKit.Node("RowPlates", rect, new Vector2(1, 0.5f), new Vector2(PlatesWidth, RowHeight), new Vector2(-20, 0), new Vector2(1, 0.5f)),
            "", 30, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Right);
        row.plates.BestFit = true;
        row.plates.MaxSize = 30;
        row.plates.MinSize = 20;
        return row;
    }
}
