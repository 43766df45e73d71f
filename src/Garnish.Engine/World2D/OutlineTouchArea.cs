using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.World2D;

/// <summary>
/// A polygon touch area (concave shapes allowed): the outline's points in order, in the object's local
/// units relative to <see cref="TouchArea.Offset"/>. Fewer than three points cover nothing.
/// </summary>
public sealed class OutlineTouchArea : TouchArea
{
    /// <summary>Alpha (0..255) above which a pixel counts as part of the picture when fitting.</summary>
    public const byte OpaqueAlpha = 8;

    /// <summary>The outline, in order (either winding).</summary>
    public List<Vector2> Points { get; set; } = new();

    /// <summary>
    /// Replaces the outline with the convex hull of <paramref name="sprite"/>'s visible pixels, placed as
    /// a renderer on this object draws it. A sprite without visible pixels gets its whole rectangle.
    /// </summary>
    public void FitTo(Sprite sprite)
    {
        var pixels = OpaquePixelCorners(sprite);
        if (pixels.Count == 0)
        {
            Log.Warning($"Sprite '{sprite.Name}' has no visible pixels; its touch outline is its rectangle");
            pixels.AddRange([new(0, 0), new(sprite.Source.Width, 0), new(sprite.Source.Width, sprite.Source.Height), new(0, sprite.Source.Height)]);
        }
        var pivotPixels = new Vector2(sprite.Pivot.X * sprite.Source.Width, sprite.Pivot.Y * sprite.Source.Height);
        Points = ConvexHull(pixels)
            .Select(p => new Vector2(p.X - pivotPixels.X, pivotPixels.Y - p.Y) / sprite.PixelsPerUnit)
            .ToList();
        Offset = Vector2.Zero;
    }

    /// <summary>Fits the outline to what <paramref name="renderer"/> draws, at its drawn size; nothing without a sprite.</summary>
    public void FitTo(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { } sprite) return;
        FitTo(sprite);
        var scale = BoxTouchArea.DrawnScale(renderer, sprite);
        Points = Points.Select(p => p * scale).ToList();
    }

    /// <inheritdoc />
    protected override bool ContainsLocal(Vector2 point)
    {
        var points = Points;
        if (points.Count < 3) return false;
        // Even-odd rule: a ray to the right crosses the outline an odd number of times from inside.
        var inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > point.Y) != (b.Y > point.Y)
                && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    // The pixel corners of every visible pixel on a row's left and right ends are enough for the hull.
    private static List<Vector2> OpaquePixelCorners(Sprite sprite)
    {
        var result = new List<Vector2>();
        var picture = sprite.Picture;
        var x0 = (int)sprite.Source.X;
        var y0 = (int)sprite.Source.Y;
        var width = Math.Min((int)sprite.Source.Width, picture.Width - x0);
        var height = Math.Min((int)sprite.Source.Height, picture.Height - y0);
        for (var y = 0; y < height; y++)
        {
            int first = -1, last = -1;
            for (var x = 0; x < width; x++)
            {
                if (picture.Rgba[((y0 + y) * picture.Width + x0 + x) * 4 + 3] <= OpaqueAlpha) continue;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            result.Add(new Vector2(first, y));
            result.Add(new Vector2(first, y + 1));
            result.Add(new Vector2(last + 1, y));
            result.Add(new Vector2(last + 1, y + 1));
        }
        return result;
    }

    // Andrew's monotone chain.
    private static List<Vector2> ConvexHull(List<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3) return sorted;
        var hull = new List<Vector2>();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            var start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }
}
