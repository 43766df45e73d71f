/*
 * Checks the automation script parser, the runner that plays a parsed script against a game, and
 * the helpers of HeadlessGame. Parsing turns text into steps that carry their line number, which
 * later appears in failure messages. The runner is constructed with the game's loop and input and
 * is not called again: WaitUntil runs the game, and the steps advance with it until the script
 * quits or fails. TinyScene supplies the button and label that the runs act on, and results are
 * read from the runner's flags and the log.
 */
using System.Numerics;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.Hosting;

public class AutomationTests
{
    [Fact]
    public void A_script_reads_every_command_and_ignores_comments()
    {
        var script = AutomationScript.Parse("""
            # warm up
            wait 30
            wait 1.5s   # seconds
            waitfor Play Button 90
            waitfor Menu
            tap Play Button
            back
            log Score Label
            screenshot shots/a b.png
            measure opening shop 120
            memory shop
            quit
            """, "t.script");

        // The comparison relies on steps being equal by value, line number included.
        Assert.Equal(new AutomationStep[]
        {
            new AutomationStep.WaitFrames(2, 30),
            new AutomationStep.WaitSeconds(3, 1.5f),
            new AutomationStep.WaitFor(4, "Play Button", 90),
            new AutomationStep.WaitFor(5, "Menu", AutomationScript.DefaultWaitForBudget),
            new AutomationStep.Tap(6, "Play Button"),
            new AutomationStep.Back(7),
            new AutomationStep.LogText(8, "Score Label"),
            new AutomationStep.Screenshot(9, "shots/a b.png"),
            new AutomationStep.MeasureFrames(10, "opening shop", 120),
            new AutomationStep.ReportMemory(11, "shop"),
            new AutomationStep.Quit(12),
        }, script.Steps);
    }

