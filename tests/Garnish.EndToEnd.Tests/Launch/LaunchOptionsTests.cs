using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Launch;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void No_flags_run_the_game_with_vsync_until_closed()
    {
        Assert.True(LaunchOptions.TryParse([], out var options, out _));
        Assert.Equal(new LaunchOptions(), options);
        Assert.True(options.VSync);
        Assert.Null(options.Frames);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var script = Path.GetTempFileName();
        try
        {
            string[] args = ["--frames", "12", "--screenshot", "out/last.png", "--data-dir", "save", "--backend", "http://127.0.0.1:5080/", "--script", script, "--showcase", "--vsync", "off"];

            Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
            Assert.False(options.FastDays);

            Assert.Equal(12, options.Frames);
            Assert.Equal(Path.GetFullPath("out/last.png"), options.ScreenshotPath);
            Assert.Equal(Path.GetFullPath("save"), options.DataDirectory);
            Assert.Equal(new Uri("http://127.0.0.1:5080/"), options.Backend);
            Assert.Equal(script, options.ScriptPath);
            Assert.True(options.Showcase);
            Assert.False(options.VSync);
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
    [InlineData("--fullscreen", "Unknown flag '--fullscreen'")]
    [InlineData("game.sav", "Unexpected argument 'game.sav'")]
    public void A_bad_flag_is_refused_with_a_message_naming_it(string commandLine, string message)
    {
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_folder_is_not_a_screenshot_file_and_a_file_is_not_a_data_folder()
    {
        var file = Path.GetTempFileName();
        try
        {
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
}
