/*
 * Builds the challenge list's UI pieces in code and wires their texts, images and panels into the
 * components that drive them. Item and Weekly share two helpers: Face lays out a challenge's
 * details and fills the component's references, and Tappable makes the whole card a button that
 * loads the challenge. The remaining builders return self-contained pieces. Fixed labels are
 * translated once, while building, and labels created empty wait for their component to fill them.
 * Sprites come from the current world's asset library, so a world with that service must exist
 * first.
 */
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Challenges;

/// <summary>The pieces of the challenge list: item cards, the weekly menu card, day counters, header, notice and toast.</summary>
public static class ChallengeCards
{
    public const float CardWidth = 960;
    public const float ItemHeight = 300;
    public const float WeeklyHeight = 520;
    /// <summary>
    /// Two of these buttons and the gap between them make up exactly one card width: 465 + 30 + 465
    /// = 960. Change one of these numbers and the others must follow.
    /// </summary>
    private static readonly Vector2 StandingsButtonSize = new(465, 110);
    private const float StandingsGap = 30;
    private const float StandingsIconRoom = 96;
    private const float StandingsIconSize = 70;
    private const float StandingsLabelMargin = 24;

    private static readonly Color32 Linen = Color32.FromHex("#FFEFD9");
    private static readonly Color32 Veil = Color32.FromHex("#FFF6EA70");
    private static readonly Color32 TimerScrim = Color32.FromHex("#2B1B17C0");

    /// <summary>
    /// Looked up on each access rather than kept in a static field, so a library from an earlier
    /// world is not held on to.
    /// </summary>
    private static AssetLibrary Assets => World.Current!.RequireService<AssetLibrary>();

