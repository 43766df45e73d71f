/*
 * Opens a real window and draws an animated scene from pictures and a sound it generates in
 * memory. Each pass of the loop polls input, updates the audio, adds to a running time, fills the
 * render target, draws the scene that shows it, and presents. The running time drives all the
 * movement. Layout numbers for the scene are written for a frame 540 wide and scaled, while those
 * for the render target are its own pixels.
 */
using System.Numerics;
using Garnish.EndToEnd.Tests.Audio;
using Garnish.Engine.Platform;
using Garnish.Engine.Raylib;
using Garnish.Engine.Services.Logging;

namespace Garnish.EndToEnd.Tests.Window;

/// <summary>
/// A self-contained window run that exercises every device call: pictures as plain, rotated and
/// flashing quads, rounded panels and dots, a clipped scrolling strip, a render target and a looping
/// chime. It proves the window backend on a machine before the game's own scenes draw through it.
/// </summary>
public static class SmokeRun
{
    private static readonly Color32 Background = Color32.FromHex("#F7EBDD");
    private static readonly Color32 Header = Color32.FromHex("#D9653B");
    private static readonly Color32 Card = Color32.FromHex("#FFFDF9");
    private static readonly Color32 Shadow = Color32.FromHex("#7A4A2A33");
    private static readonly Color32 Accent = Color32.FromHex("#F2B544");
    private static readonly Color32 Leaf = Color32.FromHex("#6C9A4B");
    private static readonly Color32 Plum = Color32.FromHex("#8E3B5E");

    /// <summary>
    /// Opens the window and draws until it closes or <see cref="LaunchOptions.Frames"/> frames have
    /// been shown, saving the last one to <see cref="LaunchOptions.ScreenshotPath"/>. Returns the exit code.
    /// </summary>
    public static int Run(LaunchOptions options, string picturesFolder)
    {
        using var host = new RaylibWindowHost(picturesFolder, options.VSync);
        var graphics = host.Graphics;
        var plate = graphics.CreateTexture(128, 128, DishPicture(128, Color32.FromHex("#E9E2D6"), Color32.FromHex("#C94F2C")));
        var salad = graphics.CreateTexture(96, 96, DishPicture(96, Color32.FromHex("#F4F1EA"), Leaf));
        var board = graphics.CreateRenderTarget(200, 120);
        var chime = host.Audio.LoadClip("smoke chime", ChimeWav(), streamed: false);
        var voice = host.Audio.Play(chime, 0.6f, 1f, loop: true);
        // Without audio the run carries on silently; the warning is for a device that is available
        // but gave no valid voice.
        if (host.Audio.IsAvailable && !voice.IsValid)
            Log.Warning("Smoke: the chime did not start");

        var input = new InputSnapshot();
        var time = 0f;
        // Counting starts at 1, so a limit of 30 ends after thirty presented frames. With no limit
        // the loop runs until the window is asked to close.
        for (var frame = 1; ; frame++)
        {
            input.Clear();
            host.PollInput(input);
            // Leaves before drawing, so a window closed early requests no screenshot.
            if (host.CloseRequested)
                break;
            host.Audio.Update();
            // Adding up real frame times keeps the animation speed independent of the frame rate.
            time += host.FrameDeltaSeconds;

            graphics.BeginFrame(Background);
            // The board must be filled before the scene, which samples it in the same frame.
            DrawBoard(graphics, board, plate, time);
            DrawScene(graphics, plate, salad, board, time, input);
            graphics.EndFrame();

            var last = options.Frames == frame;
            // Must come before Present: the loop ends right after it, so no later pass could serve
            // the request.
            if (last && options.ScreenshotPath is { } path)
                host.RequestScreenshot(path);
            host.Present();
            if (last)
                break;
        }
        // The chime loops, so it needs an explicit stop; both ways out of the loop lead here.
        host.Audio.Stop(voice);
        return 0;
    }

