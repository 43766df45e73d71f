using Garnish.Client.Audio;

namespace Garnish.Client.UI;

/// <summary>Base of the screens that open over the current one (help, past challenges, the leaderboard) and
/// unload their scene once closed.</summary>
public abstract class OverlayScreen : AnimatedPopup
{
    /// <summary>The scene the screen lives in.</summary>
    protected abstract string SceneName { get; }

    protected override void Start() => PlayOpen();

    /// <summary>The close button and the back key.</summary>
    public void Close()
    {
        if (isAnimating) return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        PlayClose();
    }

    public override void CloseCallback()
    {
        base.CloseCallback();
        if (World.Scenes.GetScene(SceneName) is not null)
            World.Scenes.UnloadAsync(SceneName);
    }
}
