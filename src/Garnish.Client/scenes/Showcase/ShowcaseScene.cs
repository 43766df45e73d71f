/*
 * Builds a demo screen of three tabbed pages and a popup, all in code. Build is the entry point
 * that Register hands to the scene manager; it lays out the shared header, wallet and tabs, then
 * calls one method per page and one for the popup. The pages know nothing of each other, so Build
 * joins them afterwards: it finds the popup buttons by node path and adds their handlers once both
 * ends exist. The local function Show then keeps one page active at a time and switches the
 * kitchen camera and background to match.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Audio;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;
using Garnish.Engine.World2D;

namespace Garnish.Client.Scenes.Showcase;

/// <summary>
/// The engine showcase: every widget kind, a 200-item list with pictures, an animated popup, a draggable
/// sprite under a pinch-zoom camera, a sound and music. It is the reference for how screens look and feel.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Each entry serves as a sprite name and, through Pretty, as display text. The first 12 fill
    /// the widgets grid and all 20 cycle through the list, so a new entry needs a matching sprite,
    /// and reordering changes which foods the grid shows.
    /// </summary>
    private static readonly string[] Foods =
    {
        "burger_stack", "pizza_slice", "spaghetti_twirl", "tidy_nigiri", "taco_tango", "slurp_ramen", "cosy_curry",
        "flip_flop_pancakes", "sizzle_steak", "garden_party_salad", "golden_fries", "strawberry_swoon_cake",
        "sprinkle_cupcake", "glaze_craze_doughnut", "triple_scoop_dream", "watermelon_wave", "avocado_half_moon",
        "sun_kissed_tomatoes", "pleated_dumplings", "bento_tricks",
    };

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// As an iterator, this runs nothing until its enumerator is advanced, and it hands control
    /// back at each yield. The yielded values climb with the stages: 0.2, 0.4, 0.7 and 1.
    /// </summary>
    private static IEnumerator Build(Scene scene)
    {
        var world = World.Current!;
        var assets = world.RequireService<AssetLibrary>();

        // Order 0 keeps this canvas below the popup's canvas, which is created with order 10.
        var canvas = UiKit.Canvas("ShowcaseCanvas", 0);
        var background = UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>();
        background.Color = Palette.Cream;

        // The blocks down the screen are placed by fixed offsets: header 40 to 270, wallet 300 to
        // 396, tabs 410 to 506, pages from 520. Making one taller means moving those after it.
        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 230), new Vector2(0, 40), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        UiKit.Label(UiKit.Node("Title", header, new Vector2(0.5f, 0), new Vector2(900, 120), new Vector2(0, 24), new Vector2(0.5f, 0)),
            "Garnish", 104, Color32.White, Palette.TitleFont);
        UiKit.Label(UiKit.Node("Subtitle", header, new Vector2(0.5f, 0), new Vector2(900, 60), new Vector2(0, 148), new Vector2(0.5f, 0)),
            "The engine showcase", 38, Palette.Cream);

        var chips = UiKit.Node("Wallet", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 96), new Vector2(0, 300), new Vector2(0.5f, 0));
        (string Icon, string Value)[] wallet = { ("topicon_gold", "12,450"), ("topicon_diamond", "85"), ("topicon_token", "6") };
        for (var i = 0; i < wallet.Length; i++)
        {
            // Anchor and pivot share the fraction i / 2, giving 0, 0.5 and 1, while the offset
            // gives 30, 0 and -30. In the 1000-wide row the chips span 30 to 330, 350 to 650 and
            // 670 to 970, leaving gaps of 20. The divisor fits three chips; a fourth would need a
            // new one.
            var chip = UiKit.Node("Chip" + i, chips, new Vector2(i / 2f, 0.5f), new Vector2(300, 88), new Vector2((1 - i) * 30, 0), new Vector2(i / 2f, 0.5f));
            UiKit.Card(chip, Palette.Paper, 44);
            UiKit.Picture(UiKit.Node("Icon", chip, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(14, 0), new Vector2(0, 0.5f)), assets.GetSprite(wallet[i].Icon));
            UiKit.Label(UiKit.Node("Value", chip, new Vector2(0, 0.5f), new Vector2(190, 70), new Vector2(96, 0), new Vector2(0, 0.5f)),
                wallet[i].Value, 44, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);
        }

        yield return 0.2f;
        var pages = UiKit.Node("Pages", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 1380), new Vector2(0, 520), new Vector2(0.5f, 0));
        var widgets = WidgetsPage(pages, assets, world);
        yield return 0.4f;
        var list = ListPage(pages, assets);
        yield return 0.7f;
        var kitchen = KitchenPage(pages, assets);
        var popup = Popup(assets);

        string[] tabNames = { "Widgets", "Pantry", "Kitchen" };
        // The order must match tabNames, because a tab's index picks its page here. Show also
        // takes index 2 to be the kitchen.
        GameObject[] pageObjects = { widgets, list, kitchen.Page };
        var tabs = UiKit.Node("Tabs", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 96), new Vector2(0, 410), new Vector2(0.5f, 0));
        var tabButtons = new List<Button>();
        // Does all the switching between tabs. It captures the pages, the buttons and the kitchen
        // camera, so it can be called only once those exist. Basil marks the chosen tab and
        // Apricot the others.
        void Show(int index)
        {
            for (var i = 0; i < pageObjects.Length; i++) pageObjects[i].SetActive(i == index);
            for (var i = 0; i < tabButtons.Count; i++)
                UiKit.Paint(tabButtons[i], i == index ? Palette.Basil : Palette.Apricot);
            kitchen.Camera.GameObject.SetActive(index == 2);
            // The kitchen is drawn by a world camera behind the UI, so the cream background has to
            // turn transparent for it to be seen.
            background.Color = index == 2 ? Color32.Transparent : Palette.Cream;
        }
        for (var i = 0; i < tabNames.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each tab
            // would call Show(3) after the loop, which matches no page and hides them all.
            var index = i;
            tabButtons.Add(UiKit.Button(tabs, tabNames[i] + "Tab", tabNames[i], new Vector2(i / 2f, 0.5f), new Vector2(310, 88),
                new Vector2((1 - i) * 15, 0), Palette.Peach, () => Show(index)));
            ((RectTransform)tabButtons[i].Transform).Pivot = new Vector2(i / 2f, 0.5f);
        }
        // These paths must match the node names used in WidgetsPage and Popup. The null-forgiving
        // marks add no check at run time, so a renamed node would show up as a null reference
        // here.
        widgets.Transform.Find("Card/Buttons/OpenPopupButton")!.GameObject.GetComponent<Button>()!.OnClick.Add(() => OpenPopup(popup));
        popup.Transform.Find("Card/CloseButton")!.GameObject.GetComponent<Button>()!.OnClick.Add(() => ClosePopup(popup));
        // Pages are built active, so this first call is what hides the list and kitchen, turns the
        // kitchen camera off and paints the tabs.
        Show(0);

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = assets.GetClip("MainMenu_001");
        music.Loop = true;
        music.Volume = 0.6f;
        // FirstOrDefault gives null when the mixer has no group that matches, so a missing group
        // does not throw on this line.
        music.Group = AudioSystem.For(world).Mixer.FindMatchingGroups("Music").FirstOrDefault();
        music.PlayOnAwake = true;
        yield return 1f;
    }

    /// <summary>
    /// Builds the page of single widgets from top to bottom inside one card, using fixed offsets.
    /// The popup button is left for Build to wire up, since the popup does not exist yet when this
    /// runs.
    /// </summary>
    private static GameObject WidgetsPage(RectTransform pages, AssetLibrary assets, World world)
    {
        var page = UiKit.Fill("WidgetsPage", pages);
        var card = UiKit.Node("Card", page, new Vector2(0.5f, 0), new Vector2(1000, 1360), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(card, Palette.Paper, 48);

        UiKit.Label(UiKit.Node("Heading", card, new Vector2(0.5f, 0), new Vector2(900, 80), new Vector2(0, 30), new Vector2(0.5f, 0)),
            "Today's specials", 60, Palette.Cocoa, Palette.TitleFont);

        // Three buttons 280 wide fill the 900-wide row. The outer ones move in by 140, half their
        // width, so they span 0 to 280 and 620 to 900, with the middle one at 310 to 590.
        var buttons = UiKit.Node("Buttons", card, new Vector2(0.5f, 0), new Vector2(900, 110), new Vector2(0, 130), new Vector2(0.5f, 0));
        var click = new GameObject("ClickSound").AddComponent<AudioSource>();
        click.Clip = assets.GetClip("UI_Click_Subtle_mono");
        click.Group = AudioSystem.For(world).Mixer.FindMatchingGroups("SFX").FirstOrDefault();
        UiKit.Button(buttons, "PlaySoundButton", "Ding!", new Vector2(0, 0.5f), new Vector2(280, 100), new Vector2(140, 0), Palette.Tomato, click.Play);
        // The empty handler is only a filler; Build finds this button by its name and adds the
        // handler that opens the popup.
        UiKit.Button(buttons, "OpenPopupButton", "Popup", new Vector2(0.5f, 0.5f), new Vector2(280, 100), Vector2.Zero, Palette.Basil, () => { });
        var disabled = UiKit.Button(buttons, "SoldOutButton", "Sold out", new Vector2(1, 0.5f), new Vector2(280, 100), new Vector2(-140, 0), Palette.Apricot, () => { });
        disabled.Interactable = false;

        var price = UiKit.Label(UiKit.Node("Price", card, new Vector2(0.5f, 0), new Vector2(900, 80), new Vector2(0, 270), new Vector2(0.5f, 0)),
            "Entry: <icon=0> {VAL}  ·  Prize: <icon=1> {PRIZE}", 46, Palette.Cocoa, Palette.BoldFont);
        // The number in an icon tag is a position in this list: icon=0 is the gold sprite and
        // icon=1 the diamond. Reordering the list swaps the pictures without any change to the
        // text.
        price.Icons = new List<Engine.Media.Sprite> { assets.GetSprite("topicon_gold"), assets.GetSprite("topicon_diamond") };
        price.SetParameter("VAL", "250");
        price.SetParameter("PRIZE", "12");

        var toggleRow = UiKit.Node("ToggleRow", card, new Vector2(0.5f, 0), new Vector2(900, 90), new Vector2(0, 380), new Vector2(0.5f, 0));
        var box = UiKit.Node("Box", toggleRow, new Vector2(0, 0.5f), new Vector2(80, 80), Vector2.Zero, new Vector2(0, 0.5f));
        var boxImage = UiKit.Card(box, Palette.Peach, 22, shadow: false);
        var check = UiKit.Node("Check", box, new Vector2(0.5f, 0.5f), new Vector2(48, 48), Vector2.Zero);
        var checkImage = UiKit.Card(check, Palette.Basil, 14, shadow: false);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = checkImage;
        // IsOn is set before the change handler is added further down, so the label has to be
        // created with the text that goes with the on state.
        toggle.IsOn = true;
        var toggleLabel = UiKit.Label(UiKit.Node("Label", toggleRow, new Vector2(0, 0.5f), new Vector2(780, 80), new Vector2(110, 0), new Vector2(0, 0.5f)),
            "Extra cheese on everything", 44, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left);

        var sliderRow = UiKit.Node("SliderRow", card, new Vector2(0.5f, 0), new Vector2(900, 120), new Vector2(0, 500), new Vector2(0.5f, 0));
        var sliderText = UiKit.Label(UiKit.Node("SliderLabel", sliderRow, new Vector2(0, 0), new Vector2(900, 56), Vector2.Zero, Vector2.Zero),
            "Spice level: {VAL}", 42, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left);
        var track = UiKit.Node("Track", sliderRow, new Vector2(0, 0), new Vector2(900, 28), new Vector2(0, 78), Vector2.Zero);
        UiKit.Card(track, Palette.Peach, 14, shadow: false);
        var fill = UiKit.Fill("Fill", track);
        // The fill and handle ignore pointer hits, which leaves them to the track, where the
        // Slider sits.
        UiKit.Card(fill, Palette.Tomato, 14, shadow: false).RaycastTarget = false;
        var handle = UiKit.Node("Handle", track, new Vector2(0, 0.5f), new Vector2(64, 64), Vector2.Zero);
        UiKit.Card(handle, Color32.White, 32).RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 5;
        slider.WholeNumbers = true;
        // The handler is added before Value is set, so a change raised by that assignment can fill
        // in {VAL}; 3 gives "*** (3)". MinValue must not go below 0, because new string throws on
        // a negative count.
        slider.OnValueChanged.Add(v => sliderText.SetParameter("VAL", new string('*', (int)v) + $" ({v:0})"));
        slider.Value = 3;
        toggle.OnValueChanged.Add(on => toggleLabel.Value = on ? "Extra cheese on everything" : "Hold the cheese, please");

        var timer = UiKit.Node("Timer", card, new Vector2(0, 0), new Vector2(300, 300), new Vector2(70, 680), Vector2.Zero);
        var ring = UiKit.Card(timer, Palette.Peach, 150, shadow: false);
        var radial = UiKit.Fill("Radial", timer, 18).GameObject.AddComponent<Image>();
        // The generated disc is white, so its colour comes from the tint set next, and the radial
        // fill cuts a round face, not a square one.
        radial.Sprite = Disc("showcase_disc", 256);
        radial.Color = Palette.Butter;
        radial.FillMethod = ImageFillMethod.Radial;
        radial.RaycastTarget = false;
        // Empties the disc from full to nothing in 6 seconds and repeats without end. Linear
        // easing keeps the sweep even. The "5:00" label is fixed text and does not follow it.
        Tween.Value(1, 0, 6, v => radial.FillAmount = v).SetLoops(-1).SetEase(Ease.Linear);
        UiKit.Label(UiKit.Fill("TimerLabel", timer), "5:00", 64, Palette.Cocoa, Palette.TitleFont);
        _ = ring;

        var blurb = UiKit.Node("Blurb", card, new Vector2(0, 0), new Vector2(520, 300), new Vector2(420, 680), Vector2.Zero);
        var blurbGroup = blurb.GameObject.AddComponent<CanvasGroup>();
        UiKit.Label(blurb, "Plate it, snap it, share it. A long line of text wraps neatly inside its box and fades in and out with its group.",
            38, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left, VerticalAlignment.Top);
        // The fade acts on the CanvasGroup, so it covers whatever is in the group. Yoyo runs it
        // back again, where a plain loop would jump from 0.35 to the starting alpha.
        Tween.Fade(blurbGroup, 0.35f, 1.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var grid = UiKit.Node("Grid", card, new Vector2(0.5f, 0), new Vector2(900, 330), new Vector2(0, 1010), new Vector2(0.5f, 0));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Six cells and five gaps take 6 * 140 + 5 * 12 = 900, exactly the grid's width, so the 12
        // foods make two rows 292 high. A third row would need 444 and overrun the 330 height.
        layout.CellSize = new Vector2(140, 140);
        layout.Spacing = new Vector2(12, 12);
        layout.ChildAlignment = ChildAlignment.MiddleCentre;
        foreach (var food in Foods.Take(12))
        {
            var cell = UiKit.Node(food + "Cell", grid, Vector2.Zero, new Vector2(140, 140), Vector2.Zero);
            UiKit.Card(cell, Palette.Cream, 28, shadow: false);
            UiKit.Picture(UiKit.Fill("Picture", cell, 14), assets.GetSprite(food));
        }
        return page.GameObject;
    }

    /// <summary>
    /// Builds the scrolling list as a chain: the page holds the ScrollView, the viewport clips, and
    /// the content grows with its rows. All 200 rows are created up front, with none reused while
    /// scrolling.
    /// </summary>
    private static GameObject ListPage(RectTransform pages, AssetLibrary assets)
    {
        var page = UiKit.Fill("ListPage", pages);
        UiKit.Card(page, Palette.Paper, 48);
        var viewport = UiKit.Fill("Viewport", page, 20);
        // The image gives the mask its shape, while ShowMaskGraphic = false keeps it from being
        // drawn.
        viewport.GameObject.AddComponent<Image>().Color = Palette.Paper;
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = UiKit.Node("Content", viewport, new Vector2(0.5f, 0), new Vector2(960, 0), Vector2.Zero, new Vector2(0.5f, 0));
        // Stretches the content across the viewport's width, replacing the single anchor point
        // passed to Node. With stretched anchors a SizeDelta of 0 means the same width as the
        // parent, so the 960 given above no longer counts.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.SizeDelta = new Vector2(0, 0);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18;
        layout.Padding = new UiPadding(10, 10, 10, 10);
        // The layout sets each row's width but leaves its height at the 170 given to the item. The
        // fitter then sizes the content to the total: 200 * 170 + 199 * 18 + 20 = 37602.
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ControlChildHeight = false;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = page.GameObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        var coin = assets.GetSprite("topicon_gold");
        for (var i = 0; i < 200; i++)
        {
            // The remainder wraps round the 20 foods, so row 20 starts again with burger_stack and
            // reads "21. Burger Stack".
            var food = Foods[i % Foods.Length];
            var item = UiKit.Node($"Item{i}", content, new Vector2(0.5f, 0), new Vector2(920, 170), Vector2.Zero, new Vector2(0.5f, 0));
            UiKit.Card(item, i % 2 == 0 ? Palette.Cream : Color32.FromHex("#FFEFD9"), 34, shadow: false).RaycastTarget = false;
            UiKit.Picture(UiKit.Node("Picture", item, new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(20, 0), new Vector2(0, 0.5f)), assets.GetSprite(food));
            UiKit.Label(UiKit.Node("Name", item, new Vector2(0, 0.5f), new Vector2(480, 70), new Vector2(180, -22), new Vector2(0, 0.5f)),
                $"{i + 1}. " + Pretty(food), 44, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);
            UiKit.Label(UiKit.Node("Blurb", item, new Vector2(0, 0.5f), new Vector2(480, 50), new Vector2(180, 34), new Vector2(0, 0.5f)),
                "Fresh from the pantry", 32, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left);
            var price = UiKit.Label(UiKit.Node("Price", item, new Vector2(1, 0.5f), new Vector2(220, 80), new Vector2(-30, 0), new Vector2(1, 0.5f)),
                "<icon=0> {VAL}", 44, Palette.Tomato, Palette.BoldFont, HorizontalAlignment.Right);
            price.Icons = new List<Engine.Media.Sprite> { coin };
            // Prices run from 50 in the first row to 50 + 199 * 5 = 1045 in the last. The
            // invariant culture keeps the digits the same on every device.
            price.SetParameter("VAL", (50 + i * 5).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return page.GameObject;
    }

    /// <summary>
    /// Builds a UI page that holds only a hint, plus a small world scene. The camera is returned
    /// along with the page because Show must switch both.
    /// </summary>
    private static (GameObject Page, Camera2D Camera) KitchenPage(RectTransform pages, AssetLibrary assets)
    {
        var page = UiKit.Fill("KitchenPage", pages);
        var hint = UiKit.Node("Hint", page, new Vector2(0.5f, 1), new Vector2(1000, 110), new Vector2(0, -10), new Vector2(0.5f, 1));
        UiKit.Card(hint, Palette.Paper, 40);
        UiKit.Label(UiKit.Fill("HintLabel", hint, 20), "Drag the burger onto the plate. Scroll or Ctrl-drag to zoom.", 34, Palette.Cocoa);

        var camera = new GameObject("KitchenCamera").AddComponent<Camera2D>();
        // The starting size has to lie between PinchZoom's default bounds of 2.5 and 8, or the
        // first pinch would make it jump to a bound.
        camera.OrthographicSize = 5;
        camera.BackgroundColor = Color32.FromHex("#E9C9A0");
        // PinchZoom looks up the camera with GetComponent, so it must be added to the camera's own
        // object.
        camera.GameObject.AddComponent<PinchZoom>();

        // The table, plate and burger are world objects, not children of the page, so deactivating
        // the page leaves them active. SortingOrder 0, 1 and 2 stacks them with the burger on top.
        var table = new GameObject("Table").AddComponent<SpriteRenderer>();
        table.Sprite = assets.GetSprite("plate_board_oak");
        table.Size = new Vector2(5.4f, 3.4f);
        table.SortingOrder = 0;
        var plate = new GameObject("Plate").AddComponent<SpriteRenderer>();
        plate.Sprite = assets.GetSprite("plate_round_ivory");
        plate.Size = new Vector2(2.9f, 2.9f);
        plate.SortingOrder = 1;
        var burger = new GameObject("Burger");
        burger.Transform.LocalPosition = new Vector2(-1.4f, -2.7f);
        var sprite = burger.AddComponent<SpriteRenderer>();
        sprite.Sprite = assets.GetSprite("burger_stack");
        sprite.Size = new Vector2(1.8f, 1.8f);
        sprite.SortingOrder = 2;
        // The touch area repeats the sprite's size so that the part that can be grabbed matches
        // the picture; change the two together.
        burger.AddComponent<BoxTouchArea>().Size = new Vector2(1.8f, 1.8f);
        burger.AddComponent<DraggableSprite>().Camera = camera;
        return (page.GameObject, camera);
    }

    /// <summary>
    /// Builds the popup once and returns it hidden; OpenPopup and ClosePopup then reuse it. Both
    /// look for a direct child called "Card" and for a CanvasGroup on the root, so neither may be
    /// renamed or moved.
    /// </summary>
    private static GameObject Popup(AssetLibrary assets)
    {
        var canvas = UiKit.Canvas("PopupCanvas", 10);
        PopupKit.Scrim("Scrim", canvas.Transform);
        canvas.AddComponent<CanvasGroup>();
        var card = PopupKit.PaperCard("Card", canvas.Transform, new Vector2(860, 820));
        UiKit.Picture(UiKit.Node("Trophy", card, new Vector2(0.5f, 0), new Vector2(260, 260), new Vector2(0, 60), new Vector2(0.5f, 0)), assets.GetSprite("sticker_trophy"));
        UiKit.Label(UiKit.Node("Title", card, new Vector2(0.5f, 0), new Vector2(760, 100), new Vector2(0, 340), new Vector2(0.5f, 0)),
            "Five stars!", 80, Palette.Tomato, Palette.TitleFont);
        UiKit.Label(UiKit.Node("Body", card, new Vector2(0.5f, 0), new Vector2(740, 150), new Vector2(0, 450), new Vector2(0.5f, 0)),
            "The judges loved your plate. Popups open with a little bounce and close with a fade.", 40, Palette.Cinnamon);
        // Build adds the closing handler later, finding this button by its name. The bottom pivot
        // set next makes the -60 offset count from the button's lower edge.
        var close = UiKit.Button(card, "CloseButton", "Yum, close", new Vector2(0.5f, 1), new Vector2(420, 110), new Vector2(0, -60), Palette.Basil, () => { });
        ((RectTransform)close.Transform).Pivot = new Vector2(0.5f, 1);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Shows the popup, then puts it in its starting state before the tweens begin. The reset is
    /// needed on each opening because ClosePopup leaves alpha at 0 and the scale at 0.9.
    /// </summary>
    private static void OpenPopup(GameObject popup)
    {
        popup.SetActive(true);
        var card = popup.Transform.Find("Card")!;
        var group = popup.GetComponent<CanvasGroup>()!;
        group.Alpha = 0;
        card.LocalScale = new Vector2(0.8f);
        Tween.Fade(group, 1, 0.25f);
        // OutBack goes slightly past 1 before settling, which makes the bounce. Only the card
        // scales; the scrim just fades with the group.
        Tween.Scale(card, 1, 0.35f).SetEase(Ease.OutBack);
    }

    private static void ClosePopup(GameObject popup)
    {
        var group = popup.GetComponent<CanvasGroup>()!;
        Tween.Scale(popup.Transform.Find("Card")!, 0.9f, 0.2f);
        // Deactivation waits for the fade to end; done straight away, it would hide the popup
        // before either tween could be seen.
        Tween.Fade(group, 0, 0.2f).OnComplete(() => popup.SetActive(false));
    }

    /// <summary>A soft-edged white disc, drawn here so the radial fill shows a round clock face.</summary>
    private static Engine.Media.Sprite Disc(string name, int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Adding 0.5 measures from the middle of the pixel, which keeps the disc
                // symmetrical about r.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Alpha drops from 1 to 0 over the last pixel of the radius. At size 256, pixel
                // (0, 127) has d of about 127.5, so alpha is about 0.5 and is stored as 127; the
                // corner pixel clamps to 0.
                var a = Math.Clamp(r - d, 0f, 1f);
                var i = (y * size + x) * 4;
                // Colour stays white even where alpha is 0, so smoothing between neighbouring
                // pixels brings in no dark rim.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255);
            }
        return Engine.Media.Sprite.Whole(new Engine.Media.Picture(name, size, size, rgba));
    }

    /// <summary>
    /// Turns "taco_tango" into "Taco Tango". Each part between underscores needs at least one
    /// character, because w[0] throws on an empty part, such as one left by a doubled underscore.
    /// </summary>
    private static string Pretty(string id) =>
        string.Join(' ', id.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
}
