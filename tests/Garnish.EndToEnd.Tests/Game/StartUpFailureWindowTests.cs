using System.Text.RegularExpressions;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>
/// The game against a backend that passes the version check but cannot start: instead of a loading screen that
/// never ends, the no-connection popup, whose retry tries again and whose Quit ends the game.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class StartUpFailureWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-startup-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "start-up-failure");

    [DisplayTheory]
    [InlineData(false, "Could not resolve all Firebase dependencies")]
    [InlineData(true, "AnonymousAuth: SignInAnonymouslyAsync encountered an error: sign-in is unavailable")]
    public void A_backend_that_cannot_start_shows_the_no_connection_popup_which_retries_and_quits(bool healthy, string failure)
    {
        Directory.CreateDirectory(_shots);
        using var backend = new UnstartableBackend(healthy);
        var data = Path.Combine(_folder, "data");
        var name = healthy ? "sign-in" : "health";
        var popup = Path.Combine(_shots, name + "-popup.png");
        var stillOpen = Path.Combine(_folder, "still-open.png");
        var script = Path.Combine(_folder, "retry.script");
        File.WriteAllText(script, $"""
            waitfor RetryButton 900
            wait 60
            screenshot {popup}
            tap RetryButton
            wait 30
            waitfor RetryButton 900
            wait 60
            tap NoConnectQuitButton
            wait 600
            screenshot {stillOpen}
            """);

        var run = ChildProcess.Run(GameExecutable.StartInfo("--script", script, "--data-dir", data, "--backend", backend.Url), TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.ToString());
        Assert.False(File.Exists(stillOpen), "Quit did not end the game");
        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        // The first start and the retry each failed the same way, and each was told to the player.
        Assert.Equal(2, Regex.Matches(log, Regex.Escape(failure)).Count);
        Assert.Equal(2, healthy ? backend.SignIns : backend.HealthChecks);
        var shot = Screenshot.Load(popup);
        var corner = shot.Pixel(4, 4);
        Assert.True((corner.R + corner.G + corner.B) / 3 < 90, $"no popup scrim over the screen: {corner}");
        Assert.True(shot.DistinctColours() > 300, "the popup looks unfinished");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