    private static void DrawScene(IGraphicsDevice g, TextureHandle plate, TextureHandle salad, TextureHandle board, float time, InputSnapshot input)
    {
        float w = g.Width, h = g.Height;
        // One layout unit in pixels: 1 at width 540, 2 at width 1080. Heights use it too, so
        // shapes keep their proportions.
        var unit = w / 540f;

        // Starts 20 pixels beyond the top, left and right, which at width 540 pushes the rounded
        // top corners out of sight and leaves the band ending at y 130.
        g.FillRoundedRect(new RectF(-20, -20, w + 40, 150 * unit), 36 * unit, Header);
        g.FillCircle(new Vector2(w - 60 * unit, 62 * unit), 30 * unit, Accent);
        // Painted over the larger circle at the same centre, leaving a ring.
        g.FillCircle(new Vector2(w - 60 * unit, 62 * unit), 12 * unit, Header);
        for (var i = 0; i < 5; i++)
            g.FillCircle(new Vector2((40 + i * 26) * unit, 96 * unit), 8 * unit, i < 3 ? Accent : Card.WithAlpha(0.45f));

        // Two cards with a picture each; the second one's picture spins and flashes.
        for (var i = 0; i < 2; i++)
        {
            // At width 540 the cards span 24 to 264 and 276 to 516.
            var card = new RectF((24 + i * 252) * unit, 170 * unit, 240 * unit, 250 * unit);
            g.FillRoundedRect(card with { X = card.X + 4 * unit, Y = card.Y + 8 * unit }, 28 * unit, Shadow);
            g.FillRoundedRect(card, 28 * unit, Card);
            var centre = new Vector2(card.X + card.Width / 2, card.Y + 110 * unit);
            // Half the picture's side. Turned corners reach about 127 units from the centre, past
            // the card's half width of 120, but the dish is transparent there.
            var half = 90 * unit;
            var angle = i == 0 ? 0f : time * 0.8f;
            // Swings between 0 and 1, and the call below scales it to at most 0.6, so the picture
            // never turns fully white.
            var flash = i == 0 ? 0f : 0.5f + 0.5f * MathF.Sin(time * 5f);
            DrawRotated(g, i == 0 ? plate : salad, centre, half, angle, Color32.White, flash * 0.6f);
            g.FillRoundedRect(new RectF(card.X + 24 * unit, card.Bottom - 40 * unit, card.Width - 48 * unit, 18 * unit), 9 * unit, i == 0 ? Header : Leaf);
        }

        // A scrolling strip of pictures, clipped to its panel.
        var strip = new RectF(24 * unit, 450 * unit, w - 48 * unit, 150 * unit);
        g.FillRoundedRect(strip, 24 * unit, Plum.WithAlpha(0.15f));
        // Narrower than the panel by 12 units a side, so tiles disappear before its edges. The
        // matching pop is needed, or the board below would be clipped too.
        g.PushClip(new RectF(strip.X + 12 * unit, strip.Y, strip.Width - 24 * unit, strip.Height));
        // Moves 60 units a second and wraps at 130, the width of a tile plus its gap.
        var offset = (time * 60f * unit) % (130 * unit);
        // At width 540 the clip is 468 wide. With the offset near 130, tile 4 spans about 390 to
        // 510 and still covers the right edge.
        for (var i = -1; i < 6; i++)
        {
            var x = strip.X + 12 * unit + i * 130 * unit - offset;
            var tile = new RectF(x, strip.Y + 15 * unit, 120 * unit, 120 * unit);
            g.FillRoundedRect(tile, 20 * unit, Card);
            // For -1 the remainder is -1, not 1, so the test compares with 0 to treat it as odd.
            var picture = i % 2 == 0 ? plate : salad;
            var inset = 10 * unit;
            g.DrawQuad(picture, new RectF(0, 0, picture.Width, picture.Height),
                new Vector2(tile.X + inset, tile.Y + inset), new Vector2(tile.Right - inset, tile.Y + inset),
                new Vector2(tile.Right - inset, tile.Bottom - inset), new Vector2(tile.X + inset, tile.Bottom - inset),
                Color32.White, 0f);
        }
        g.PopClip();

        // The render target, drawn upright, and a finger dot where the mouse is.
        var boardRect = new RectF(24 * unit, 630 * unit, w - 48 * unit, 300 * unit);
        g.FillRoundedRect(boardRect with { X = boardRect.X + 4 * unit, Y = boardRect.Y + 8 * unit }, 28 * unit, Shadow);
        // Stretches the 200 by 120 target to 492 by 300 at width 540.
        g.DrawQuad(board, new RectF(0, 0, board.Width, board.Height),
            new Vector2(boardRect.X, boardRect.Y), new Vector2(boardRect.Right, boardRect.Y),
            new Vector2(boardRect.Right, boardRect.Bottom), new Vector2(boardRect.X, boardRect.Bottom), Color32.White, 0f);
        if (input.MouseDown)
            g.FillCircle(input.MousePosition, 22 * unit, Header.WithAlpha(0.5f));
    }

