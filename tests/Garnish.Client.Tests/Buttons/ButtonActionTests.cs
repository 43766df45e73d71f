/*
 * Drives the button helpers in a running shell: sharing a plate while its picture uploads, and
 * switching tabs twice in a row. The constructor sets a recording clipboard in the world, finishes
 * the start-up and adds a FirebaseMono, whose upload fields the share test then sets by hand.
 * Calls into the helpers are made with the world current, and the shell's Seconds moves the game
 * on afterwards.
 */
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Shell;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Buttons;

[Collection(ManagerRegistryCollection.Name)]
public sealed class ButtonActionTests : IDisposable
{
    private readonly VersionServerDouble _server = new();
    private readonly ShellGame _shell;
    private readonly FirebaseMono _backend;
    private readonly Clipboard _clipboard = Clipboard.Recording();

    public ButtonActionTests()
    {
        _shell = new ShellGame(_server);
        _shell.World.SetService(_clipboard);
        _shell.FinishStartUp();
        // The backend manager only for the upload state a share reads; it is never signed in.
        using (_shell.World.MakeCurrent())
            _backend = new GameObject(nameof(FirebaseMono)).AddComponent<FirebaseMono>();
        _shell.Game.Step();
    }

    public void Dispose()
    {
        _shell.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// After 2 s the upload ends within the limit and the new address is shared. After 12 s the
    /// limit has passed with the upload still running, so the address from before is shared.
    /// </summary>
    [Theory]
    [InlineData(2f, "https://cdn/plate-after.jpg")]
    [InlineData(12f, "https://cdn/plate-before.jpg")]
    public void A_share_during_an_upload_waits_for_it_at_most_ten_seconds_and_shares_the_last_uploaded_address(float uploadSeconds, string shared)
    {
        _backend.IsUploadingImage = true;
        _backend.LastUploadedImage = "https://cdn/plate-before.jpg";
        GameObject spinner;
        using (_shell.World.MakeCurrent())
        {
            spinner = new GameObject("Spinner");
            spinner.SetActive(false);
            ButtonFuncUtility.SharePlate(spinner);
        }
        Assert.True(spinner.ActiveSelf);
        _shell.Seconds(uploadSeconds);
        // Runs for the 2 s case alone. Nothing may be copied yet, and the address is set before
        // the flag drops, so that the waiting share reads the new one.
        if (uploadSeconds < DesktopShare.UploadWaitSeconds)
        {
            Assert.Empty(_clipboard.Copied);
            _backend.LastUploadedImage = "https://cdn/plate-after.jpg";
            _backend.IsUploadingImage = false;
        }
        // Gives the waiting share time to see the flag drop, copy its message and hide the
        // spinner.
        _shell.Seconds(0.5f);

        var message = Assert.Single(_clipboard.Copied);
        Assert.StartsWith("Look what I just plated in Garnish! " + AppVersion.StorePageUrl + "?ref=", message);
        Assert.Contains("&image=" + Uri.EscapeDataString(shared) + "&", message);
        Assert.False(spinner.ActiveSelf);
    }

    [Fact]
    public void A_tab_pressed_twice_quickly_switches_once()
    {
        // The lock is static and outlives a world, so one left over from another test would
        // swallow the first press too.
        ButtonFuncUtility.switchTabLocked = false;
        using (_shell.World.MakeCurrent())
        {
            ButtonFuncUtility.SwitchTabScene(nameof(ScenesList.ShopScene));
            ButtonFuncUtility.SwitchTabScene(nameof(ScenesList.JudgingScene));
        }
        // Long enough for the switch to finish and the lock to open again, which the last assert
        // checks.
        _shell.Seconds(1.5f);
        Assert.Equal(ScenesList.ShopScene, _shell.Scenes.CurrentScene);
        Assert.False(ButtonFuncUtility.switchTabLocked);
    }
}
