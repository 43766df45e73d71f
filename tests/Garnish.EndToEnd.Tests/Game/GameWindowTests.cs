/*
 * Runs the game as a child process with its showcase open, then judges the run by its exit code,
 * its output and the image files it left. Each test prepares a script or flags, gives the process
 * 90 seconds, and reads the screenshots only after it has ended. Scripts, images and game data go
 * under one temporary folder, which is deleted after the test. The shared collection keeps these
 * tests from running in parallel with the others that belong to it.
 */
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>The real game in a real window, driven by its automation flags.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not see each other's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-game-").FullName;

    [DisplayFact]
    public void The_showcase_opens_in_the_window_and_saves_a_full_size_varied_screenshot()
    {
        var png = Path.Combine(_folder, "showcase.png");
        var result = ChildProcess.Run(GameExecutable.StartInfo("--showcase", "--frames", "60", "--screenshot", png,
            "--data-dir", Path.Combine(_folder, "data")), TimeSpan.FromSeconds(90));

        // Checked before the image is loaded, so a failed run reports its own result rather than a
        // missing file.
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("ERROR", result.Output);
        var shot = Screenshot.Load(png);
        Assert.Equal((RaylibWindowHost.DefaultWidth, RaylibWindowHost.DefaultHeight), (shot.Width, shot.Height));
        // A frame filled with one colour would count 1, far below the 500 that must be exceeded.
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the showcase looks blank");
    }

    [DisplayFact]
    public void A_script_taps_through_the_showcase_tabs_and_popup()
    {
        var script = Path.Combine(_folder, "tour.script");
        var popup = Path.Combine(_folder, "popup.png");
        var list = Path.Combine(_folder, "list.png");
        // The popup is captured before CloseButton is tapped and the list after PantryTab, so the
        // two images show different states of the same run. Moving a screenshot line changes what
        // the brightness comparison below measures.
        File.WriteAllText(script, $"""
            waitfor OpenPopupButton 300
            tap OpenPopupButton
            wait 40
            screenshot {popup}
            tap CloseButton
            wait 30
            tap PantryTab
            wait 10
            screenshot {list}
            quit
            """);
        var result = ChildProcess.Run(GameExecutable.StartInfo("--showcase", "--script", script, "--data-dir", Path.Combine(_folder, "data")),
            TimeSpan.FromSeconds(90));

        Assert.True(result.ExitCode == 0, result.ToString());
        var withPopup = Screenshot.Load(popup);
        var withList = Screenshot.Load(list);
        // The popup's scrim darkens the top of the screen; the list page keeps it light.
        Assert.True(Brightness(withPopup.Pixel(270, 30)) < Brightness(withList.Pixel(270, 30)) - 40,
            "the popup's scrim is not over the screen");
    }

    [DisplayFact]
    public void A_script_that_taps_a_missing_object_fails_the_run()
    {
        var script = Path.Combine(_folder, "bad.script");
        // The failing tap is on the script's second line, which the expected message names; a line
        // added above it changes that number.
        File.WriteAllText(script, "wait 5\ntap NoSuchButton\n");
        var result = ChildProcess.Run(GameExecutable.StartInfo("--showcase", "--script", script, "--data-dir", Path.Combine(_folder, "data")),
            TimeSpan.FromSeconds(90));

        // Exactly 1 is expected, so a crash that ends with another non-zero code does not pass.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Automation step at line 2 failed", result.Output);
    }

    [DisplayFact]
    public void Screenshot_without_a_frame_count_saves_the_last_frame_when_the_game_quits()
    {
        var script = Path.Combine(_folder, "quit.script");
        // With no --frames given, this quit ends the run and decides which frame is saved.
        File.WriteAllText(script, "waitfor OpenPopupButton 300\nwait 10\nquit\n");
        var png = Path.Combine(_folder, "on-quit.png");
        var result = ChildProcess.Run(GameExecutable.StartInfo("--showcase", "--script", script, "--screenshot", png,
            "--data-dir", Path.Combine(_folder, "data")), TimeSpan.FromSeconds(90));

        Assert.True(result.ExitCode == 0, result.ToString());
        var shot = Screenshot.Load(png);
        Assert.Equal((RaylibWindowHost.DefaultWidth, RaylibWindowHost.DefaultHeight), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the last frame looks blank");
    }

    [KeyboardFact]
    public void F12_saves_one_screenshot_into_the_pictures_folder_and_nothing_anywhere_else()
    {
        // Only the path is made here. The game has to create the folder, or GetFiles below throws.
        var pictures = Path.Combine(_folder, "pictures");
        var workingFolder = Directory.CreateDirectory(Path.Combine(_folder, "working")).FullName;
        // The run ends by itself after 600 frames, so the key has to arrive before then.
        var info = GameExecutable.StartInfo("--showcase", "--frames", "600", "--data-dir", Path.Combine(_folder, "data"));
        // Replaces the game's output folder with an empty one, where a stray file would be
        // noticed.
        info.WorkingDirectory = workingFolder;
        info.Environment["XDG_PICTURES_DIR"] = pictures;

        var result = ChildProcess.Run(info, TimeSpan.FromSeconds(90), whileRunning: display =>
        {
            // A key sent before the window has the focus could go elsewhere and leave no
            // screenshot.
            Keyboard.WaitForFocus(display, RaylibWindowHost.Title, TimeSpan.FromSeconds(30));
            // A tap, down and up between two frames: the press must still count.
            Keyboard.Tap(display, "F12");
        });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(workingFolder));
        // Fails on no file as well as on two, so one key press must give one image.
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Garnish")));
        Assert.Matches(@"Garnish-\d{8}-\d{6}-\d{3}\.png$", shot);
        Assert.DoesNotContain("raylib", result.Output);
    }

    /// <summary>
    /// Plain mean of the channels, rounded down: (200, 210, 221) gives 631 / 3 = 210. Against that
    /// list pixel, the popup's would have to be below 170.
    /// </summary>
    private static int Brightness(Engine.Platform.Color32 c) => (c.R + c.G + c.B) / 3;

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
