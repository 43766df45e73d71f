/*
 * Boots the shell headless with the built content, walks it to each screen and hands every
 * finished frame to one check, AssertDrawnAndSave. That check looks for missing pictures, saves a
 * PNG, counts colours and asks Readability for problems. The walk order matters: the loading
 * screen must be captured before FinishStartUp lets it close.
 */
using Garnish.Client.Core;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Client.UI;
using Garnish.Engine.Media;

namespace Garnish.Client.Tests.Shell;

/// <summary>Draws every shell screen with the real content and keeps the frames (bin/.../screenshots/) for review.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ShellScreenshotTests : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly VersionServerDouble _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The frame is saved before the colour and readability checks, so a screen that fails those
    /// still leaves its PNG to look at. A missing picture fails earlier and saves nothing.
    /// </summary>
    private static void AssertDrawnAndSave(ShellGame shell, string name)
    {
        Assert.False(Engine.Hosting.HeadlessGame.Logged("No picture named"), "a shell picture is missing from the bundles");
        shell.Game.Screenshot(Path.Combine(Folder, name + ".png"));
        var shot = RgbImage.CaptureScreen(shell.Game.Device);
        // Samples every fifth pixel in both directions and packs red, green and blue into one int,
        // leaving alpha out. 61 distinct values pass and 60 fail, so a blank or nearly flat frame
        // is rejected.
        var colours = new HashSet<int>();
        for (var y = 0; y < shot.Height; y += 5)
            for (var x = 0; x < shot.Width; x += 5)
            {
                var c = shot.GetPixel(x, y);
                colours.Add(c.R << 16 | c.G << 8 | c.B);
            }
        Assert.True(colours.Count > 60, $"{name}: only {colours.Count} distinct colours, the screen looks unfinished");
        var problems = Readability.Problems(shell.Game, name);
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void The_loading_screen_the_panel_and_the_popups_draw_finished_frames()
    {
        using var shell = new ShellGame(_server);
        shell.WaitForChallengeTab();
        shell.Game.WaitUntil(() => shell.Game.TextOf("ProgressText") == "100%", 120, "the bar to fill");
        AssertDrawnAndSave(shell, "loading-screen");

        shell.FinishStartUp();
        shell.Seconds(0.5f);
        AssertDrawnAndSave(shell, "navigation-panel");

        using (shell.World.MakeCurrent())
            MessagePopupController.Open("TITLE_Error", "CLOUDSAVE_Error");
        shell.Seconds(1);
        AssertDrawnAndSave(shell, "message-popup");
        shell.Game.Tap("OkButton");
        shell.Seconds(1);

        shell.Game.Back();
        shell.WaitUntilLoaded(ScenesList.Exit);
        shell.Seconds(1);
        AssertDrawnAndSave(shell, "exit-prompt");
    }

    /// <summary>
    /// Both cases wait for the same scene, NoConnectionPopup, and differ only in the server's
    /// answer. That answer must be set before ShellGame is built, because its boot runs the version
    /// check.
    /// </summary>
    [Theory]
    [InlineData(503, "[]", "no-connection-popup")]
    [InlineData(200, "[]", "update-popup")]
    public void Both_faces_of_the_version_popup_draw_finished_frames(int status, string body, string name)
    {
        _server.Status = status;
        _server.Body = body;
        using var shell = new ShellGame(_server);
        shell.WaitUntilLoaded(ScenesList.NoConnectionPopup, 600);
        shell.Seconds(1);
        AssertDrawnAndSave(shell, name);
    }
}
