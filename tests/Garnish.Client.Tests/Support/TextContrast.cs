using System.Numerics;
using Garnish.Engine.Hosting;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Support;

/// <summary>
/// The WCAG contrast of every text on screen against what is drawn behind it. The frame is drawn with every
/// text hidden (the background), with the texts in one loud colour (where each text's letters land, masks
/// and scrolling included; a text whose box meets another's is marked alone) and as it is. A text is rated
/// by the colour its letters show against the background under them, leaving out what a later picture
/// covers (a popup's scrim, a card over it): a dimmed screen behind a popup is not read. The lowest few
/// percent of a text's pixels are left out, so a letter that touches a neighbour's edge does not decide.
/// </summary>
internal static class TextContrast
{
    /// <summary>The ratio every text must reach.</summary>
    public const double Minimum = 4.5;

    private static readonly Color32 Marker = new(255, 0, 255);

    // Share of a text's letter pixels that may sit on something else (an icon's rim, a card's edge).
    private const double StrayShare = 0.05;

    // A later picture at least this opaque hides what is under it from reading: a popup's scrim, the veil of a
    // finished card (shown as not to be used), the shadow a bar casts over the list scrolling under it.
    private const float CoveringAlpha = 0.15f;

    public sealed record Reading(string Path, string Text, double Ratio, Color32 Colour, Color32 Behind, bool Fits)
    {
        public override string ToString() => $"{Path} '{Text}': {Ratio:0.00}:1 ({Hex(Colour)} on {Hex(Behind)})";
    }

    private sealed record Drawn(Graphic Graphic, int Order, float Alpha, RectF Clip, RectF Bounds);

    /// <summary>One reading per text that shows letters on screen.</summary>
    public static List<Reading> Measure(HeadlessGame game)
    {
        using var _ = game.World.MakeCurrent();
        var drawn = InDrawingOrder(game.World);
        var texts = drawn.Where(d => d.Graphic is Text text && text.DisplayedText.Trim().Length > 0 && text.Color.A > 0).ToList();
        var colours = texts.ToDictionary(d => (Text)d.Graphic, d => d.Graphic.Color);
        try
        {
            Paint(colours.Keys, _ => false);
            var behind = Draw(game);
            Paint(colours.Keys, _ => true);
            var marked = Draw(game);
            foreach (var (text, colour) in colours)
                text.Color = colour;
            var shown = Draw(game);
            var readings = new List<Reading>();
            foreach (var text in texts)
            {
                var alone = texts.Any(other => other != text && Overlap(other.Bounds, text.Bounds));
                if (alone)
                    Paint(colours.Keys, t => t == text.Graphic);
                var mask = alone ? Draw(game) : marked;
                if (Read(text, drawn, behind, mask, shown) is { } reading)
                    readings.Add(reading);
            }
            return readings;
        }
        finally
        {
            foreach (var (text, colour) in colours)
                text.Color = colour;
            Draw(game);
        }

        void Paint(IEnumerable<Text> all, Func<Text, bool> marked)
        {
            foreach (var text in all)
                text.Color = marked(text) ? Marker : colours[text] with { A = 0 };
        }
    }

