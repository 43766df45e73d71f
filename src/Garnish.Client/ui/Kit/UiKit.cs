using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Kit;

/// <summary>
/// Builds the game's widgets in code with one look: rounded cards with a soft drop shadow, pill buttons,
/// round display type for titles and a readable face for text.
/// </summary>
public static class UiKit
{
    /// <summary>A full-screen canvas at a drawing order.</summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, new RectTransform());
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        ((RectTransform)go.Transform).Stretch();
        return go;
    }

    /// <summary>A rectangle under <paramref name="parent"/>: anchored at (ax, ay) of the parent, sized and placed there.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect);
        rect.SetParent(parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect);
        rect.SetParent(parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// A rounded panel with a soft shadow below it. The shadow and the face are the first two children of
    /// <paramref name="rect"/>, so they scale and move with it and draw under everything placed on it later.
    /// </summary>
    public static Image Card(RectTransform rect, Color32 colour, float radius = 36, bool shadow = true)
    {
        if (shadow)
        {
            var s = Fill(rect.GameObject.Name + "Shadow", rect);
            s.AnchoredPosition = new Vector2(0, 10);
            var si = s.GameObject.AddComponent<Image>();
            si.Color = Palette.Shadow;
            si.CornerRadius = radius;
            si.RaycastTarget = false;
            s.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        }
        var face = Fill(rect.GameObject.Name + "Face", rect);
        face.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var image = face.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        return image;
    }

    public static Image Picture(RectTransform rect, Sprite sprite, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(RectTransform rect, string value, float size, Color32 colour, string font = Palette.BodyFont,
        HorizontalAlignment h = HorizontalAlignment.Centre, VerticalAlignment v = VerticalAlignment.Middle)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Font = rect.GameObject.World.GetService<FontLibrary>()?.Get(font);
        text.HorizontalAlignment = h;
        text.VerticalAlignment = v;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A pill button with a centred label, in the letter colour that reads on <paramref name="colour"/> unless
    /// <paramref name="labelColour"/> is given; <paramref name="onClick"/> runs on a tap.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color32 colour, Action onClick, Color32? labelColour = null)
    {
        var rect = Node(name, parent, anchor, size, position);
        var image = Card(rect, colour, size.Y / 2);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.Add(onClick);
        var text = Label(Fill(name + "Label", rect), label, size.Y * 0.42f, labelColour ?? Palette.InkOn(colour), Palette.TitleFont);
        text.BestFit = true;
        text.MaxSize = size.Y * 0.42f;
        text.MinSize = 18;
        return button;
    }

    /// <summary>
    /// A scrolling column filling <paramref name="parent"/>: its children stack from the top, <paramref name="spacing"/>
    /// apart, at their preferred heights and the column's width. Answers the column to put them in.
    /// </summary>
    public static RectTransform ScrollingColumn(RectTransform parent, float spacing = 20) =>
        Scrolling<VerticalLayoutGroup>(parent, Palette.Paper, column =>
        {
            column.Spacing = spacing;
            column.Padding = new UiPadding(0, 0, 8, 24);
            column.ControlChildWidth = true;
            column.ChildForceExpandWidth = true;
            column.ControlChildHeight = true;
            column.ChildForceExpandHeight = false;
        });

    /// <summary>
    /// A scrolling list of cards on cream filling <paramref name="page"/>: each card keeps its own size, centred,
    /// 30 apart (the challenge list, the judging lists, the feed). Answers the content the cards go into.
    /// </summary>
    public static RectTransform ScrollingList(RectTransform page) =>
        Scrolling<VerticalLayoutGroup>(page, Palette.Cream, list =>
        {
            list.Spacing = 30;
            list.Padding = new UiPadding(40, 40, 20, 60);
            list.ControlChildWidth = false;
            list.ChildForceExpandWidth = false;
            list.ControlChildHeight = false;
            list.ChildForceExpandHeight = false;
            list.ChildAlignment = ChildAlignment.UpperCentre;
        });

    /// <summary>
    /// Scrolling content filling <paramref name="parent"/>: a masked viewport on <paramref name="background"/> and
    /// content as wide as it that grows with what <paramref name="arrange"/>'s layout lays out in it.
    /// </summary>
    public static RectTransform Scrolling<TLayout>(RectTransform parent, Color32 background, Action<TLayout> arrange) where TLayout : Component, new()
    {
        var viewport = Fill("Viewport", parent);
        viewport.GameObject.AddComponent<Image>().Color = background;
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = Node("Content", viewport, new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0));
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        arrange(content.GameObject.AddComponent<TLayout>());
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = parent.GameObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return content;
    }

    /// <summary>A column <paramref name="width"/> wide, centred, stretched between <paramref name="top"/> and <paramref name="bottom"/> of its parent.</summary>
    public static RectTransform Page(string name, Transform parent, float top, float bottom, float width = 1040)
    {
        var page = Node(name, parent, new Vector2(0.5f, 0), new Vector2(width, 0), new Vector2(0, top), new Vector2(0.5f, 0));
        page.AnchorMin = new Vector2(0.5f, 0);
        page.AnchorMax = new Vector2(0.5f, 1);
        page.SizeDelta = new Vector2(width, -(top + bottom));
        return page;
    }

    /// <summary>The label of a pill button, also while its scene is still being built (not active yet).</summary>
    public static Text? LabelOf(Button button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Gives a pill button another face colour, and its label the letter colour that reads on it.</summary>
    public static void Paint(Button button, Color32 colour)
    {
        if (button.TargetGraphic is { } face)
            face.Color = colour;
        if (LabelOf(button) is { } label)
            label.Color = Palette.InkOn(colour);
    }

    /// <summary>A round button showing a picture, with an optional caption under it; <paramref name="onClick"/> runs on a tap.</summary>
    public static Button IconButton(Transform parent, string name, Sprite? picture, Vector2 anchor, float size, Vector2 position,
        Color32 colour, Action onClick, string? caption = null)
    {
        var rect = Node(name, parent, anchor, new Vector2(size, size), position);
        var face = Card(rect, colour, size / 2);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.Add(onClick);
        if (picture is not null)
            Picture(Fill(name + "Icon", rect, size * 0.2f), picture);
        if (caption is not null)
        {
            // On a pill of its own, so that it reads over pictures too.
            var pill = Node(name + "Caption", rect, new Vector2(0.5f, 1), new Vector2(size * 1.5f, 48), new Vector2(0, 4), new Vector2(0.5f, 0));
            Card(pill, Palette.Paper, 24, shadow: false).RaycastTarget = false;
            var label = Label(Fill(name + "CaptionText", pill, 4), caption, 28, Palette.Cocoa, Palette.BoldFont);
            label.BestFit = true;
            label.MaxSize = 28;
            label.MinSize = 16;
        }
        return button;
    }
}
