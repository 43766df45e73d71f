/*
 * Builds a filled rounded rectangle or circle as two matching outlines, one half a pixel inside
 * the true edge and one half a pixel outside, and sends them to rlgl as triangles. Both fill
 * methods choose a segment count from the outer radius, write the points into two per-thread
 * scratch arrays and hand them to Emit. Point i of one outline must pair with point i of the
 * other, and both run clockwise on screen, because Emit joins them by index.
 */
using System.Numerics;
using Garnish.Engine.Platform;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Filled shapes as rlgl triangles with a one-pixel feathered rim, so their edges are smooth without
/// multisampling (which a software rasteriser pays for four times over). Colours are premultiplied.
/// </summary>
internal static class ShapeMesh
{
    // Largest distance, in pixels, between an arc and its polygon.
    private const float ArcTolerance = 0.1f;
    /// <summary>
    /// Half the rim's width: the fade runs from this far inside the edge to this far outside, one
    /// pixel in total.
    /// </summary>
    private const float Feather = 0.5f;

    /// <summary>
    /// Scratch outlines reused between calls, one pair per thread. They can be longer than the
    /// current shape and hold old points past its count, so the count travels with them.
    /// </summary>
    [ThreadStatic] private static Vector2[]? _inner;
    [ThreadStatic] private static Vector2[]? _outer;

    public static void FillRoundedRect(RectF rect, float radius, Color32 color, uint whiteTexture)
    {
        // Caps the radius at half the shorter side so corners cannot overlap: a 100 by 20
        // rectangle asked for 30 gets 10. Width and height must not be negative, or Math.Clamp
        // throws.
        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        var segments = SegmentsFor(r + Feather, MathF.PI / 2f, 1, 32);
        var count = 4 * (segments + 1);
        var inner = Buffer(ref _inner, count);
        var outer = Buffer(ref _outer, count);

        var inset = Inflate(rect, -Feather);
        var outset = Inflate(rect, Feather);
        var innerRadius = Math.Clamp(r - Feather, 0f, MathF.Min(inset.Width, inset.Height) / 2f);
        var outerRadius = r + Feather;
        var i = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corners clockwise on screen from top-left; each arc turns a quarter from its start angle.
            var start = MathF.PI * (1f + corner * 0.5f);
            var innerCentre = CornerCentre(inset, innerRadius, corner);
            var outerCentre = CornerCentre(outset, outerRadius, corner);
            // Both ends of the arc are included, so the straight sides appear where one corner's
            // last point joins the next corner's first.
            for (var s = 0; s <= segments; s++, i++)
            {
                var angle = start + MathF.PI / 2f * s / segments;
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                inner[i] = innerCentre + direction * innerRadius;
                outer[i] = outerCentre + direction * outerRadius;
            }
        }
        Emit(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), inner, outer, count, color, whiteTexture);
    }

    public static void FillCircle(Vector2 centre, float radius, Color32 color, uint whiteTexture)
    {
        var segments = SegmentsFor(radius + Feather, MathF.PI * 2f, 8, 256);
        var inner = Buffer(ref _inner, segments);
        var outer = Buffer(ref _outer, segments);
        var innerRadius = MathF.Max(radius - Feather, 0f);
        var outerRadius = radius + Feather;
        for (var s = 0; s < segments; s++)
        {
            var angle = MathF.PI * 2f * s / segments;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            inner[s] = centre + direction * innerRadius;
            outer[s] = centre + direction * outerRadius;
        }
        Emit(centre, inner, outer, segments, color, whiteTexture);
    }

    /// <summary>A fan from the centre over the inner outline, and a strip fading out to the outer one.</summary>
    private static void Emit(Vector2 centre, Vector2[] inner, Vector2[] outer, int count, Color32 c, uint whiteTexture)
    {
        // Nine vertices per outline point: one fan triangle and two rim triangles. Room is checked
        // before Begin so that a flush cannot split the shape.
        Rlgl.CheckRenderBatchLimit(count * 9);
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        for (var i = 0; i < count; i++)
        {
            // Wraps to the first point to close the outline.
            var next = (i + 1) % count;
            Solid(centre, c);
            Solid(inner[next], c);
            Solid(inner[i], c);

            Solid(inner[i], c);
            Solid(inner[next], c);
            Clear(outer[next]);

            Solid(inner[i], c);
            Clear(outer[next]);
            Clear(outer[i]);
        }
        Rlgl.End();
    }

    private static void Solid(Vector2 p, Color32 c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Clear(Vector2 p)
    {
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static int SegmentsFor(float radius, float sweep, int min, int max)
    {
        if (radius <= ArcTolerance)
            return min;
        // A chord spanning angle a strays from its arc by r * (1 - cos(a / 2)); this solves for
        // the a that gives the tolerance. For radius 8.5 the step is about 0.307, so a quarter
        // turn needs 5.1, rounded up to 6 segments.
        var step = 2f * MathF.Acos(1f - ArcTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(sweep / step), min, max);
    }

    private static Vector2 CornerCentre(RectF rect, float radius, int corner) => corner switch
    {
        0 => new Vector2(rect.X + radius, rect.Y + radius),
        1 => new Vector2(rect.Right - radius, rect.Y + radius),
        2 => new Vector2(rect.Right - radius, rect.Bottom - radius),
        _ => new Vector2(rect.X + radius, rect.Bottom - radius),
    };

    /// <summary>Grows (or shrinks, for a negative amount) a rectangle on every side; never below zero size.</summary>
    private static RectF Inflate(RectF rect, float amount)
    {
        // A side that would go negative becomes zero and stays centred: 0.6 wide shrunk by 0.5 per
        // side collapses onto its middle.
        var width = MathF.Max(rect.Width + amount * 2f, 0f);
        var height = MathF.Max(rect.Height + amount * 2f, 0f);
        return new RectF(rect.X + (rect.Width - width) / 2f, rect.Y + (rect.Height - height) / 2f, width, height);
    }

    private static Vector2[] Buffer(ref Vector2[]? buffer, int count)
    {
        if (buffer is null || buffer.Length < count)
            buffer = new Vector2[Math.Max(count, 64)];
        return buffer;
    }
}
