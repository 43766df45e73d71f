using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Window;

/// <summary>
/// A frame of known shapes drawn through the window's graphics device, with the colour each probe
/// point must have in the screenshot. Every case sits in its own 100 x 100 cell.
/// </summary>
public static class ProbeScene
{
    public static readonly Color32 Background = new(30, 40, 50);
    public static readonly Color32 Marker = new(255, 0, 255);
    // Half-transparent white over the background.
    private static readonly Color32 HalfWhiteOverBackground = new(143, 148, 153);

    /// <summary>Where the frame before the last draws <see cref="Marker"/>; the last frame leaves it out.</summary>
    public static readonly Vector2 MarkerPoint = new(500, 900);

    public static readonly (string Case, int X, int Y, Color32 Expected)[] Probes =
    [
        ("opaque picture", 60, 60, new Color32(255, 0, 0)),
        ("tinted picture", 170, 60, new Color32(0, 0, 255)),
        ("full flash turns white", 280, 60, new Color32(255, 255, 255)),
        ("half flash", 390, 60, new Color32(255, 128, 128)),
        ("half-transparent picture blends", 490, 60, HalfWhiteOverBackground),
        ("render target keeps its top at the top", 60, 150, new Color32(255, 0, 0)),
        ("render target keeps its bottom at the bottom", 60, 210, new Color32(0, 0, 255)),
        ("translucent render target blends once", 170, 180, HalfWhiteOverBackground),
        ("inside a clip", 250, 180, new Color32(0, 200, 0)),
        ("outside a clip", 310, 180, Background),
        ("inside nested clips", 415, 180, new Color32(255, 255, 0)),
        ("inside the outer clip only", 365, 180, Background),
        ("outside both clips", 470, 180, Background),
        ("mirrored quad is not culled", 60, 300, new Color32(255, 0, 0)),
        ("source rectangle picks the right half", 170, 300, new Color32(0, 255, 0)),
        ("rounded corner is cut", 233, 253, Background),
        ("rounded rectangle is filled", 280, 300, new Color32(255, 255, 255)),
        ("rounded rectangle reaches its top edge", 280, 251, new Color32(255, 255, 255)),
        ("circle is filled", 390, 300, new Color32(255, 255, 255)),
        ("outside the circle", 436, 300, Background),
        ("target size clip restored after the render target", 60, 420, new Color32(255, 0, 0)),
        ("quad drawn before its picture changes in the frame keeps the old pixels", 170, 420, new Color32(255, 0, 0)),
        ("quad drawn after its picture changes in the frame has the new pixels", 280, 420, new Color32(255, 255, 0)),
    ];

    /// <summary>A picture changed between the first two frames and the next, which repeats their calls.</summary>
    public static readonly (int X, int Y, Color32 Before, Color32 After) Changing = (390, 420, new Color32(0, 200, 0), new Color32(0, 0, 200));

    /// <summary>A square that moves from <c>From</c> to <c>To</c> in the fourth frame, all else as in the third.</summary>
    public static readonly (RectF From, RectF To, Color32 Colour) Mover = (new RectF(10, 500, 100, 100), new RectF(120, 500, 100, 100), new Color32(255, 128, 0));

    /// <summary>The line the run prints with how many frames repeated the last one's calls and were shown again.</summary>
    public const string RepeatedFramesLine = "Repeated frames: ";

    /// <summary>The line the run prints with how many frames drew only the part of the last one they changed.</summary>
    public const string PartlyDrawnFramesLine = "Partly drawn frames: ";

    /// <summary>
    /// What the window shows after the first frame, after the second (the same calls), and after the third (the
    /// same calls once a picture changed), and after the fourth (the mover moved). These four draw no render
    /// target: a frame that does is always drawn whole.
    /// </summary>
    public static string FirstWindow(string screenshotPath) => screenshotPath + ".first.png";

    public static string RepeatedWindow(string screenshotPath) => screenshotPath + ".repeated.png";

    public static string ChangedWindow(string screenshotPath) => screenshotPath + ".changed.png";

    public static string MovedWindow(string screenshotPath) => screenshotPath + ".moved.png";

    /// <summary>The box around the anti-aliased circle of the scene.</summary>
    public static readonly (int X, int Y, int Size) CircleBox = (345, 255, 90);

