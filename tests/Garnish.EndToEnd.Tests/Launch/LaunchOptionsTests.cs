/*
 * Exercises LaunchOptions.TryParse in process, without starting the game: accepted command lines
 * are checked by the options they give, refused ones by their error text. Tests that need a real
 * file create a temporary one and delete it in a finally block, so a failed assertion leaves
 * nothing behind. The last test compares the flag table in the README with LaunchOptions.Flags, so
 * adding or rewording a flag means changing both.
 */
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Launch;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void No_flags_run_the_game_with_vsync_until_closed()
    {
        Assert.True(LaunchOptions.TryParse([], out var options, out _));
        // The parser's result for no arguments must equal a newly built LaunchOptions, so a
        // default changed in only one of them fails here.
        Assert.Equal(new LaunchOptions(), options);
        Assert.True(options.VSync);
        Assert.Null(options.Frames);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // GetTempFileName creates an empty file on disk, so the script exists and reads as zero
        // steps.
        var script = Path.GetTempFileName();
        try
        {
            string[] args = ["--frames", "12", "--screenshot", "out/last.png", "--data-dir", "save", "--backend", "http://127.0.0.1:5080/", "--script", script, "--showcase", "--vsync", "off", "--help"];

            Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
            // This flag is left out of the arguments because it is refused together with
            // --backend.
            Assert.False(options.FastDays);

            Assert.Equal(12, options.Frames);
            // Relative paths come back as full paths, resolved against the current directory.
            Assert.Equal(Path.GetFullPath("out/last.png"), options.ScreenshotPath);
            Assert.Equal(Path.GetFullPath("save"), options.DataDirectory);
            Assert.Equal(new Uri("http://127.0.0.1:5080/"), options.Backend);
            Assert.Empty(options.Script!.Steps);
            Assert.True(options.Showcase);
            Assert.False(options.VSync);
            Assert.True(options.Help);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Fast_days_are_asked_for_by_their_flag_alone()
    {
        Assert.True(LaunchOptions.TryParse(["--fast-days", "--frames", "3"], out var options, out var error), error);
        Assert.True(options.FastDays);
        Assert.Equal(3, options.Frames);
    }

    /// <summary>
    /// Some rows sit on a boundary. "-3" is taken as the value of --frames and refused for its
    /// range, while "--showcase" after --screenshot counts as a missing value. 99999999999 is
    /// beyond the int maximum of 2147483647, and "localhost:80" reads as an address whose scheme is
    /// "localhost".
    /// </summary>
    [Theory]
    [InlineData("--fast-days --backend http://127.0.0.1:5080/", "--fast-days speeds up the built-in server only")]
    [InlineData("--frames 0", "--frames wants a whole number of at least 1, not '0'")]
    [InlineData("--frames -3", "--frames wants a whole number of at least 1, not '-3'")]
    [InlineData("--frames 2.5", "--frames wants a whole number")]
    [InlineData("--frames 99999999999", "--frames wants a whole number")]
    [InlineData("--frames", "Flag '--frames' needs a value")]
    [InlineData("--screenshot --showcase", "Flag '--screenshot' needs a value")]
    [InlineData("--backend ftp://host/", "--backend wants an http or https address, not 'ftp://host/'")]
    [InlineData("--backend localhost:80", "--backend wants an http or https address")]
    [InlineData("--script /no/such/script.json", "--script file '/no/such/script.json' does not exist")]
    [InlineData("--vsync maybe", "--vsync wants 'on' or 'off', not 'maybe'")]
    [InlineData("--invite 'AB;CD'", "--invite wants an invite code of letters and digits")]
    [InlineData("--invite", "Flag '--invite' needs a value")]
    [InlineData("--fullscreen", "Unknown flag '--fullscreen'")]
    [InlineData("game.sav", "Unexpected argument 'game.sav'")]
    public void A_bad_flag_is_refused_with_a_message_naming_it(string commandLine, string message)
    {
        // Splitting on spaces does no shell unquoting, so the quotes around AB;CD reach the parser
        // as part of the value.
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_folder_is_not_a_screenshot_file_and_a_file_is_not_a_data_folder()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Both paths exist but are of the wrong kind, so an existence check alone would not
            // refuse them.
            Assert.False(LaunchOptions.TryParse(["--screenshot", Path.GetTempPath()], out _, out var screenshotError));
            Assert.Contains("--screenshot wants a file path", screenshotError);
            Assert.False(LaunchOptions.TryParse(["--data-dir", file], out _, out var dataError));
            Assert.Contains("--data-dir wants a folder", dataError);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("wait 5\njump Foo\n", ":2: unknown command 'jump'")]
    [InlineData("tap\n", ":1: tap needs an object name")]
    [InlineData("wait soon\n", ":1: wait needs a frame count")]
    public void A_script_that_does_not_read_is_refused_with_the_line_and_why(string text, string message)
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, text);
            Assert.False(LaunchOptions.TryParse(["--script", script], out _, out var error));
            // The message starts with the script's path, then the line counted from 1 and the
            // reason, as in "<path>:2: unknown command 'jump'".
            Assert.Contains(script + message, error);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void The_readme_lists_exactly_the_flags_the_game_reads()
    {
        // The text between the first two backticks is the synopsis. A pipe inside a Markdown table
        // cell is escaped, so "--vsync on\|off" is turned back into "--vsync on|off" before
        // comparing.
        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        // The rows of the flag table: "| `--frames N` | what it does |".
        var documented = readme.Where(line => line.StartsWith("| `--", StringComparison.Ordinal))
            .Select(line => line.Split('`')[1].Replace("\\|", "|", StringComparison.Ordinal))
            .ToArray();

        // Sequences are compared item by item, so the README rows must also follow the order of
        // LaunchOptions.Flags.
        Assert.Equal(LaunchOptions.Flags.Select(f => f.Synopsis), documented);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file. Parent is null at
        // the top of the file system, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Garnish.sln")))
                return dir.FullName;
        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }
}