    [Theory]
    [InlineData("jump 3", "t.script:1: unknown command 'jump'")]
    [InlineData("tap", "t.script:1: tap needs an object name")]
    [InlineData("\nwait soon", "t.script:2: wait needs a frame count")]
    [InlineData("wait -1", "t.script:1: wait needs a frame count")]
    [InlineData("screenshot", "t.script:1: screenshot needs a file path")]
    [InlineData("log", "t.script:1: log needs an object name")]
    [InlineData("measure shop", "t.script:1: measure needs a label and a frame count")]
    [InlineData("measure shop 0", "t.script:1: measure needs a label and a frame count")]
    [InlineData("memory", "t.script:1: memory needs a label")]
    public void A_bad_line_names_the_file_line_and_reason(string text, string expected)
    {
        // Only the start of the message is compared, so the parser may add detail after the
        // reason.
        var e = Assert.Throws<FormatException>(() => AutomationScript.Parse(text, "t.script"));
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// Builds a canvas with a text "Label" and a button "Go" whose click changes that text from
    /// "waiting" to "tapped", so a test can tell from the label whether a tap arrived. Returning
    /// null means that the scene has no further build steps.
    /// </summary>
    private static void TinyScene(Garnish.Engine.Scenes.SceneManager scenes) => scenes.Register("Tiny", _ =>
    {
        var canvas = new GameObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        ((RectTransform)canvas.Transform).Stretch();
        var label = new GameObject("Label", new RectTransform());
        label.Transform.SetParent(canvas.Transform);
        var text = label.AddComponent<Text>();
        text.Value = "waiting";
        var go = new GameObject("Go", new RectTransform());
        go.Transform.SetParent(canvas.Transform);
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(300, 200);
        go.AddComponent<Image>().Color = new Platform.Color32(200, 80, 60);
        go.AddComponent<Button>().OnClick.Add(() => text.Value = "tapped");
        return null;
    });

    [Fact]
    public void The_runner_taps_waits_takes_a_screenshot_and_quits()
    {
        using var game = new HeadlessGame();
        game.Boot(TinyScene, "Tiny");
        // The random name keeps runs that share the temp folder from reading each other's file.
        var shot = Path.Combine(Path.GetTempPath(), $"garnish-auto-{Guid.NewGuid():N}.png");
        // The steps depend on their order: waitfor makes sure Go exists before the tap, and the
        // wait gives the tap frames to reach the button before the label is logged.
        var script = AutomationScript.Parse($"waitfor Go 10\ntap Go\nwait 3\nlog Label\nscreenshot {shot}\nquit", "s");
        var runner = new AutomationRunner(script, game.Runtime.Loop, game.Runtime.Input);

        game.WaitUntil(() => game.World.IsQuitting, 60, "the script to quit");

        Assert.False(runner.Failed);
        Assert.True(runner.IsDone);
        Assert.True(Log.Contains("Automation: 'Label' shows 'tapped'"));
        Assert.True(File.Exists(shot));
        // These are the first four bytes of the PNG signature, so the file is checked to be a PNG
        // and not merely to exist.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(shot)[..4]);
        File.Delete(shot);
    }

    [Fact]
    public void Measuring_logs_the_frame_times_of_the_frames_asked_for_and_memory_logs_where_it_goes()
    {
        using var game = new HeadlessGame();
        game.Boot(TinyScene, "Tiny");
        var runner = new AutomationRunner(AutomationScript.Parse("measure tiny 5\nmemory tiny\nquit", "s"), game.Runtime.Loop, game.Runtime.Input);

        game.WaitUntil(() => game.World.IsQuitting, 30, "the script to quit");

        Assert.False(runner.Failed);
        // Timings and memory differ between machines, so the patterns fix the wording, the frame
        // count and a few lower bounds. For textures, two buffers of 2,073,600 bytes make
        // 4,147,200, which is why that figure must start at 4 or more.
        Assert.Contains(Log.Lines, l => System.Text.RegularExpressions.Regex.IsMatch(l.Message, @"Automation: frames 'tiny': 5 frames, median \d+\.\d\d ms, p99 \d+\.\d\d ms, worst \d+\.\d\d ms$"));
        // The headless device holds its two back buffers, 540 x 960 x 4 bytes each, at least.
        Assert.Contains(Log.Lines, l => System.Text.RegularExpressions.Regex.IsMatch(l.Message,
            @"Automation: memory 'tiny': resident \d+\.\d MB, managed heap \d+\.\d MB, decoded pictures \d+\.\d MB in \d+, glyph pages [1-9]\d*\.\d MB in [1-9]\d*, textures ([4-9]|\d\d+)\.\d MB, mapped files [1-9]\d*\.\d MB, shared \d+\.\d MB$"));
    }

    /// <summary>
    /// Go is active but has no Text of its own, so logging it fails just as a missing object does.
    /// </summary>
    [Theory]
    [InlineData("tap Missing", "no active object 'Missing' to tap")]
    [InlineData("log Missing", "no active object 'Missing' with a text to log")]
    [InlineData("log Go", "no active object 'Go' with a text to log")]
    public void A_step_that_cannot_be_done_fails_the_run_with_a_log_line(string line, string why)
    {
        using var game = new HeadlessGame();
        game.Boot(TinyScene, "Tiny");
        // There is no quit step, and a long wait follows the bad line, so a runner that ignored
        // the failure would still be waiting. The bad line is the second, as the expected message
        // says.
        var runner = new AutomationRunner(AutomationScript.Parse($"wait 1\n{line}\nwait 1000", "s"), game.Runtime.Loop, game.Runtime.Input);

        game.WaitUntil(() => game.World.IsQuitting, 30, "the failed script to quit");

        Assert.True(runner.Failed);
        Assert.True(Log.Contains("Automation step at line 2 failed: " + why));
    }

    [Fact]
    public void The_headless_game_taps_through_the_input_system_and_reads_texts()
    {
        using var game = new HeadlessGame();
        game.Boot(TinyScene, "Tiny");
        Assert.Equal("waiting", game.TextOf("Label"));
        // Tap returns after the click has taken effect, so the label can be read straight away.
        game.Tap("Go");
        Assert.Equal("tapped", game.TextOf("Label"));
        Assert.Throws<InvalidOperationException>(() => game.Tap("Nobody"));
        // The condition is never true, so the wait uses up its budget and throws instead of
        // returning.
        Assert.Throws<TimeoutException>(() => game.WaitUntil(() => false, 5, "nothing"));
    }
}