    public static int Run(string screenshotPath)
    {
        using var host = new RaylibWindowHost(Path.GetTempPath(), vsync: false);
        var g = host.Graphics;
        var red = g.CreateTexture(8, 8, Solid(8, 8, new Color32(255, 0, 0)));
        var white = g.CreateTexture(8, 8, Solid(8, 8, Color32.White));
        var halfWhite = g.CreateTexture(8, 8, Solid(8, 8, new Color32(255, 255, 255, 128)));
        var halves = g.CreateTexture(8, 8, Halves());
        var upright = g.CreateRenderTarget(100, 100);
        var translucent = g.CreateRenderTarget(100, 100);
        var changing = g.CreateTexture(8, 8, Solid(8, 8, Changing.Before));
        var late = g.CreateTexture(8, 8, Solid(8, 8, new Color32(255, 0, 0)));

        const int frames = 6;
        for (var frame = 1; frame <= frames; frame++)
        {
            host.PollInput(new InputSnapshot());
            if (frame == 3)
                g.UpdateTexture(changing, Solid(8, 8, Changing.After));
            g.BeginFrame(Background);
            if (frame == frames)
            {
                // Mid-frame, the screen read gives the last finished frame, not this one in progress.
                File.WriteAllBytes(screenshotPath + ".midframe.png", RgbImage.CaptureScreen(g).EncodePng());
            }
            Draw(g, red, white, halfWhite, halves, upright, translucent, withTargets: frame > 4);
            Quad(g, changing, Cell(340, 370), Color32.White, 0);
            Quad(g, white, frame == 4 ? Mover.To : Mover.From, Mover.Colour, 0);
            if (frame == frames - 1)
                g.FillCircle(MarkerPoint, 20, Marker);
            if (frame == frames)
            {
                Quad(g, late, Cell(120, 370), Color32.White, 0);
                g.UpdateTexture(late, Solid(8, 8, new Color32(255, 255, 0)));
                Quad(g, late, Cell(230, 370), Color32.White, 0);
            }
            g.EndFrame();
            var window = frame switch { 1 => FirstWindow(screenshotPath), 2 => RepeatedWindow(screenshotPath), 3 => ChangedWindow(screenshotPath), 4 => MovedWindow(screenshotPath), _ => null };
            if (window is not null)
                File.WriteAllBytes(window, WindowAsPng());
            if (frame == frames)
            {
                host.RequestScreenshot(screenshotPath);
                // What the window itself shows, read from its back buffer before the swap.
                File.WriteAllBytes(screenshotPath + ".window.png", WindowAsPng());
            }
            host.Present();
        }
        var device = (RaylibGraphicsDevice)g;
        Console.WriteLine(RepeatedFramesLine + device.RepeatedFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.WriteLine(PartlyDrawnFramesLine + device.PartlyDrawnFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    // Encoded in memory: the window host refuses every file raylib would write itself.
    private static unsafe byte[] WindowAsPng()
    {
        var window = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                var png = Raylib_cs.Raylib.ExportImageToMemory(window, (sbyte*)type, &size);
                var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
                Raylib_cs.Raylib.MemFree(png);
                return bytes;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(window);
        }
    }

    private static void Draw(IGraphicsDevice g, TextureHandle red, TextureHandle white, TextureHandle halfWhite, TextureHandle halves, TextureHandle upright, TextureHandle translucent, bool withTargets)
    {
        Quad(g, red, Cell(10, 10), Color32.White, 0);
        Quad(g, white, Cell(120, 10), new Color32(0, 0, 255), 0);
        Quad(g, red, Cell(230, 10), Color32.White, 1);
        Quad(g, red, Cell(340, 10), Color32.White, 0.5f);
        Quad(g, halfWhite, new RectF(450, 10, 80, 100), Color32.White, 0);

        if (withTargets)
        {
            // Inside a clip, so the target must not inherit the screen's clip and must give it back.
            g.PushClip(new RectF(0, 0, 540, 960));
            g.BeginTarget(upright, Color32.Transparent);
            g.FillRoundedRect(new RectF(0, 0, 100, 50), 0, new Color32(255, 0, 0));
            g.FillRoundedRect(new RectF(0, 50, 100, 50), 0, new Color32(0, 0, 255));
            g.EndTarget();
            g.BeginTarget(translucent, Color32.Transparent);
            g.FillRoundedRect(new RectF(0, 0, 100, 100), 0, new Color32(255, 255, 255, 128));
            g.EndTarget();
            g.FillRoundedRect(new RectF(10, 370, 100, 100), 0, new Color32(255, 0, 0));
            g.PopClip();
            Quad(g, upright, Cell(10, 130), Color32.White, 0);
            Quad(g, translucent, Cell(120, 130), Color32.White, 0);
        }

        g.PushClip(new RectF(230, 130, 50, 100));
        g.FillRoundedRect(Cell(230, 130), 0, new Color32(0, 200, 0));
        g.PopClip();

        g.PushClip(Cell(340, 130));
        g.PushClip(new RectF(390, 130, 100, 100));
        g.FillRoundedRect(new RectF(340, 130, 190, 100), 0, new Color32(255, 255, 0));
        g.PopClip();
        g.PopClip();

        var m = Cell(10, 250);
        g.DrawQuad(red, new RectF(0, 0, 8, 8), new Vector2(m.Right, m.Y), new Vector2(m.X, m.Y), new Vector2(m.X, m.Bottom), new Vector2(m.Right, m.Bottom), Color32.White, 0);
        var s = Cell(120, 250);
        g.DrawQuad(halves, new RectF(4, 0, 4, 8), new Vector2(s.X, s.Y), new Vector2(s.Right, s.Y), new Vector2(s.Right, s.Bottom), new Vector2(s.X, s.Bottom), Color32.White, 0);

        g.FillRoundedRect(Cell(230, 250), 40, Color32.White);
        g.FillCircle(new Vector2(390, 300), 40, Color32.White);
    }

    private static RectF Cell(float x, float y) => new(x, y, 100, 100);

    private static void Quad(IGraphicsDevice g, TextureHandle texture, RectF r, Color32 tint, float flash) =>
        g.DrawQuad(texture, new RectF(0, 0, texture.Width, texture.Height),
            new Vector2(r.X, r.Y), new Vector2(r.Right, r.Y), new Vector2(r.Right, r.Bottom), new Vector2(r.X, r.Bottom), tint, flash);

    private static byte[] Solid(int width, int height, Color32 c)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = c.R;
            rgba[i + 1] = c.G;
            rgba[i + 2] = c.B;
            rgba[i + 3] = c.A;
        }
        return rgba;
    }

    /// <summary>Left half red, right half green.</summary>
    private static byte[] Halves()
    {
        var rgba = Solid(8, 8, new Color32(255, 0, 0));
        for (var y = 0; y < 8; y++)
        for (var x = 4; x < 8; x++)
        {
            var i = (y * 8 + x) * 4;
            rgba[i] = 0;
            rgba[i + 1] = 255;
        }
        return rgba;
    }
}
