/*
 * Makes the building blocks from which the judging screens are put together. The methods create
 * nodes under a parent the caller gives, and return the component or object the caller then fills,
 * shows or hides. Row builds a whole list entry and uses Stars for its results form, while Header
 * and Row pass their labels through Fitted so that long texts shrink. No built piece is remembered
 * here; sprites come from the current world's AssetLibrary, so a world with that service must
 * exist before the builders are called.
 */
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Judging;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Judging;

/// <summary>The pieces the judging screens share: list rows, the star widget, headers, notices and spinners.</summary>
public static class JudgingCards
{
    public const float CardWidth = 960;
    public const float RowHeight = 300;
    public const float HeaderHeight = 190;
    /// <summary>
    /// A float because it goes into the width sums of Stars; the loop there compares its int
    /// counter with it.
    /// </summary>
    public const float StarCount = 5;

    private static readonly Color32 Linen = Color32.FromHex("#FFEFD9");
    private static readonly Color32 EmptyStar = Color32.FromHex("#4A2C2030");

    /// <summary>
    /// Looked up at each use and not cached, so a new World brings its own library. Throws if no
    /// World is current.
    /// </summary>
    public static AssetLibrary Assets => World.Current!.RequireService<AssetLibrary>();

    public static string T(string term) => ChallengeMono.Translate(term);

    /// <summary>The empty plate a plate picture shows until its photograph arrives, and when it cannot.</summary>
    public const string EmptyPlate = "plate_round_ivory";

    /// <summary>A plate photograph's image, showing the empty plate until the photograph is set.</summary>
    public static Image PlatePicture(RectTransform rect)
    {
        // Photographs can have any shape, so the aspect is kept and the picture is fitted into the
        // rect without stretching.
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        // A content set without the plates (a reduced test set) shows a blank well instead.
        if (Assets.HasSprite(EmptyPlate))
            image.Sprite = Assets.GetSprite(EmptyPlate);
        return image;
    }

