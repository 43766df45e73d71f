using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>The real game in a real window, driven by its automation flags.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-game-").FullName;

    [DisplayFact]
    public void The_showcase_opens_in_the_window_and_saves_a_full_size_varied_screenshot()
    {
        var png = Path.Combine(_folder, "showcase.png");
        var result = ChildProcess.Run(GameExecutable.StartInfo("--showcase", "--frames", "60", "--screenshot", png,
            "--data-dir", Path.Combine(_folder, "data")), TimeSpan.FromSeconds(90));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("ERROR", result.Output);
        var shot = Screenshot.Load(png);
        Assert.Equal((RaylibWindowHost.DefaultWidth, RaylibWindowHost.DefaultHeight), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the showcase looks blank");
    }

    [DisplayFact]
    public void A_script_taps_through_the_showcase_tabs_and_popup()
    {
        var script = Path.Combine(_folder, "tour.script");
        var popup = Path.Combine(_folder, "popup.png");
        var list = Path.Combine(_folder, "list.png");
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
        File.WriteAllText(script, "wait 5\ntap NoSuchButton\n");
        var result = ChildProcess.Run(GameExecutable.StartInfo("--showcase", "--script", script, "--data-dir", Path.Combine(_folder, "data")),
            TimeSpan.FromSeconds(90));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Automation step at line 2 failed", result.Output);
    }

    private static int Brightness(Engine.Platform.Color32 c) => (c.R + c.G + c.B) / 3;

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