    private static void DrawBoard(IGraphicsDevice g, TextureHandle board, TextureHandle plate, float time)
    {
        g.BeginTarget(board, Color32.FromHex("#FCE3C4"));
        g.FillRoundedRect(new RectF(0, 0, board.Width, 28), 0, Header);
        for (var i = 0; i < 3; i++)
        {
            // Each dish is one radian ahead of the one before. Centres stay between 72 and 84, so
            // a dish of radius 26 clears the 28-pixel header and the bottom at 120.
            var bob = MathF.Sin(time * 2f + i) * 6f;
            DrawRotated(g, plate, new Vector2(40 + i * 60, 78 + bob), 26, i * 0.5f, Color32.White, 0f);
        }
        g.FillCircle(new Vector2(board.Width - 20, 14), 7, Accent);
        // Must close the target before the scene is drawn, or the scene would go into the board.
        g.EndTarget();
    }

    private static void DrawRotated(IGraphicsDevice g, TextureHandle texture, Vector2 centre, float half, float angle, Color32 tint, float flash)
    {
        var rotation = Matrix3x2.CreateRotation(angle);
        // Rotates around the origin before adding the centre, so the quad turns in place. At angle
        // 0, corner (-1, -1) is the centre minus half on both axes.
        Vector2 Corner(float x, float y) => centre + Vector2.Transform(new Vector2(x, y) * half, rotation);
        g.DrawQuad(texture, new RectF(0, 0, texture.Width, texture.Height),
            Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), tint, flash);
    }

    /// <summary>A round dish seen from above: a soft rim, a plate and a heap of food, transparent outside.</summary>
    private static byte[] DishPicture(int size, Color32 plate, Color32 food)
    {
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the centre as a share of the radius: about 1 at the middle of a side
            // and 1.4 in the corners.
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
            var shade = 1f - 0.25f * d;
            var colour = d < 0.55f ? food : plate;
            var rim = d is > 0.8f and < 0.86f ? 0.85f : 1f;
            // The distance to the rim in pixels, clamped, so the edge fades over one pixel and
            // everything outside is transparent.
            var alpha = Math.Clamp((1f - d) * size / 2f, 0f, 1f);
            var i = (y * size + x) * 4;
            rgba[i] = (byte)(colour.R * shade * rim);
            rgba[i + 1] = (byte)(colour.G * shade * rim);
            rgba[i + 2] = (byte)(colour.B * shade * rim);
            rgba[i + 3] = (byte)(alpha * 255);
        }
        return rgba;
    }

    /// <summary>A two-note chime with a fading tail, as a 16-bit mono WAV file.</summary>
    private static byte[] ChimeWav()
    {
        const int rate = TestWav.SampleRate;
        // Gives 0.6 seconds of samples. Multiplying first matters, as 6 / 10 in whole numbers is
        // 0.
        var samples = new short[rate * 6 / 10];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var note = t < 0.2f ? 659.25f : 880f;
            // The decay restarts every 0.2 seconds, so the second note sounds twice. From 0.4 a
            // linear fade reaches zero at 0.6, where the loop starts over.
            var envelope = MathF.Exp(-(t % 0.2f) * 6f) * (t < 0.4f ? 1f : MathF.Max(0f, 1f - (t - 0.4f) * 5f));
            // A peak of 9000 stays well within the 16-bit range.
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * note * t) * envelope * 9000f);
        }
        return TestWav.Encode(samples);
    }
}
