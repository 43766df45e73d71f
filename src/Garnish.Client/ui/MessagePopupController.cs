using Garnish.Client.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.UI;

/// <summary>A titled message with an OK button, opened from anywhere with two terms.</summary>
public sealed class MessagePopupController : AnimatedPopup
{
    /// <summary>The scene's name; it is loaded by name, outside the screen list.</summary>
    public const string SceneName = "MessagePopup";

    public static string locTitle = "";
    public static string locMessage = "";

    public Text? textTitle;
    public Text? textMessage;

    /// <summary>Remembers both terms and opens the popup; an open popup shows the new terms instead.</summary>
    public static void Open(string locTitle, string locMessage)
    {
        MessagePopupController.locTitle = locTitle;
        MessagePopupController.locMessage = locMessage;
        if (World.Current is not { } world) return;
        if (world.Scenes.GetScene(SceneName) is null)
            world.Scenes.LoadAsync(SceneName);
        else
            world.FindObjectOfType<MessagePopupController>()?.ShowTerms();
    }

    protected override void Start()
    {
        ShowTerms();
        PlayOpen();
    }

    public void OnBtnOkay()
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

    private void ShowTerms()
    {
        if (textTitle is not null) textTitle.Value = Translated(locTitle);
        if (textMessage is not null) textMessage.Value = Translated(locMessage);
    }

    // A term without a translation is shown as it stands.
    private string Translated(string term)
    {
        var text = World.GetService<Localisation>()?.Translate(term);
        return string.IsNullOrEmpty(text) ? term : text;
    }
}
