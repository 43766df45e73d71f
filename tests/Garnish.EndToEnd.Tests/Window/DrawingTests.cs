/*
 * Compares pixels in pictures saved by one run of the probe scene in a child process. The first
 * test that asks the shared fixture for a picture or the printed output starts that run, and later
 * tests reuse its result. The final, mid-frame and last window pictures are loaded right after the
 * run, while pictures of earlier frames are read from the fixture's folder on request. Expected
 * colours and positions come from the scene's own tables, so scene and tests must change together.
 */
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Platform;

namespace Garnish.EndToEnd.Tests.Window;

/// <summary>The window's graphics device, checked pixel by pixel on a screenshot of <see cref="ProbeScene"/>.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class DrawingTests(DrawingTests.ProbeRun run) : IClassFixture<DrawingTests.ProbeRun>
{
    /// <summary>
    /// Allowed difference per colour channel, which absorbs rounding in blends: half of 255 may
    /// come out as 127 or 128.
    /// </summary>
    private const int Tolerance = 3;

    /// <summary>
    /// Hands over just the case names, read from a static table, so listing the cases does not
    /// start the child process.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var probe in ProbeScene.Probes)
            data.Add(probe.Case);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void Each_probe_point_has_its_colour(string name)
    {
        // Takes the first match, so two probes with the same name would test the first one twice.
        var probe = Array.Find(ProbeScene.Probes, p => p.Case == name);
        var actual = run.Final.Pixel(probe.X, probe.Y);
        Assert.True(Near(actual, probe.Expected), $"{name}: ({probe.X}, {probe.Y}) is {actual}, expected {probe.Expected}");
    }

    [DisplayFact]
    public void The_window_shows_the_frame_upright_and_whole()
    {
        // Equal sizes come first, because the loop uses the same coordinates in both pictures.
        Assert.Equal((run.Final.Width, run.Final.Height), (run.Window.Width, run.Window.Height));
        foreach (var probe in ProbeScene.Probes)
            Assert.True(Near(run.Window.Pixel(probe.X, probe.Y), probe.Expected), $"window at {probe.Case}: {run.Window.Pixel(probe.X, probe.Y)}, expected {probe.Expected}");
    }

    [DisplayFact]
    public void Circle_edges_are_anti_aliased()
    {
        var (x0, y0, size) = ProbeScene.CircleBox;
        var partial = 0;
        for (var y = y0; y < y0 + size; y++)
        for (var x = x0; x < x0 + size; x++)
        {
            var r = run.Final.Pixel(x, y).R;
            // Background red is 30, so values from 51 to 234 count as blended; a half-covered edge
            // pixel is near 143.
            if (r > ProbeScene.Background.R + 20 && r < 235)
                partial++;
        }
        // A hard-edged circle of radius 40 has no pixels between background and white.
        Assert.True(partial > 60, $"only {partial} edge pixels are blended");
    }

    [DisplayFact]
    public void A_screen_read_during_a_frame_gives_the_last_finished_frame()
    {
        // The marker is drawn in the fifth frame alone, and the mid-frame read happens in the
        // sixth after it has begun. Finding the marker there proves the read returned the fifth
        // frame.
        var (x, y) = ((int)ProbeScene.MarkerPoint.X, (int)ProbeScene.MarkerPoint.Y);
        Assert.Equal(ProbeScene.Marker, run.MidFrame.Pixel(x, y));
        Assert.Equal(ProbeScene.Background, run.Final.Pixel(x, y));
    }

    [DisplayFact]
    public void A_frame_that_repeats_the_last_ones_calls_shows_the_same_pixels()
    {
        // Only the second frame repeats the first's calls over unchanged pictures without a render target.
        Assert.Contains(ProbeScene.RepeatedFramesLine + "1", run.Output);
        var (first, repeated) = (run.Extra(ProbeScene.FirstWindow), run.Extra(ProbeScene.RepeatedWindow));
        Assert.Equal((first.Width, first.Height), (repeated.Width, repeated.Height));
        var differing = new List<(int X, int Y)>();
        for (var y = 0; y < first.Height; y++)
        for (var x = 0; x < first.Width; x++)
            if (first.Pixel(x, y) != repeated.Pixel(x, y))
                differing.Add((x, y));
        // The message is built even when the test passes, so the lookup must cope with an empty
        // list.
        Assert.True(differing.Count == 0, $"{differing.Count} pixels differ, the first at {differing.FirstOrDefault()}");
    }

    [DisplayFact]
    public void The_same_calls_after_a_picture_changed_show_its_new_pixels()
    {
        // The picture is updated between the second and third frames, which are the two windows
        // compared here.
        var (x, y, before, after) = ProbeScene.Changing;
        Assert.True(Near(run.Extra(ProbeScene.RepeatedWindow).Pixel(x, y), before), $"before the change: {run.Extra(ProbeScene.RepeatedWindow).Pixel(x, y)}");
        Assert.True(Near(run.Extra(ProbeScene.ChangedWindow).Pixel(x, y), after), $"after the change: {run.Extra(ProbeScene.ChangedWindow).Pixel(x, y)}");
    }

    [DisplayFact]
    public void A_frame_that_moves_one_quad_draws_its_old_and_new_place_and_keeps_the_rest()
    {
        Assert.Contains(ProbeScene.PartlyDrawnFramesLine + "1", run.Output);
        var (before, moved) = (run.Extra(ProbeScene.ChangedWindow), run.Extra(ProbeScene.MovedWindow));
        var (from, to, colour) = ProbeScene.Mover;
        var wrong = new List<string>();
        for (var y = 0; y < moved.Height; y++)
        for (var x = 0; x < moved.Width; x++)
        {
            // The two squares do not overlap, and nothing else is drawn under the old place, so it
            // must fall back to the background. Every other pixel must match the third frame.
            var expected = Inside(to, x, y) ? colour : Inside(from, x, y) ? ProbeScene.Background : before.Pixel(x, y);
            if (!Near(moved.Pixel(x, y), expected))
                wrong.Add($"({x}, {y}) {moved.Pixel(x, y)} for {expected}");
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} pixels wrong after the move, the first {string.Join("; ", wrong.Take(3))}");
    }

    /// <summary>
    /// Right and bottom edges are excluded, so a square at 10 with width 100 covers pixels 10 to
    /// 109.
    /// </summary>
    private static bool Inside(RectF r, int x, int y) => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom;

    /// <summary>
    /// Alpha is not compared.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.R - b.R) <= Tolerance && Math.Abs(a.G - b.G) <= Tolerance && Math.Abs(a.B - b.B) <= Tolerance;

    /// <summary>Runs the probe scene once for the whole class, on first use (never where tests are skipped).</summary>
    public sealed class ProbeRun : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("garnish-probe-").FullName;
        /// <summary>
        /// Lazy also keeps an exception from its factory, so a failed run fails each test that
        /// needs it without launching the child again.
        /// </summary>
        private readonly Lazy<(Screenshot Final, Screenshot MidFrame, Screenshot Window, string Output)> _shots;

        public ProbeRun() => _shots = new Lazy<(Screenshot, Screenshot, Screenshot, string)>(() =>
        {
            var png = Path.Combine(_folder, "probe.png");
            var result = ChildProcess.RunSelf(TimeSpan.FromSeconds(60), ChildProgram.ProbeMode, png);
            // Checked before loading, so a failed child is reported as such and not as a missing
            // picture.
            Assert.True(result.ExitCode == 0, result.ToString());
            return (Screenshot.Load(png), Screenshot.Load(png + ".midframe.png"), Screenshot.Load(png + ".window.png"), result.Output);
        });

        /// <summary>What the run printed.</summary>
        public string Output => _shots.Value.Output;

        public Screenshot Final => _shots.Value.Final;
        public Screenshot MidFrame => _shots.Value.MidFrame;
        public Screenshot Window => _shots.Value.Window;

        /// <summary>Another picture the run saved beside the screenshot, named by <paramref name="path"/> from the screenshot's path.</summary>
        public Screenshot Extra(Func<string, string> path)
        {
            // Forces the run first, since the file does not exist before it. The picture is then
            // read from disk on each call.
            _ = _shots.Value;
            return Screenshot.Load(path(Path.Combine(_folder, "probe.png")));
        }

        public void Dispose() => Directory.Delete(_folder, recursive: true);
    }
}
