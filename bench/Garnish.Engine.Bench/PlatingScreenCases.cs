using System.Diagnostics;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.Scenes.Plating;
using Garnish.Engine.Hosting;
using Garnish.Engine.Platform;
using Raylib_cs;

namespace Garnish.Engine.Bench;

/// <summary>
/// A screen's frame floor: one frame of the bench table in a state of the case's choice taken down as it was
/// drawn, then drawn again and again with raylib's own calls, clips and all. The screen itself is measured
/// against it in the same run.
/// </summary>
public abstract class RecordedBareRaylibCase : IBenchCase
{
    public abstract string Name { get; }

    /// <summary>What the figure is, for the table.</summary>
    protected abstract string Screen { get; }

    /// <summary>Brings the table to the frame that is recorded.</summary>
    protected abstract void Prepare(PlatingBenchTable table);

    public unsafe IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var frame = new RecordedFrame();
        var device = new RecordedFrame.Device(context.Host.Graphics, frame);
        using (var table = new PlatingBenchTable(new RecordedFrame.Host(context.Host, device)))
        {
            Prepare(table);
            table.RunFrames(60);
            device.Recording = true;
            table.RunFrames(1);
        }
        var textures = frame.Textures.ToDictionary(t => t.Key, t =>
        {
            fixed (byte* pixels = t.Value.Rgba)
            {
                var image = new Image { Data = pixels, Width = t.Value.Width, Height = t.Value.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }
        });
        var clear = new Color(frame.Clear.R, frame.Clear.G, frame.Clear.B, (byte)255);
        try
        {
            var (samples, costs) = context.TimeFrames(() =>
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(clear);
                foreach (var call in frame.Calls)
                    Draw(call, textures);
                Raylib_cs.Raylib.EndScissorMode();
                Raylib_cs.Raylib.EndDrawing();
            });
            return [new BenchResult(Name, $"the {Screen} frame's {frame.QuadCount} quads and shapes, raylib's own calls, frame time", samples, costs)];
        }
        finally
        {
            foreach (var texture in textures.Values)
                Raylib_cs.Raylib.UnloadTexture(texture);
        }
    }

    private static void Draw(RecordedFrame.Call call, Dictionary<int, Texture2D> textures)
    {
        switch (call)
        {
            case RecordedFrame.Quad q:
                var t = textures[q.Texture];
                Rlgl.SetTexture(t.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
                float u0 = q.Source.X / t.Width, u1 = q.Source.Right / t.Width, v0 = q.Source.Y / t.Height, v1 = q.Source.Bottom / t.Height;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            case RecordedFrame.Rounded r:
                var shortest = MathF.Min(r.Rect.Width, r.Rect.Height);
                Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(r.Rect.X, r.Rect.Y, r.Rect.Width, r.Rect.Height),
                    shortest > 0 ? Math.Clamp(2 * r.Radius / shortest, 0, 1) : 0, 8, new Color(r.Colour.R, r.Colour.G, r.Colour.B, r.Colour.A));
                break;
            case RecordedFrame.Clip { Rect: { } rect }:
                Raylib_cs.Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
                break;
            case RecordedFrame.Clip:
                Raylib_cs.Raylib.EndScissorMode();
                break;
        }
    }
}

/// <summary>The plating screen's floor: the plated table with the picker open (see <see cref="PlatingBenchTable"/>).</summary>
public sealed class PlatingBareRaylibCase : RecordedBareRaylibCase
{
    public const string CaseName = "plating-bare-raylib";

    public override string Name => CaseName;
    protected override string Screen => "plating";
    protected override void Prepare(PlatingBenchTable table) => table.Plate();
}

/// <summary>
/// The plating screen: three plated plates, toppings on every food, the picker open over more than 150 tiles
/// and dragged up and down; the whole frame, in the window or on the headless host.
/// </summary>
public abstract class PlatingScreenCase : IBenchCase
{
    public abstract string Name { get; }
    public virtual string? Baseline => null;

    protected abstract IPlatformHost CreateHost(BenchContext context);

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        using var table = new PlatingBenchTable(CreateHost(context));
        table.Plate();
        var (samples, costs) = context.TimeFrames(table.Frame);
        return [new BenchResult(Name, "plating screen: 3 plates, 30 pins, picker of 150+ tiles dragged, whole frame", samples, costs)];
    }
}

/// <summary>The plating screen in the window (540 x 960, vsync off), against the raylib floor of its own frame.</summary>
public sealed class PlatingScreenWindowCase : PlatingScreenCase
{
    public override string Name => "plating-screen-window";
    public override string? Baseline => PlatingBareRaylibCase.CaseName;
    protected override IPlatformHost CreateHost(BenchContext context) => context.Host;
}

/// <summary>The plating screen on the headless host, drawing into the software device.</summary>
public sealed class PlatingScreenHeadlessCase : PlatingScreenCase
{
    public override string Name => "plating-screen-headless";
    protected override IPlatformHost CreateHost(BenchContext context) => new HeadlessHost(new Media.SoftwareGraphicsDevice(540, 960));
}

/// <summary>
/// From the intro's last tap handing over to plating (the intro and the navigation panel closing over the
/// plating scene loaded below) to the first frame in which a tap on the table reaches its plate slot.
/// </summary>
public sealed class PlatingOpenCase : IBenchCase
{
    private const int Runs = 7;

    public string Name => "plating-open-after-intro";

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var samples = new List<double>();
        for (var run = 0; run <= Runs; run++)
        {
            using var table = new PlatingBenchTable(context.Host);
            table.LayBelowIntro();
            var clock = Stopwatch.StartNew();
            table.HandOver();
            var frames = 0;
            while (!table.TableTakesTaps())
            {
                table.RunFrames(1);
                if (++frames > 600)
                    throw new InvalidOperationException("the plating table never took a tap");
            }
            // The first run warms the JIT; it is not reported.
            if (run > 0)
                samples.Add(clock.Elapsed.TotalMilliseconds);
        }
        return [new BenchResult(Name, $"intro's hand-over to the first frame the table takes a tap, {Runs} runs", samples)];
    }
}
