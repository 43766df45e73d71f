/*
 * Launches the smoke run as a child process and judges it by exit code, printed text and the saved
 * picture. One test lets it draw thirty frames, and the other gives it a bad flag and expects the
 * launch error.
 */
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Window;

/// <summary>The smoke run in a real window: it starts, draws, saves its last frame and quits by itself.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class SmokeRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-e2e-").FullName;

    [DisplayFact]
    public void The_smoke_run_saves_a_full_size_varied_last_frame()
    {
        // The subfolder is not created here, so the run has to make it when saving.
        var png = Path.Combine(_folder, "shots", "smoke.png");
        var result = ChildProcess.RunSelf(TimeSpan.FromSeconds(60), ChildProgram.SmokeMode, "--frames", "30", "--screenshot", png, "--vsync", "off");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("ERROR", result.Output);
        var shot = Screenshot.Load(png);
        Assert.Equal((RaylibWindowHost.DefaultWidth, RaylibWindowHost.DefaultHeight), (shot.Width, shot.Height));
        // A merely cleared frame has one colour, while the shaded dishes alone give many.
        Assert.True(shot.DistinctColours() > 200, $"only {shot.DistinctColours()} colours: the frame looks blank");
    }

    [Fact]
    public void A_bad_flag_exits_with_code_2_and_says_why()
    {
        var result = ChildProcess.RunSelf(TimeSpan.FromSeconds(30), ChildProgram.SmokeMode, "--frames", "lots");

        // Checks the named constant, so the 2 in the test's name must be kept in step by hand.
        Assert.Equal(LaunchOptions.LaunchErrorExitCode, result.ExitCode);
        Assert.Contains("--frames wants a whole number", result.Errors);
        Assert.Contains("--screenshot PATH", result.Errors);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
