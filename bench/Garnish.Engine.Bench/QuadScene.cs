/*
 * Generates a few pictures in memory, lays them out as a grid of quads and draws that same list on
 * each Draw call. The constructor does the generating, uploading and layout once, so Draw only
 * looks up textures and issues quads. Quads refer to pictures by index, which lets the layout and
 * pixels be read without the device's texture handles.
 */
using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Bench;

/// <summary>
/// A list of pictures laid out to fill a 540 x 960 screen: each item is a card, a dish picture and
/// a badge, so consecutive quads change texture as a real list does.
/// </summary>
public sealed class QuadScene
{
    public static readonly Color32 Background = Color32.FromHex("#F7EBDD");

    private readonly TextureHandle[] _textures;

    public QuadScene(IGraphicsDevice graphics, int items)
    {
        Pictures =
        [
            new Picture(128, Dish(128, Color32.FromHex("#FFFDF9"), Color32.FromHex("#FFFDF9"))),
            new Picture(128, Dish(128, Color32.FromHex("#E9E2D6"), Color32.FromHex("#C94F2C"))),
            new Picture(128, Dish(128, Color32.FromHex("#F4F1EA"), Color32.FromHex("#6C9A4B"))),
            new Picture(64, Dish(64, Color32.FromHex("#F2B544"), Color32.FromHex("#D9653B"))),
        ];
        // Texture i comes from Pictures[i], and a quad's number indexes both, so the two must keep
        // the same order.
        _textures = Pictures.Select(p => graphics.CreateTexture(p.Size, p.Size, p.Rgba)).ToArray();
        var quads = new List<Quad>(items * 3);
        const int columns = 5;
        // Rounds up so a part-filled last row still gets its height: 200 items make 40 rows of 24
        // units, 7 items make 2 rows of 480.
        var rows = (items + columns - 1) / columns;
        var cellWidth = 540f / columns;
        var cellHeight = 960f / rows;
        for (var i = 0; i < items; i++)
        {
            // The remainder picks the column and the integer division below picks the row. With
            // 200 items, item 7 is in column 2 of row 1, at x = 216, y = 24.
            var x = i % columns * cellWidth;
            var y = i / columns * cellHeight;
            quads.Add(new Quad(0, new RectF(x + 2, y + 2, cellWidth - 4, cellHeight - 4)));
            var picture = MathF.Min(cellWidth, cellHeight) - 6;
            // Even items use picture 1 and odd items picture 2; the card is picture 0 and the
            // badge picture 3.
            quads.Add(new Quad(1 + i % 2, new RectF(x + 3, y + 3, picture, picture)));
            quads.Add(new Quad(3, new RectF(x + cellWidth - 16, y + 4, 12, 12)));
        }
        Quads = quads;
    }

    /// <summary>A square straight-alpha RGBA picture.</summary>
    public sealed record Picture(int Size, byte[] Rgba);

    /// <summary>A quad of picture number <paramref name="Picture"/>, drawn whole into <paramref name="Destination"/>.</summary>
    public readonly record struct Quad(int Picture, RectF Destination);

    public IReadOnlyList<Picture> Pictures { get; }

    public IReadOnlyList<Quad> Quads { get; }

    /// <summary>Draws the scene through the engine's device.</summary>
    public void Draw(IGraphicsDevice g)
    {
        g.BeginFrame(Background);
        foreach (var q in Quads)
        {
            var d = q.Destination;
            var texture = _textures[q.Picture];
            g.DrawQuad(texture, new RectF(0, 0, texture.Width, texture.Height),
                new Vector2(d.X, d.Y), new Vector2(d.Right, d.Y), new Vector2(d.Right, d.Bottom), new Vector2(d.X, d.Bottom),
                Color32.White, 0f);
        }
        g.EndFrame();
    }

    private static byte[] Dish(int size, Color32 outer, Color32 inner)
    {
        var rgba = new byte[size * size * 4];
        // The centre lies between pixels for an even size (63.5 for 128), which keeps the disc
        // symmetric.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
            var colour = d < 0.55f ? inner : outer;
            var i = (y * size + x) * 4;
            rgba[i] = colour.R;
            rgba[i + 1] = colour.G;
            rgba[i + 2] = colour.B;
            // The product is the distance to the rim in pixels, so clamping it gives a one-pixel
            // soft edge and clear corners. At size 64 a pixel 31.5 from the centre gets 0.5,
            // stored as 127.
            rgba[i + 3] = (byte)(Math.Clamp((1f - d) * size / 2f, 0f, 1f) * 255);
        }
        return rgba;
    }
}
