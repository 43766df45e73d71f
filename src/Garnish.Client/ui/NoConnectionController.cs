using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>
/// The popup of a failed version check or backend start, with two faces: no connection (its button retries the
/// check) and update required (its button opens the store page, every time, and the popup stays); both can quit.
/// </summary>
public sealed class NoConnectionController : AnimatedPopup
{
    public GameObject? noConnectDisplay;
    public GameObject? updateDisplay;
    public AppVersion? appVersion;

    /// <summary>True on the update face.</summary>
    public bool needUpdate;

    protected override void Start()
    {
        appVersion = AppVersion.Manager;
        var connectIssue = appVersion?.IsConnectIssue ?? true;
        noConnectDisplay?.SetActive(connectIssue);
        updateDisplay?.SetActive(!connectIssue);
        needUpdate = !connectIssue;
        PlayOpen();
    }

    /// <summary>The popup's button.</summary>
    public void CloseNotif()
    {
        if (isAnimating) return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (needUpdate)
        {
            appVersion?.ForceUpdate();
            return;
        }
        if (appVersion is not null)
            appVersion.HasChecked = false;
        PlayClose();
    }

    /// <summary>Either face's way out: the game ends.</summary>
    public void Quit()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        ButtonFuncUtility.ExitApp();
    }

    /// <summary>The popup has faded: the check runs again and the popup's scene closes.</summary>
    public override void CloseCallback()
    {
        base.CloseCallback();
        ManagerCollections.Instance?.ConnectionChecker();
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.CloseScene(ScenesList.NoConnectionPopup);
    }
}
