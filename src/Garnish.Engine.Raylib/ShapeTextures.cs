using Garnish.Engine.Platform;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Filled rounded rectangles and circles as nine textured quads cut from an anti-aliased disc, one disc
/// texture per power-of-two radius. A software rasteriser pays for every triangle and for every block a
/// triangle edge crosses, so nine quads are far cheaper than a fan of slivers with a feathered rim, and
/// their edges come out just as smooth. Colours are premultiplied.
/// </summary>
internal sealed class ShapeTextures : IDisposable
{
    private const int SmallestRadius = 2;
    private const int LargestRadius = 256;

    // Textures by log2 of their disc radius.
    private readonly Texture2D?[] _discs = new Texture2D?[9];

    /// <summary>Fills <paramref name="rect"/> with corners of <paramref name="radius"/> pixels (clamped to half the shorter side).</summary>
    public void FillRoundedRect(RectF rect, float radius, Color32 c, uint whiteTexture)
    {
        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        if (r < 0.5f)
        {
            // Sharp corners: one plain quad, crisp on whole pixels as the engine lays panels out.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(whiteTexture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(rect.X, rect.Y, rect.Right, rect.Bottom, 0.5f, 0.5f, 0.5f, 0.5f);
            Rlgl.End();
            return;
        }

        var (disc, texels) = DiscFor(r);
        // Disc radius texels cover r pixels; the texture's clear margin of one texel lies outside the shape.
        var k = r / texels;
        var size = 2f * texels + 2f;
        var middle = (texels + 1f) / size;
        float x0 = rect.X - k, x1 = rect.X + r, x2 = rect.Right - r, x3 = rect.Right + k;
        float y0 = rect.Y - k, y1 = rect.Y + r, y2 = rect.Bottom - r, y3 = rect.Bottom + k;

        Rlgl.CheckRenderBatchLimit(9 * 4);
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners from the disc's quarters, edges stretched from its middle row and column, the inside from its centre.
        Quad(x0, y0, x1, y1, 0, 0, middle, middle);
        Quad(x2, y0, x3, y1, middle, 0, 1, middle);
        Quad(x2, y2, x3, y3, middle, middle, 1, 1);
        Quad(x0, y2, x1, y3, 0, middle, middle, 1);
        if (x2 > x1)
        {
            Quad(x1, y0, x2, y1, middle, 0, middle, middle);
            Quad(x1, y2, x2, y3, middle, middle, middle, 1);
        }
        if (y2 > y1)
        {
            Quad(x0, y1, x1, y2, 0, middle, middle, middle);
            Quad(x2, y1, x3, y2, middle, middle, 1, middle);
            if (x2 > x1)
                Quad(x1, y1, x2, y2, middle, middle, middle, middle);
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        for (var i = 0; i < _discs.Length; i++)
        {
            if (_discs[i] is { } texture)
                Raylib_cs.Raylib.UnloadTexture(texture);
            _discs[i] = null;
        }
    }

    // rlgl wants each quad's corners counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
    private static void Quad(float left, float top, float right, float bottom, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(left, top);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(left, bottom);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(right, bottom);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(right, top);
    }

    /// <summary>The disc whose radius is the smallest power of two at least <paramref name="radius"/>, so it is only ever shrunk, at most by half.</summary>
    private (Texture2D Texture, int Radius) DiscFor(float radius)
    {
        var texels = SmallestRadius;
        var index = 1;
        while (texels < radius && texels < LargestRadius)
        {
            texels *= 2;
            index++;
        }
        if (_discs[index] is not { } texture)
        {
            texture = MakeDisc(texels);
            _discs[index] = texture;
        }
        return (texture, texels);
    }

    private static unsafe Texture2D MakeDisc(int radius)
    {
        var size = 2 * radius + 2;
        var rgba = new byte[size * size * 4];
        var centre = radius + 1f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - centre;
            var dy = y + 0.5f - centre;
            // Coverage falls from 1 to 0 across the texel straddling the rim: a one-pixel soft edge at full size.
            var coverage = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            var a = (byte)MathF.Round(coverage * 255f);
            var i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = a;
        }
        uint id;
        fixed (byte* pixels = rgba)
            id = Rlgl.LoadTexture(pixels, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