    /// <summary>The WCAG contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Ratio(Color32 a, Color32 b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // The letters' colour is read from the frame as drawn, so that a later translucent layer (a shadow, a veil)
    // dims letters and background alike.
    private static Reading? Read(Drawn text, List<Drawn> drawn, RgbImage behind, RgbImage marked, RgbImage shownFrame)
    {
        var covers = drawn.Where(d => d.Order > text.Order && d.Graphic is Image && d.Graphic.Color.A / 255f * d.Alpha >= CoveringAlpha)
            .Select(d => d.Bounds.Intersect(d.Clip)).Where(r => Overlap(r, text.Bounds)).ToList();
        var outline = ((Text)text.Graphic).OutlineColor is { A: > 0 } ring ? ring : (Color32?)null;
        var area = text.Bounds.Intersect(text.Clip);
        var letters = new List<(float Share, Color32 Shown, Color32 Behind)>();
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(behind.Height, (int)MathF.Ceiling(area.Bottom)); y++)
        for (var x = Math.Max(0, (int)area.X); x < Math.Min(behind.Width, (int)MathF.Ceiling(area.Right)); x++)
        {
            var under = behind.GetPixel(x, y);
            var share = LetterShare(marked.GetPixel(x, y), under);
            if (share <= 0.5f || covers.Any(c => c.Contains(x + 0.5f, y + 0.5f)))
                continue;
            letters.Add((share, shownFrame.GetPixel(x, y), outline is { } o ? Over(o, under) : under));
        }
        if (letters.Count == 0)
            return null;
        // The letters' own colour is the purest of their best-covered pixels; each letter pixel's background is
        // then read against it.
        var best = letters.OrderByDescending(l => l.Share).Take(Math.Max(3, letters.Count / 10)).MaxBy(l => Ratio(l.Shown, l.Behind));
        var ratios = letters.Select(l => (Ratio: Ratio(best.Shown, l.Behind), l.Behind)).OrderBy(r => r.Ratio).ToList();
        var worst = ratios[(int)(ratios.Count * StrayShare)];
        var shownText = (Text)text.Graphic;
        return new Reading(Readability.PathOf(text.Graphic.GameObject), shownText.DisplayedText, worst.Ratio, best.Shown, worst.Behind, shownText.Fits);
    }

    // How far a pixel moved from the background toward the marker colour, 0 to 1: a letter's core is 1, its
    // edge less; an inline icon's pixels, drawn in their own colours, move elsewhere and count as 0.
    private static float LetterShare(Color32 marked, Color32 under)
    {
        var d = new Vector3(marked.R - under.R, marked.G - under.G, marked.B - under.B);
        var e = new Vector3(Marker.R - under.R, Marker.G - under.G, Marker.B - under.B);
        if (e.LengthSquared() < 96 * 96)
            return 0;
        var share = Vector3.Dot(d, e) / e.LengthSquared();
        return (d - share * e).Length() < 40 ? share : 0;
    }

    // The graphics as the canvases draw them: root canvases by sorting order, each tree in sibling order,
    // with the opacity of their canvas groups and the clip of their masks.
    private static List<Drawn> InDrawingOrder(World world)
    {
        var list = new List<Drawn>();
        var screen = new RectF(0, 0, world.Screen.PixelSize.X, world.Screen.PixelSize.Y);
        var canvases = world.FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform)
            .Select((canvas, index) => (canvas, index)).OrderBy(c => c.canvas.SortingOrder).ThenBy(c => c.index).Select(c => c.canvas);
        foreach (var canvas in canvases)
            Walk(canvas.Transform, 1, screen);
        return list;

        void Walk(Transform t, float alpha, RectF clip)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed)
                return;
            if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0)
                return;
            var mask = go.GetComponent<Mask>() is { Enabled: true } m && t is RectTransform ? m : null;
            foreach (var graphic in go.GetComponents<Graphic>())
            {
                if (graphic.Enabled && graphic.Rect is { } rect && (mask is null || mask.ShowMaskGraphic))
                    list.Add(new Drawn(graphic, list.Count, alpha, clip, Pixels(world, rect)));
            }
            if (mask is not null)
                clip = clip.Intersect(Pixels(world, (RectTransform)t));
            foreach (var child in t.Children.ToList())
                Walk(child, alpha, clip);
        }
    }

    private static RectF Pixels(World world, RectTransform rect)
    {
        var r = rect.WorldRect;
        var topLeft = world.Screen.ToPixels(new Vector2(r.X, r.Y));
        var bottomRight = world.Screen.ToPixels(new Vector2(r.Right, r.Bottom));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static RgbImage Draw(HeadlessGame game)
    {
        var device = game.Device;
        device.BeginFrame(game.Runtime.Loop.ClearColor);
        game.World.Draw(device);
        device.EndFrame();
        return RgbImage.CaptureScreen(device);
    }

    private static Color32 Over(Color32 top, Color32 under)
    {
        var a = top.A / 255.0;
        byte Mix(byte t, byte u) => (byte)Math.Round(t * a + u * (1 - a));
        return new Color32(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }

    private static double Luminance(Color32 c)
    {
        static double Linear(byte channel)
        {
            var s = channel / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static string Hex(Color32 c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
}
