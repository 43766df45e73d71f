namespace Garnish.Engine.Raylib;

/// <summary>
/// A texture's pixels premultiplied by alpha, followed by every smaller mipmap level down to 1×1, laid out
/// as raylib uploads them (each level tightly packed, halving with a floor of one pixel). Levels are built
/// on the CPU with a 2×2 box filter: the driver's own mipmap generation costs far more on a software
/// renderer, over a hundred milliseconds on its first call.
/// </summary>
internal static class MipChain
{
    /// <summary>Number of levels of a full chain: one for a 1-pixel-wide or -high texture.</summary>
    public static int LevelCount(int width, int height) =>
        width > 1 && height > 1 ? 1 + (int)Math.Log2(Math.Max(width, height)) : 1;

    /// <summary>Bytes of all <paramref name="levels"/> levels of a width × height RGBA texture.</summary>
    public static int ByteCount(int width, int height, int levels)
    {
        var total = 0;
        for (var level = 0; level < levels; level++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Writes the premultiplied chain of straight-alpha <paramref name="rgba"/> into the first
    /// <see cref="ByteCount"/> bytes of <paramref name="chain"/>.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, int levels, Span<byte> chain)
    {
        Premultiply(rgba[..(width * height * 4)], chain);
        var offset = 0;
        for (var level = 1; level < levels; level++)
        {
            var size = width * height * 4;
            int halfWidth = Math.Max(1, width / 2), halfHeight = Math.Max(1, height / 2);
            Halve(chain.Slice(offset, size), width, height, chain.Slice(offset + size, halfWidth * halfHeight * 4), halfWidth, halfHeight);
            offset += size;
            width = halfWidth;
            height = halfHeight;
        }
    }

    private static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
            {
                rgba.Slice(i, 4).CopyTo(result.Slice(i, 4));
                continue;
            }
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
    }

    // Each texel averages the 2×2 block above it; a side of one pixel averages only along the other side.
    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int halfWidth, int halfHeight)
    {
        var stepX = width > 1 ? 4 : 0;
        var stepY = height > 1 ? width * 4 : 0;
        for (var y = 0; y < halfHeight; y++)
        {
            var row = (height > 1 ? 2 * y : 0) * width * 4;
            var output = y * halfWidth * 4;
            for (var x = 0; x < halfWidth; x++)
            {
                var topLeft = row + (width > 1 ? 8 * x : 0);
                for (var channel = 0; channel < 4; channel++)
                {
                    var p = topLeft + channel;
                    target[output++] = (byte)((source[p] + source[p + stepX] + source[p + stepY] + source[p + stepX + stepY] + 2) >> 2);
                }
            }
        }
    }
}
