/*
 * Times frames that draw the scene's quads through direct raylib calls, giving the device case a
 * figure to compare with. It uploads the pictures as its own textures, lets the context time the
 * drawing, and frees the textures at the end.
 */
using System.Numerics;
using Raylib_cs;

namespace Garnish.Engine.Bench;

/// <summary>The scene's quads drawn straight with raylib's own calls: the floor the device is measured against.</summary>
public sealed class BareRaylibQuadsCase : IBenchCase
{
    public const string CaseName = "bare-raylib-quads";

    public string Name => CaseName;

    public unsafe IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        // Reading the scene first also opens the shared window, and raylib can't upload textures
        // before a window exists.
        var scene = context.Scene;
        var textures = scene.Pictures.Select(p =>
        {
            // The pixels stay pinned only for the upload; the texture then lives in graphics
            // memory and no longer needs the array.
            fixed (byte* pixels = p.Rgba)
            {
                var image = new Image { Data = pixels, Width = p.Size, Height = p.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }
        }).ToArray();
        var background = new Color(QuadScene.Background.R, QuadScene.Background.G, QuadScene.Background.B, (byte)255);
        try
        {
            var (samples, costs) = context.TimeFrames(() =>
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(background);
                foreach (var q in scene.Quads)
                {
                    var t = textures[q.Picture];
                    var d = q.Destination;
                    Raylib_cs.Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0f, Color.White);
                }
                Raylib_cs.Raylib.EndDrawing();
            });
            return [new BenchResult(Name, $"{scene.Quads.Count} quads, raylib DrawTexturePro, frame time", samples, costs)];
        }
        finally
        {
            // The window is shared with other cases, so these textures would otherwise outlive
            // this one.
            foreach (var t in textures)
                Raylib_cs.Raylib.UnloadTexture(t);
        }
    }
}
