/*
 * Starts the built game as a child process and judges it from outside, by its exit code, error
 * text and output. One theory turns each row of a table of broken situations into an environment
 * and a command line, while a separate fact asks for the help text with no display. Both go
 * through GameExecutable for the start info and ChildProcess for the run.
 */
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Launch;

/// <summary>The built game started where it cannot run: it says why and exits with code 2, before its window opens.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class LaunchErrorTests : IDisposable
{
    private const string WindowOpened = "Timeline: window open";
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row gets a folder of its own, which
    /// Dispose deletes afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-launch-").FullName;

    /// <summary>
    /// What is wrong, the display the game gets ("own" an Xvfb of its own, "none" no DISPLAY at all, or a
    /// DISPLAY value), its flags ({folder} is the test's folder) and what its message must say.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Situations => new()
    {
        { "no display", "none", "--data-dir {folder}/data", ["DISPLAY is not set", "xvfb-run"] },
        { "a display nobody serves", ":4999", "--data-dir {folder}/data", ["':4999'", "xvfb-run"] },
        { "a script with an unknown command", "own", "--data-dir {folder}/data --script {folder}/unknown.script", ["unknown.script:2: unknown command 'jump'"] },
        { "a data folder that cannot be created", "own", "--data-dir {folder}/file/data", ["file/data' cannot be created"] },
        { "a data folder that is read-only", "own", "--data-dir /proc", ["'/proc' cannot be written"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Situations))]
    public void A_launch_that_cannot_go_on_ends_with_a_message_and_exit_code_2(string situation, string display, string flags, string[] message)
    {
        // The unknown command stands on the second line, hence the ":2:" in the expected message.
        File.WriteAllText(Path.Combine(_folder, "unknown.script"), "wait 5\njump Foo\n");
        // A regular file cannot have children, so the path {folder}/file/data cannot be created.
        File.WriteAllText(Path.Combine(_folder, "file"), "a file where a folder should be");
        // The split comes after the folder is filled in, so neither the flags nor the temporary
        // path may contain a space.
        var info = GameExecutable.StartInfo(["--showcase", "--frames", "30", .. flags.Replace("{folder}", _folder).Split(' ')]);
        if (display == "none")
        {
            // The child would otherwise inherit both variables from the test process, and a
            // Wayland session could stand in for the missing display.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display != "own")
        {
            info.Environment["DISPLAY"] = display;
        }

        // Only the "own" rows ask for a display here; the others must run with the environment
        // prepared above.
        var result = ChildProcess.Run(info, TimeSpan.FromSeconds(60), display: display == "own");

        Assert.True(result.ExitCode == LaunchOptions.LaunchErrorExitCode, $"{situation}: {result}");
        foreach (var part in message)
            Assert.True(result.Errors.Contains(part, StringComparison.Ordinal), $"{situation}: the message does not say \"{part}\": {result}");
        Assert.DoesNotContain("Unhandled exception", result.Errors);
        Assert.DoesNotContain(WindowOpened, result.Output);
    }

    [Fact]
    public void Help_prints_every_flag_and_starts_nothing()
    {
        var result = ChildProcess.Run(GameExecutable.StartInfo("--help"), TimeSpan.FromSeconds(60), display: false);

        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var flag in new[] { "--frames N", "--screenshot PATH", "--data-dir DIR", "--backend URL", "--script FILE", "--showcase", "--vsync on|off", "--help" })
            Assert.Contains(flag, result.Output);
        // The startup log lines begin with this word, so its absence shows that help ended the run
        // before startup.
        Assert.DoesNotContain("Timeline", result.Output);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