    /// <summary>The tomato title bar at the top of a judging screen.</summary>
    public static RectTransform Header(Transform parent, string title, float titleSize = 96, float sideRoom = 20)
    {
        var header = UiKit.Node("Header", parent, new Vector2(0.5f, 0), new Vector2(1000, HeaderHeight), new Vector2(0, 36), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        // sideRoom is kept free at both ends, for example for buttons: the default 20 leaves the
        // title 960 wide, 150 would leave 700. The header starts at 36 and ends at 226, so content
        // below should start after that.
        var room = UiKit.Node("Title", header, new Vector2(0.5f, 0.5f), new Vector2(1000 - 2 * sideRoom, HeaderHeight - 40), Vector2.Zero);
        Fitted(UiKit.Label(room, title, titleSize, Color32.White, Palette.TitleFont), titleSize);
        return header;
    }

    /// <summary>A row of the judging or results tab: cover on the left, type, name, description and either the days left or the stars.</summary>
    public static JudgingListItem Row(Transform parent, bool isResult)
    {
        // One of two forms: a result row sets rating and leaves duration unset, a judging row does
        // the reverse. Code that handles both kinds has to allow for the missing one.
        var rect = UiKit.Node(isResult ? "ResultsRow" : "JudgingRow", parent, new Vector2(0.5f, 0), new Vector2(CardWidth, RowHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var face = UiKit.Card(rect, Palette.Paper, 40);
        var row = rect.GameObject.AddComponent<JudgingListItem>();
        var cover = UiKit.Node("Cover", rect, new Vector2(0, 0.5f), new Vector2(252, 252), new Vector2(24, 0), new Vector2(0, 0.5f));
        UiKit.Card(cover, Linen, 32, shadow: false).RaycastTarget = false;
        row.coverImage = UiKit.Picture(UiKit.Fill("CoverPicture", cover, 10), Assets.GetSprite(ChallengeItem.MysteryCoverPicture));

        const float left = 300;
        // The cover ends at 24 + 252 = 276, so texts start at 300 after a gap of 24. The width is
        // 960 - 300 - 30 = 630, which leaves a margin of 30 on the right. The foot, the lowest
        // part, ends at 282 of the row's 300.
        var width = CardWidth - left - 30;
        var type = UiKit.Node("Type", rect, Vector2.Zero, new Vector2(250, 52), new Vector2(left, 26), Vector2.Zero);
        UiKit.Card(type, Palette.Apricot, 26, shadow: false).RaycastTarget = false;
        row.challengeType = UiKit.Label(UiKit.Fill("TypeLabel", type, 4), "", 28, Palette.Cocoa, Palette.BoldFont);
        row.judgingName = Fitted(UiKit.Label(UiKit.Node("Title", rect, Vector2.Zero, new Vector2(width, 64), new Vector2(left, 88), Vector2.Zero),
            "", 46, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left), 46);
        row.description = Fitted(UiKit.Label(UiKit.Node("Description", rect, Vector2.Zero, new Vector2(width, 72), new Vector2(left, 152), Vector2.Zero),
            "", 30, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left, VerticalAlignment.Top), 30);
        var foot = UiKit.Node("Foot", rect, Vector2.Zero, new Vector2(width, 60), new Vector2(left, 222), Vector2.Zero);
        if (isResult)
            row.rating = Stars(foot, "RowStars", 56, withText: true);
        else
        {
            row.duration = UiKit.Label(UiKit.Node("Duration", foot, new Vector2(0, 0.5f), new Vector2(400, 56), Vector2.Zero, new Vector2(0, 0.5f)),
                T("JUDGING_DaysLeft"), 30, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Left);
            // Looks like a button but has none of its own: it ignores raycasts, and the tap
            // belongs to the button that covers the whole row.
            var go = UiKit.Node("Go", foot, new Vector2(1, 0.5f), new Vector2(220, 60), Vector2.Zero, new Vector2(1, 0.5f));
            UiKit.Card(go, Palette.Basil, 30, shadow: false).RaycastTarget = false;
            UiKit.Label(UiKit.Fill("GoLabel", go, 4), T("JUDGING_Start"), 34, Color32.White, Palette.TitleFont);
        }
        // No click action is attached in this method; the row only gets its target graphic and the
        // pressed animation.
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        rect.GameObject.AddComponent<Animator>().Controller = PopupKit.Pressed;
        return row;
    }

    /// <summary>The star widget: five stars of <paramref name="size"/> in a row, each filled over an empty one, and the rating's figure after them.</summary>
    public static RatingController Stars(Transform parent, string name, float size, bool withText)
    {
        // The extra 2.2 sizes are a gap of 0.2 and a text box of 2. For size 56 the stars take
        // 280, the text starts at 291.2 and ends at 403.2, the widget's full width.
        var width = size * StarCount + (withText ? size * 2.2f : 0);
        var rect = UiKit.Node(name, parent, new Vector2(0, 0.5f), new Vector2(width, size), Vector2.Zero, new Vector2(0, 0.5f));
        var widget = rect.GameObject.AddComponent<RatingController>();
        var star = Assets.GetSprite("rating_star");
        for (var i = 0; i < StarCount; i++)
        {
            var slot = UiKit.Node("Star" + i, rect, new Vector2(0, 0.5f), new Vector2(size, size), new Vector2(i * size, 0), new Vector2(0, 0.5f));
            var empty = UiKit.Picture(UiKit.Fill("Empty", slot), star);
            empty.Color = EmptyStar;
            // Same sprite and slot as the empty star, added after it so that it covers it exactly.
            // The horizontal fill lets a star be shown in part, for ratings between whole numbers.
            // The list runs from left to right, the order in which the stars are to be filled.
            var full = UiKit.Picture(UiKit.Fill("Full", slot), star);
            full.FillMethod = ImageFillMethod.Horizontal;
            widget.stars.Add(full);
        }
        if (withText)
            widget.text = UiKit.Label(UiKit.Node(name + "Text", rect, new Vector2(0, 0.5f), new Vector2(size * 2, size), new Vector2(size * StarCount + size * 0.2f, 0), new Vector2(0, 0.5f)),
                "", size * 0.8f, Palette.Cocoa, Palette.TitleFont, HorizontalAlignment.Left);
        return widget;
    }

    /// <summary>A centred notice card with a sticker and a message, hidden until a list comes back empty.</summary>
    public static GameObject Notice(Transform parent, string name, string message, float top)
    {
        var rect = UiKit.Node(name, parent, new Vector2(0.5f, 0), new Vector2(860, 460), new Vector2(0, top), new Vector2(0.5f, 0));
        UiKit.Card(rect, Palette.Paper, 48);
        UiKit.Picture(UiKit.Node("Picture", rect, new Vector2(0.5f, 0), new Vector2(200, 200), new Vector2(0, 40), new Vector2(0.5f, 0)), Assets.GetSprite("sticker_chef"));
        UiKit.Label(UiKit.Node("Message", rect, new Vector2(0.5f, 0), new Vector2(740, 180), new Vector2(0, 260), new Vector2(0.5f, 0)),
            message, 42, Palette.Cocoa, Palette.BoldFont);
        // Switched off after its children are made; the caller has to activate the returned object
        // to show the notice.
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>The spinning coin shown while a list or picture loads.</summary>
    public static GameObject Spinner(Transform parent, Vector2 anchor, Vector2 position)
    {
        var spinner = UiKit.Node("LoadingSpinner", parent, anchor, new Vector2(160, 160), position);
        UiKit.Picture(spinner, Assets.GetSprite("currency_coin_1"));
        // The component is told to turn the very node it sits on, so hiding the returned object
        // hides the coin with it.
        spinner.GameObject.AddComponent<LoadingSpinner>().spinner = spinner;
        return spinner.GameObject;
    }

    /// <summary>
    /// Lets the label pick its font size between 18 and the given size, which should therefore not
    /// be below 18. Returns the same label, so a call can wrap the one that creates it.
    /// </summary>
    public static Text Fitted(Text text, float size)
    {
        text.BestFit = true;
        text.MaxSize = size;
        text.MinSize = 18;
        return text;
    }
}