    /// <summary>A list item: a cream card with the cover on the left and the challenge's texts on the right.</summary>
    public static ChallengeItem Item(Transform parent)
    {
        var rect = UiKit.Node("ChallengeItem", parent, new Vector2(0.5f, 0), new Vector2(CardWidth, ItemHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var face = UiKit.Card(rect, Palette.Paper, 40);
        var item = rect.GameObject.AddComponent<ChallengeItem>();
        // Face reads the width from the card's SizeDelta, so the node needs its fixed size before
        // this call. Here that is 960, which leaves 630 for the texts.
        Face(rect, item, Linen);
        Tappable(rect, face, item);
        return item;
    }

    /// <summary>The weekly menu: a butter card with the menu's title, its days and today's dish.</summary>
    public static WeeklyItem Weekly(Transform parent)
    {
        var rect = UiKit.Node("WeeklyItem", parent, new Vector2(0.5f, 0), new Vector2(CardWidth, WeeklyHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var face = UiKit.Card(rect, Palette.Butter, 44);
        var weekly = rect.GameObject.AddComponent<WeeklyItem>();
        weekly.weeklyTitleText = UiKit.Label(UiKit.Node("WeeklyTitle", rect, Vector2.Zero, new Vector2(560, 70), new Vector2(36, 22), Vector2.Zero),
            "", 50, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        // Menu titles vary in length, so the text is fitted to the 560 by 70 box, with the
        // designed size of 50 as its upper limit.
        weekly.weeklyTitleText.BestFit = true;
        weekly.weeklyTitleText.MaxSize = 50;
        var progress = UiKit.Node("Progress", rect, new Vector2(1, 0), new Vector2(330, 60), new Vector2(-30, 28), new Vector2(1, 0));
        // Decorative cards give up their raycasts so that a tap on them reaches the card face,
        // which is the button's target graphic.
        UiKit.Card(progress, Palette.Cocoa, 30, shadow: false).RaycastTarget = false;
        weekly.progressText = UiKit.Label(UiKit.Fill("ProgressLabel", progress, 8), ChallengeMono.Translate("WEEKLY_Progress"), 30, Palette.Butter, Palette.BoldFont);
        var counters = UiKit.Node("Counters", rect, new Vector2(0.5f, 0), new Vector2(CardWidth - 60, 96), new Vector2(0, 104), new Vector2(0.5f, 0));
        var row = counters.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18;
        row.ChildAlignment = ChildAlignment.MiddleLeft;
        // The group only positions the counters. With size control and forced expansion off, they
        // keep their own 96 by 96 and stay packed to the left. Eight fit in the 900 wide row: 8 *
        // 96 + 7 * 18 = 894.
        row.ControlChildWidth = false;
        row.ControlChildHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        weekly.counterParent = counters;
        // Hands over the builder method itself, not a finished counter, so the weekly item can
        // create as many day markers as it needs under counterParent.
        weekly.counterTemplate = Counter;
        var dish = UiKit.Node("TodaysDish", rect, new Vector2(0.5f, 0), new Vector2(CardWidth - 40, ItemHeight), new Vector2(0, 210), new Vector2(0.5f, 0));
        UiKit.Card(dish, Palette.Paper, 36, shadow: false).RaycastTarget = false;
        // The weekly item is itself a ChallengeItem, so today's dish gets the same face as a list
        // item. It is laid out on the inner dish card, whose width of 920 leaves 590 for the
        // texts.
        Face(dish, weekly, Linen);
        // Added after Face so that it is a later sibling than the dish's contents and its veil,
        // and draws over them. It starts hidden, and the reference in completedStamp is what lets
        // the component show it.
        var stamp = UiKit.Node("CompletedStamp", dish, new Vector2(1, 0), new Vector2(220, 64), new Vector2(-24, 22), new Vector2(1, 0));
        UiKit.Card(stamp, Palette.Basil, 32, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("StampLabel", stamp, 6), ChallengeMono.Translate("CHALLENGE_Finished"), 32, Color32.White, Palette.TitleFont);
        stamp.LocalRotation = -4;
        weekly.completedStamp = stamp.GameObject;
        stamp.GameObject.SetActive(false);
        // The button covers the whole butter card, not just the dish, so tapping the title or the
        // day row also loads today's challenge.
        Tappable(rect, face, weekly);
        return weekly;
    }

    /// <summary>One day of the weekly menu: a round marker with the day number, green once plated.</summary>
    public static WeeklyCounter Counter(Transform parent)
    {
        var rect = UiKit.Node("WeeklyCounter", parent, Vector2.Zero, new Vector2(96, 96), Vector2.Zero);
        var counter = rect.GameObject.AddComponent<WeeklyCounter>();
        // The two marks fill the same square, and a corner radius of 48, half of 96, makes each a
        // circle. Done lies over Open, and the day label comes last so the number stays readable
        // on either. Neither mark is hidden here; the counter holds both references for switching.
        var open = UiKit.Fill("Open", rect);
        UiKit.Card(open, Palette.Paper, 48, shadow: false).RaycastTarget = false;
        var done = UiKit.Fill("Done", rect);
        UiKit.Card(done, Palette.Basil, 48, shadow: false).RaycastTarget = false;
        counter.openMark = open.GameObject;
        counter.completedMark = done.GameObject;
        var day = UiKit.Label(UiKit.Fill("Day", rect), "", 44, Palette.Cocoa, Palette.TitleFont);
        counter.dayText = day;
        return counter;
    }

    /// <summary>The way to the past challenges and the leaderboard, at the top of the list.</summary>
    public static GameObject StandingsBar(Transform parent)
    {
        var rect = UiKit.Node("StandingsBar", parent, new Vector2(0.5f, 0), new Vector2(CardWidth, StandingsButtonSize.Y), Vector2.Zero, new Vector2(0.5f, 0));
        // Distance of each button's centre from the bar's centre: (465 + 30) / 2 = 247.5. The left
        // button then spans -480 to -15 and the right one 15 to 480.
        var offset = (StandingsButtonSize.X + StandingsGap) / 2;
        StandingsButton(rect, "PastChallengesButton", "STANDINGS_Past", "icon_past_challenges", -offset, ButtonFuncUtility.OpenPastChallenges);
        StandingsButton(rect, "LeaderboardButton", "STANDINGS_Leaderboard", "icon_leaderboard", offset, ButtonFuncUtility.OpenLeaderboard);
        return rect.GameObject;
    }

    private static void StandingsButton(RectTransform bar, string name, string term, string icon, float x, Action onClick)
    {
        var button = UiKit.Button(bar, name, ChallengeMono.Translate(term), new Vector2(0.5f, 0.5f), StandingsButtonSize, new Vector2(x, 0), Palette.Paper, onClick, Palette.Cocoa);
        // The label takes the button's width right of the icon, less a margin at the far end.
        if (UiKit.LabelOf(button) is { } label)
        {
            var rect = (RectTransform)label.Transform;
            // The size is relative to the button the label stretches over: 465 - 96 - 24 = 345
            // wide. Trimming the sides unequally moves the centre by (96 - 24) / 2 = 36, so the
            // label runs from 96 to 441.
            rect.SizeDelta = new Vector2(-StandingsIconRoom - StandingsLabelMargin, 0);
            rect.AnchoredPosition = new Vector2((StandingsIconRoom - StandingsLabelMargin) / 2, 0);
        }
        // The icon is centred at 96 / 2 + 4 = 52 and is 70 wide, so it spans 17 to 87 and stays
        // clear of the label, which starts at 96.
        UiKit.Picture(UiKit.Node(name + "Icon", button.Transform, new Vector2(0, 0.5f), new Vector2(StandingsIconSize, StandingsIconSize),
            new Vector2(StandingsIconRoom / 2 + 4, 0)), Assets.GetSprite(icon));
    }

    /// <summary>The header above the finished challenges.</summary>
    public static GameObject FinishedHeader(Transform parent)
    {
        var rect = UiKit.Node("FinishedHeader", parent, new Vector2(0.5f, 0), new Vector2(CardWidth, 96), Vector2.Zero, new Vector2(0.5f, 0));
        var pill = UiKit.Node("Pill", rect, new Vector2(0, 0.5f), new Vector2(300, 70), new Vector2(10, 8), new Vector2(0, 0.5f));
        UiKit.Card(pill, Palette.Basil, 35, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("Label", pill, 6), ChallengeMono.Translate("CHALLENGE_Finished"), 38, Color32.White, Palette.TitleFont);
        // The line continues where the pill ends: the pill spans 10 to 310, and the rule starts at
        // 336 and runs 610 to 946, just inside the 960 card width. Both are raised or lowered
        // together by the shared y of 8.
        var rule = UiKit.Node("Rule", rect, new Vector2(0, 0.5f), new Vector2(CardWidth - 350, 6), new Vector2(336, 8), new Vector2(0, 0.5f));
        UiKit.Card(rule, Palette.Peach, 3, shadow: false).RaycastTarget = false;
        return rect.GameObject;
    }

    /// <summary>The notice shown when nothing is open for entry.</summary>
    public static GameObject NoEntryNotice(Transform parent)
    {
        var rect = UiKit.Node("NoEntryNotice", parent, new Vector2(0.5f, 0.5f), new Vector2(860, 520), new Vector2(0, -80));
        UiKit.Card(rect, Palette.Paper, 48);
        UiKit.Picture(UiKit.Node("Picture", rect, new Vector2(0.5f, 0), new Vector2(220, 220), new Vector2(0, 50), new Vector2(0.5f, 0)), Assets.GetSprite("sticker_chef"));
        UiKit.Label(UiKit.Node("Message", rect, new Vector2(0.5f, 0), new Vector2(740, 180), new Vector2(0, 300), new Vector2(0.5f, 0)),
            ChallengeMono.Translate("CHALLENGE_NoEntries"), 44, Palette.Cocoa, Palette.BoldFont);
        return rect.GameObject;
    }

    /// <summary>The expiry toast: a dark pill near the top that chimes and leaves by itself.</summary>
    public static GameObject Toast(Transform parent)
    {
        var rect = UiKit.Node("ExpiryToast", parent, new Vector2(0.5f, 0), new Vector2(900, 120), new Vector2(0, 270), new Vector2(0.5f, 0));
        UiKit.Card(rect, Palette.Cocoa, 60).RaycastTarget = false;
        UiKit.Picture(UiKit.Node("Icon", rect, new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(26, 0), new Vector2(0, 0.5f)), Assets.GetSprite("sticker_rocket"));
        UiKit.Label(UiKit.Node("Message", rect, new Vector2(0, 0.5f), new Vector2(760, 100), new Vector2(124, 0), new Vector2(0, 0.5f)),
            ChallengeMono.Translate("CHALLENGE_TimeoutToast"), 38, Palette.Cream, Palette.BoldFont, HorizontalAlignment.Left);
        // Keeps a layout group on the parent from placing the toast among its rows; it stays at
        // its own anchored position, 270 below the top.
        rect.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Chiming and leaving are the work of this component; nothing here has to time or remove
        // the toast.
        rect.GameObject.AddComponent<ExpiryToast>();
        return rect.GameObject;
    }

    private static void Tappable(RectTransform rect, Image face, ChallengeItem item)
    {
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Binds to this item's method, so the challenge loaded is whatever the item holds when
        // tapped, not when built.
        button.OnClick.Add(item.LoadThisChallenge);
        item.button = button;
        item.animator = rect.GameObject.AddComponent<Animator>();
        item.animator.Controller = PopupKit.Pressed;
    }

    // The shared face of an item: cover, markers, timer, type, days left, title, description, cost and prize.
    private static void Face(RectTransform card, ChallengeItem item, Color32 coverBack)
    {
        var assets = Assets;
        var cover = UiKit.Node("Cover", card, new Vector2(0, 0.5f), new Vector2(252, 252), new Vector2(24, 0), new Vector2(0, 0.5f));
        UiKit.Card(cover, coverBack, 32, shadow: false).RaycastTarget = false;
        // The mystery cover is the starting picture; the component keeps the image reference so it
        // can put another one in.
        item.coverImage = UiKit.Picture(UiKit.Fill("CoverPicture", cover, 10), assets.GetSprite(ChallengeItem.MysteryCoverPicture));
        // Both markers take the same corner of the cover and both are left active, so which one
        // shows is decided through these references.
        item.mysteryMarker = Marker(cover, "MysteryMarker", assets.GetSprite("sticker_mysterybox"));
        item.pressureMarker = Marker(cover, "PressureMarker", assets.GetSprite("sticker_rocket"));

        var duration = UiKit.Node("Duration", cover, new Vector2(0.5f, 1), new Vector2(150, 50), new Vector2(0, -10), new Vector2(0.5f, 1));
        UiKit.Card(duration, Palette.Tomato, 25, shadow: false).RaycastTarget = false;
        item.durationText = UiKit.Label(UiKit.Fill("DurationLabel", duration, 2), ChallengeMono.Translate("CHALLENGE_Minutes"), 30, Color32.White, Palette.BoldFont);
        item.durationPanel = duration.GameObject;

        var timer = UiKit.Node("TimerPanel", cover, new Vector2(0.5f, 0.5f), new Vector2(210, 90), Vector2.Zero);
        UiKit.Card(timer, TimerScrim, 45, shadow: false).RaycastTarget = false;
        item.timerText = UiKit.Label(UiKit.Fill("TimerLabel", timer, 6), "", 46, Color32.White, Palette.TitleFont);
        item.timerText.BestFit = true;
        item.timerText.MaxSize = 46;
        item.timerPanel = timer.GameObject;

        var left = 300f;
        // The text column starts at 300, past the cover's right edge at 24 + 252 = 276, and keeps
        // 30 free on the right. Its rows go down the 300 high card: type at 26, title at 88,
        // description at 152, cost and prize at 222.
        var width = card.SizeDelta.X - left - 30;
        var type = UiKit.Node("Type", card, Vector2.Zero, new Vector2(250, 52), new Vector2(left, 26), Vector2.Zero);
        var typeFace = UiKit.Card(type, Palette.Apricot, 26, shadow: false);
        typeFace.RaycastTarget = false;
        item.typeText = UiKit.Label(UiKit.Fill("TypeLabel", type, 4), "", 28, Color32.White, Palette.BoldFont);
        // The pill's image is kept along with a colour per challenge type, so the item can
        // recolour it once its type is known.
        item.typeFace = typeFace;
        item.mysteryTypeColor = Palette.Basil;
        item.pressureTypeColor = Palette.Tomato;

        item.daysText = UiKit.Label(UiKit.Node("DaysLeft", card, new Vector2(1, 0), new Vector2(300, 52), new Vector2(-30, 26), new Vector2(1, 0)),
            ChallengeMono.Translate(DaysLeftText.PluralTerm), 30, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Right);
        item.titleText = UiKit.Label(UiKit.Node("Title", card, Vector2.Zero, new Vector2(width, 64), new Vector2(left, 88), Vector2.Zero),
            "", 46, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        item.titleText.BestFit = true;
        item.titleText.MaxSize = 46;
        item.descText = UiKit.Label(UiKit.Node("Description", card, Vector2.Zero, new Vector2(width, 72), new Vector2(left, 152), Vector2.Zero),
            "", 30, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left, VerticalAlignment.Top);
        item.descText.BestFit = true;
        item.descText.MaxSize = 30;

        var cost = UiKit.Node("Cost", card, Vector2.Zero, new Vector2(220, 62), new Vector2(left, 222), Vector2.Zero);
        UiKit.Card(cost, Palette.Cocoa, 31, shadow: false).RaycastTarget = false;
        item.costText = UiKit.Label(UiKit.Fill("CostLabel", cost, 2), ChallengeMono.Translate(CostText.CostTerm), 38, Palette.Butter, Palette.BoldFont);

        var prize = UiKit.Node("Prize", card, new Vector2(1, 0), new Vector2(330, 62), new Vector2(-30, 222), new Vector2(1, 0));
        var prizeWord = UiKit.Label(UiKit.Node("PrizeWord", prize, new Vector2(0, 0.5f), new Vector2(150, 56), Vector2.Zero, new Vector2(0, 0.5f)),
            ChallengeMono.Translate("CHALLENGE_Prizes"), 30, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Right);
        // A longer translation shrinks to fit the 150 wide box, down to size 20, instead of
        // running into the icon at 164.
        prizeWord.BestFit = true;
        prizeWord.MaxSize = 30;
        prizeWord.MinSize = 20;
        item.rewardIcon = UiKit.Picture(UiKit.Node("PrizeIcon", prize, new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(164, 0), new Vector2(0, 0.5f)),
            assets.GetSprite("topicon_gold"));
        item.rewardText = UiKit.Label(UiKit.Node("PrizeValue", prize, new Vector2(0, 0.5f), new Vector2(110, 56), new Vector2(226, 0), new Vector2(0, 0.5f)),
            "", 40, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        // The outline has the text's own colour, so it thickens the digits rather than framing
        // them.
        item.rewardText.OutlineColor = Palette.Cocoa;
        item.rewardText.OutlineWidth = 2;

        // Built last so that the veil and its stamp draw over everything above. It starts hidden,
        // and the item switches veil and stamp together through the one blocker reference.
        var blocker = UiKit.Fill("Blocker", card);
        var veil = blocker.GameObject.AddComponent<Image>();
        veil.Color = Veil;
        veil.CornerRadius = 40;
        var stamp = UiKit.Node("FinishedStamp", blocker, new Vector2(0, 0.5f), new Vector2(230, 72), new Vector2(35, 0), new Vector2(0, 0.5f));
        UiKit.Card(stamp, Palette.Basil, 36).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("StampLabel", stamp, 6), ChallengeMono.Translate("CHALLENGE_Finished"), 38, Color32.White, Palette.TitleFont);
        stamp.LocalRotation = -6;
        item.blocker = blocker.GameObject;
        blocker.GameObject.SetActive(false);
    }

    private static GameObject Marker(RectTransform cover, string name, Engine.Media.Sprite sprite)
    {
        // The negative offset lets the badge stick out 14 units beyond the cover's top left
        // corner. A radius of 39, half of 78, makes it round.
        var rect = UiKit.Node(name, cover, Vector2.Zero, new Vector2(78, 78), new Vector2(-14, -14), Vector2.Zero);
        UiKit.Card(rect, Palette.Paper, 39).RaycastTarget = false;
        UiKit.Picture(UiKit.Fill("Icon", rect, 10), sprite);
        return rect.GameObject;
    }
}
