using Garnish.Client.Audio;

namespace Garnish.Client.UI.Help;

/// <summary>Base of the help screens: they open over the current screen and unload their scene once closed.</summary>
public abstract class HelpScreen : AnimatedPopup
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
