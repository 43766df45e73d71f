/*
 * Lays out the challenge details popup and gives ChallengeDetailsPopUp a reference to every part
 * that depends on the challenge. The card has three zones: the cover at the top, a vertical column
 * of rows whose heights partly follow their texts, and a notice line and two buttons fixed to the
 * foot. Several parts share one place, such as the cost and progress chips or the notices, and
 * rely on the popup to choose which of them shows. Requirement rows are not built here; the popup
 * gets RequirementRowTemplate to make them. Prize slots are fixed at three and built at once.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.UI.Kit;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Details;

/// <summary>The details popup: the challenge's cover, texts, cost, days, requirements and prizes, with Enter.</summary>
public static class ChallengeDetailsPopupScene
{
    public const string Name = nameof(ScenesList.ChallengeDetailsPopup);
    /// <summary>
    /// Lower than the daily reward popup's 60 and the debug menu's 950, so both of those open above
    /// this one.
    /// </summary>
    public const int SortingOrder = 40;
    public const string OpenedEvent = "ChallengeDetailsOpened";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    // The card, top to bottom: the cover, then a column of rows that takes the texts' heights, then the notice
    // and the buttons at the foot. The column's height is what the longest catalog texts need.
    private static readonly Vector2 CardSize = new(960, 1620);
    private const float Margin = 40;
    private const float CoverHeight = 400;
    /// <summary>
    /// Leaves 50 free on each side of the 960 wide card. The three prize slots are sized against
    /// it: 3 * 270 = 810, with two gaps of 25.
    /// </summary>
    private const float RowWidth = 860;
    private const float RowGap = 14;
    private const float TitleHeight = 80;
    private const float InfoHeight = 90;
    private const float HeadingHeight = 52;
    private const float PanelHeight = 140;
    private const float PrizeHeight = 170;
    private const float NoticeHeight = 70;
    /// <summary>
    /// Shared by the notices and the body: a notice's lower edge is 170 above the foot and the body
    /// ends where the notice begins, so moving one moves the other.
    /// </summary>
    private const float NoticeFromFoot = 170;
    private static readonly Vector2 ButtonSize = new(380, 120);
    private static readonly Vector2 ChipSize = new(300, 84);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var popup = PopupKit.Create<ChallengeDetailsPopUp>("ChallengeDetailsCanvas", SortingOrder, CardSize, out var card, out var animator);
        popup.animator = animator;
        // Sends OpenedEvent each time the component is enabled. The scene is inactive while it is
        // being built, so the name and the flag are set before the first enable.
        var caller = popup.GameObject.AddComponent<BTEventCaller>();
        caller.eventName = OpenedEvent;
        caller.sendOnEnable = true;

        // As wide as the card less both margins, 960 - 80 = 880, and one margin down from the top.
        var cover = UiKit.Node("Cover", card, new Vector2(0.5f, 0), new Vector2(CardSize.X - 2 * Margin, CoverHeight), new Vector2(0, Margin), new Vector2(0.5f, 0));
        UiKit.Card(cover, Palette.Peach, 40, shadow: false).RaycastTarget = false;
        // The picture is a child of the mask, so its square corners are cut to the same radius of
        // 40 as the card behind it. The mask's own image is needed for its shape but is not drawn.
        var coverMask = UiKit.Fill("CoverMask", cover);
        coverMask.GameObject.AddComponent<Image>().CornerRadius = 40;
        coverMask.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        popup.coverImage = UiKit.Picture(UiKit.Fill("CoverPicture", coverMask), assets.GetSprite(ChallengeDetailsPopUp.ClosedBoxCover));
        // Lets the picture stretch to fill the 880 by 400 cover instead of leaving bars at its
        // sides.
        popup.coverImage.PreserveAspect = false;

        var typeChip = Chip(cover, "TypeChip", new Vector2(0, 0), new Vector2(330, 72), new Vector2(22, 22), Vector2.Zero, Palette.Paper);
        // Both type icons occupy the same spot at the left of the chip, so they overlap if both
        // are active. The icon ends at 14 + 52 = 66 and the text starts at 72.
        popup.mysteryBoxIcon = UiKit.Picture(UiKit.Node("MysteryBoxIcon", typeChip, new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(14, 0), new Vector2(0, 0.5f)),
            assets.GetSprite("sticker_mysterybox")).GameObject;
        popup.pressureTestIcon = UiKit.Picture(UiKit.Node("PressureTestIcon", typeChip, new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(14, 0), new Vector2(0, 0.5f)),
            assets.GetSprite("sticker_rocket")).GameObject;
        popup.typeText = UiKit.Label(UiKit.Node("TypeText", typeChip, new Vector2(0, 0.5f), new Vector2(250, 60), new Vector2(72, 0), new Vector2(0, 0.5f)),
            "", 32, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);
        // The label keeps size 32 when it fits and shrinks to 22 at the least, since translated
        // texts vary in length and the chip does not grow.
        popup.typeText.BestFit = true;
        popup.typeText.MaxSize = 32;
        popup.typeText.MinSize = 22;
        var daysChip = Chip(cover, "DaysChip", new Vector2(1, 0), new Vector2(280, 72), new Vector2(-22, 22), new Vector2(1, 0), Palette.Tomato);
        popup.daysText = UiKit.Label(UiKit.Fill("DaysText", daysChip, 8), Term(DaysLeftText.PluralTerm), 32, Color32.White, Palette.BoldFont);
        popup.daysText.BestFit = true;
        popup.daysText.MaxSize = 32;
        popup.daysText.MinSize = 22;
        // Both fields point at one label, so the number and the word are a single text; writing
        // through either field replaces what the other shows.
        popup.daysWord = popup.daysText;

        var close = UiKit.Button(card, "ExitButton", "X", new Vector2(1, 0), new Vector2(96, 96), new Vector2(-6, 6), Palette.Tomato, popup.CloseChallengeDetails);
        ((RectTransform)close.Transform).Pivot = new Vector2(0.5f, 0.5f);
        popup.exitButton = close;

        // The body starts 20 below the cover: 40 + 400 + 20 = 460.
        var bodyTop = Margin + CoverHeight + 20;
        // The height is what remains between the cover and the notice line: 1620 - 170 - 70 - 460
        // = 920. With one requirements panel showing, the fixed rows take 584 and six gaps of 14
        // take 84, which leaves 252 for the description.
        var body = UiKit.Node("Body", card, new Vector2(0.5f, 0), new Vector2(RowWidth, CardSize.Y - NoticeFromFoot - NoticeHeight - bodyTop), new Vector2(0, bodyTop), new Vector2(0.5f, 0));
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowGap;
        // Lets the column set each row's height from what the row asks for, so a longer
        // description pushes the rows below it down. Texts that must not do so get a FixedHeight.
        column.ControlChildHeight = true;
        column.ChildAlignment = ChildAlignment.UpperCentre;

        // The title keeps one line, shrinking for a long name; the description takes the lines it needs.
        popup.challengeName = UiKit.Label(Row(body, "ChallengeName", TitleHeight), "", 60, Palette.Tomato, Palette.TitleFont);
        popup.challengeName.BestFit = true;
        popup.challengeName.MaxSize = 60;
        popup.challengeName.MinSize = 40;
        FixedHeight(popup.challengeName.Rect!, TitleHeight);
        // The height of 150 is only a starting value, as this row has no FixedHeight and takes the
        // height of its wrapped text.
        popup.challengeDesc = UiKit.Label(Row(body, "ChallengeDesc", 150, RowWidth - 20), "", 34, Palette.Cinnamon);

        var info = Row(body, "InfoRow", InfoHeight);
        // The cost reads in its currency's colour on a dark pill, as on the list's cards.
        var costChip = Chip(info, "CostDisplay", new Vector2(0, 0.5f), ChipSize, Vector2.Zero, new Vector2(0, 0.5f), Palette.Cocoa);
        popup.costDisplay = costChip.GameObject;
        popup.costText = UiKit.Label(UiKit.Fill("CostText", costChip, 4), Term(CostText.CostTerm), 42, Palette.Cream, Palette.BoldFont);
        var progressChip = Chip(info, "InProgressDisplay", new Vector2(0, 0.5f), ChipSize, Vector2.Zero, new Vector2(0, 0.5f), Palette.Butter);
        popup.inProgressDisplay = progressChip.GameObject;
        popup.entryText = UiKit.Label(UiKit.Fill("EntryText", progressChip, 8), Term("CHALLENGE_InProgress"), 36, Palette.Cocoa, Palette.BoldFont);
        popup.entryText.BestFit = true;
        popup.entryText.MaxSize = 36;
        popup.entryText.MinSize = 24;
        var timerChip = Chip(info, "TimerDisplay", new Vector2(1, 0.5f), ChipSize, Vector2.Zero, new Vector2(1, 0.5f), Palette.Cream);
        popup.timerDisplay = timerChip.GameObject;
        UiKit.Picture(UiKit.Node("TimerIcon", timerChip, new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(18, 0), new Vector2(0, 0.5f)), assets.GetSprite("sticker_rocket"));
        // The text starts at 82, after the icon that ends at 18 + 56 = 74, and ends at 292 inside
        // the 300 wide chip.
        popup.durationText = UiKit.Label(UiKit.Node("DurationText", timerChip, new Vector2(0, 0.5f), new Vector2(210, 70), new Vector2(82, 0), new Vector2(0, 0.5f)),
            Term("CHALLENGE_Minutes"), 40, Palette.Cocoa, Palette.BoldFont);

        Heading(body, "RequirementsHeading", Term("CHALLENGE_Requirements"));
        var requirements = Row(body, "Requirements", PanelHeight);
        UiKit.Card(requirements, Palette.Cream, 32, shadow: false).RaycastTarget = false;
        popup.requirementsScroll = requirements.GameObject;
        // The inset of 10 leaves 840 by 120, exactly a requirement row's height. Four rows of 190
        // with gaps of 20 need 820 and fit; five would need 1030.
        var rows = UiKit.Fill("Rows", requirements, 10);
        var layout = rows.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = ChildAlignment.MiddleCentre;
        popup.reqContainer = rows;
        // Given as a method, so the popup makes as many rows as the challenge has requirements and
        // puts them under reqContainer.
        popup.reqDisplayTemplate = RequirementRowTemplate;
        // Takes the same height as the requirements panel, so showing one in place of the other
        // leaves the prizes where they were. Neither is hidden here; the popup has to switch them.
        var none = Row(body, "NoRequirements", PanelHeight);
        UiKit.Card(none, Palette.Cream, 32, shadow: false).RaycastTarget = false;
        var noneText = UiKit.Label(UiKit.Fill("NoRequirementsText", none, 20), Term("CHALLENGE_NoRequirements"), 38, Palette.Basil, Palette.BoldFont);
        noneText.BestFit = true;
        noneText.MaxSize = 38;
        noneText.MinSize = 26;
        popup.noRequirementsDisplay = none.GameObject;

        Heading(body, "PrizesHeading", Term("CHALLENGE_Prizes"));
        var prizeRow = Row(body, "Prizes", PrizeHeight);
        // The star counts for each slot's ribbon, by index. The empty first entry means the first
        // prize takes no ribbon.
        string[] ribbons = { "", "4", "5" };
        // The slots are added from left to right, so the index in popup.prizes is also the place
        // on the row.
        for (var i = 0; i < 3; i++)
            popup.prizes.Add(PrizeSlotAt(prizeRow, i, ribbons[i]));

        // This line and the three notices below hang from the same point above the foot. The
        // notices start inactive, while this one is active but blank, so it shows nothing until a
        // text is set.
        popup.noticeText = UiKit.Label(UiKit.Node("NoticeText", card, new Vector2(0.5f, 1), new Vector2(RowWidth, 60), new Vector2(0, -NoticeFromFoot), new Vector2(0.5f, 1)),
            "", 32, Palette.Tomato, Palette.BoldFont);
        popup.timedOutDisplay = Notice(card, "TimedOutDisplay", Term("CHALLENGE_TimedOut"));
        popup.submitDoneDisplay = Notice(card, "PeriodOverDisplay", Term("CHALLENGE_PeriodOver"));
        popup.noCurrencyNotice = Notice(card, "NoCurrencyNotice", Term("CHALLENGE_NotEnoughCurrency"));

        // During the tutorial the popup dims what is only to be read, so that Enter stands out.
        var overlay = UiKit.Node("DarkOverlay", card, new Vector2(0.5f, 0), new Vector2(CardSize.X, CardSize.Y - 180), Vector2.Zero, new Vector2(0.5f, 0));
        var overlayImage = overlay.GameObject.AddComponent<Image>();
        overlayImage.Color = Color32.FromHex("#2B1B1722");
        overlayImage.CornerRadius = 56;
        overlayImage.RaycastTarget = false;
        popup.darkOverlay = overlay.GameObject;

        // The buttons are 420 apart and 380 wide, which leaves 40 between them. Cancel and the X
        // run the same method.
        popup.cancelButton = UiKit.Button(card, "CancelButton", Term("UI_Cancel"), new Vector2(0.5f, 1), ButtonSize, new Vector2(-210, -90), Palette.Apricot, popup.CloseChallengeDetails);
        // Only Cancel carries this component, so the card has one back button even though the X
        // closes it as well.
        popup.cancelButton.GameObject.AddComponent<RegisterAsBackBtn>();
        popup.enterButton = UiKit.Button(card, "EnterButton", Term("CHALLENGE_Enter"), new Vector2(0.5f, 1), ButtonSize, new Vector2(210, -90), Palette.Basil, popup.ChangeScene);
        return null;
    }

    // A row of the column, centred across it; the column places it down the card.
    private static RectTransform Row(RectTransform body, string name, float height, float width = RowWidth) =>
        UiKit.Node(name, body, new Vector2(0.5f, 0), new Vector2(width, height), Vector2.Zero, new Vector2(0.5f, 0));

    // A text row the column keeps at its own height rather than the text's.
    private static void FixedHeight(RectTransform row, float height) => row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;

    /// <summary>A requirement row: its icon, how many are needed, and a mark once met.</summary>
    public static RequirementRow RequirementRowTemplate(Transform parent)
    {
        // Looks the library up on each call, because the popup calls this with nothing but a
        // parent, long after Build has returned.
        var assets = World.Current!.RequireService<AssetLibrary>();
        var rect = UiKit.Node("RequirementRow", parent, new Vector2(0.5f, 0.5f), new Vector2(190, 120), Vector2.Zero);
        UiKit.Card(rect, Palette.Paper, 28, shadow: false).RaycastTarget = false;
        var row = rect.GameObject.AddComponent<RequirementRow>();
        row.icon = UiKit.Picture(UiKit.Node("Icon", rect, new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(14, 0), new Vector2(0, 0.5f)), assets.GetSprite("req_color_green"));
        row.countText = UiKit.Label(UiKit.Node("Count", rect, new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(-10, 0), new Vector2(1, 0.5f)), "", 40, Palette.Cocoa, Palette.TitleFont);
        var mark = UiKit.Node("Passed", rect, new Vector2(1, 0), new Vector2(36, 36), new Vector2(4, -4), new Vector2(1, 0));
        UiKit.Card(mark, Palette.Basil, 18, shadow: false).RaycastTarget = false;
        row.passMark = mark.GameObject;
        // Lies exactly over the passed mark in the row's top corner, so it starts hidden.
        // RequirementRow holds both marks and can show one or the other.
        var missed = UiKit.Node("Failed", rect, new Vector2(1, 0), new Vector2(36, 36), new Vector2(4, -4), new Vector2(1, 0));
        UiKit.Card(missed, Palette.Tomato, 18, shadow: false).RaycastTarget = false;
        missed.GameObject.SetActive(false);
        row.failMark = missed.GameObject;
        // Where the picture would be, for an item no catalog has a picture of.
        var unknown = UiKit.Node("Unknown", rect, new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(14, 0), new Vector2(0, 0.5f));
        UiKit.Card(unknown, Palette.Cream, 45, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("UnknownMark", unknown, 4), "?", 60, Palette.Cinnamon, Palette.TitleFont);
        // Covers the same 90 by 90 spot as the icon, so it stays hidden unless there is no picture
        // to show.
        unknown.GameObject.SetActive(false);
        row.unknownDisplay = unknown.GameObject;
        return row;
    }

    // A prize: its picture and amount side by side, a food's name below them on up to two lines, and the
    // stars it takes as a ribbon on the top edge.
    private static PrizeSlot PrizeSlotAt(RectTransform row, int index, string stars)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        // The fraction index / 2f serves as both anchor and pivot: 0, 0.5 and 1 put the slots
        // flush left, centred and flush right. In a row of 860 they span 0 to 270, 295 to 565 and
        // 590 to 860. The divisor must be a float, since 1 / 2 in integers is 0 and the second
        // slot would cover the first.
        var rect = UiKit.Node("Prize" + (index + 1), row, new Vector2(index / 2f, 0.5f), new Vector2(270, PrizeHeight), Vector2.Zero, new Vector2(index / 2f, 0.5f));
        UiKit.Card(rect, index == 0 ? Palette.Cream : Color32.FromHex("#FFF0C2"), 32, shadow: false).RaycastTarget = false;
        var slot = rect.GameObject.AddComponent<PrizeSlot>();
        slot.picture = UiKit.Picture(UiKit.Node("Picture", rect, new Vector2(0, 0), new Vector2(80, 80), new Vector2(18, 30), Vector2.Zero), assets.GetSprite("topicon_gold"));
        // Hung from the right edge, the amount runs from 106 to 256 and so clears the picture,
        // which ends at 98.
        slot.amountText = UiKit.Label(UiKit.Node("Amount", rect, new Vector2(1, 0), new Vector2(150, 80), new Vector2(-14, 30), new Vector2(1, 0)),
            "", 44, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Right);
        slot.nameText = UiKit.Label(UiKit.Node("Name", rect, new Vector2(0.5f, 1), new Vector2(250, 58), new Vector2(0, -4), new Vector2(0.5f, 1)),
            "", 24, Palette.Cinnamon, Palette.BodyFont);
        slot.nameText.BestFit = true;
        slot.nameText.MaxSize = 24;
        slot.nameText.MinSize = 18;
        if (stars.Length > 0)
        {
            // The offset of -16 lifts the ribbon over the slot's top edge, so 28 of its 44 height
            // lies on the slot.
            var ribbon = UiKit.Node("Ribbon", rect, new Vector2(0.5f, 0), new Vector2(120, 44), new Vector2(0, -16), new Vector2(0.5f, 0));
            UiKit.Card(ribbon, Palette.Butter, 22, shadow: false).RaycastTarget = false;
            UiKit.Picture(UiKit.Node("Star", ribbon, new Vector2(0, 0.5f), new Vector2(38, 38), new Vector2(12, 0), new Vector2(0, 0.5f)), assets.GetSprite("fx_gold_star"));
            UiKit.Label(UiKit.Node("RibbonText", ribbon, new Vector2(1, 0.5f), new Vector2(60, 40), new Vector2(-12, 0), new Vector2(1, 0.5f)),
                stars, 30, Palette.Cocoa, Palette.TitleFont);
        }
        return slot;
    }

    /// <summary>
    /// Makes a rounded pill and returns its node for the caller to fill. The corner radius is half
    /// the height, so the ends stay round at any size: 36 for a chip 72 tall. It takes no raycasts,
    /// so a chip is never a tap target.
    /// </summary>
    private static RectTransform Chip(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot, Color32 colour)
    {
        var chip = UiKit.Node(name, parent, anchor, size, position, pivot);
        UiKit.Card(chip, colour, size.Y / 2).RaycastTarget = false;
        return chip;
    }

    /// <summary>
    /// Adds a left-aligned heading to the column. Its height is pinned at 52, so the heading's text
    /// cannot change the space left for the rows below.
    /// </summary>
    private static void Heading(RectTransform body, string name, string text)
    {
        var heading = UiKit.Label(Row(body, name, HeadingHeight), text, 40, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        FixedHeight(heading.Rect!, HeadingHeight);
    }

    /// <summary>
    /// Builds a one-line message above the buttons and returns it hidden, for the popup to switch
    /// on. All the notices made here share one place, so showing two at once would overlap them.
    /// </summary>
    private static GameObject Notice(RectTransform card, string name, string text)
    {
        var notice = UiKit.Node(name, card, new Vector2(0.5f, 1), new Vector2(RowWidth, NoticeHeight), new Vector2(0, -NoticeFromFoot), new Vector2(0.5f, 1));
        UiKit.Card(notice, Color32.FromHex("#FDE3DC"), 35, shadow: false).RaycastTarget = false;
        var label = UiKit.Label(UiKit.Fill(name + "Text", notice, 4), text, 32, Palette.Tomato, Palette.BoldFont);
        // The box has a fixed size, so a long translation shrinks from 32 down to 22 instead of
        // spilling out.
        label.BestFit = true;
        label.MaxSize = 32;
        label.MinSize = 22;
        notice.GameObject.SetActive(false);
        return notice.GameObject;
    }

    /// <summary>
    /// Translates at the moment of the call: the labels receive finished text, not the term, so a
    /// later change of language does not reach them through this method.
    /// </summary>
    private static string Term(string term) => ChallengeMono.Translate(term);
}
