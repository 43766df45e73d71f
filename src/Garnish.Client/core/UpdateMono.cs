using Garnish.Engine.Input;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Core;

/// <summary>
/// The game's one per-frame dispatcher, and the back key: a press clicks the topmost registered back button,
/// or opens the exit prompt when none is left. Minimising during plating opens the same prompt as a pause.
/// </summary>
public sealed class UpdateMono : MonoManager<UpdateMono>
{
    /// <summary>Called once per frame in subscription order; changes made while it runs count from the next frame.</summary>
    public Action? OnUpdate;

    /// <summary>False while the loading screen is up: the back key does nothing then.</summary>
    public bool allowInteraction;

    /// <summary>Whether minimising the game during plating opens the pause prompt.</summary>
    public bool showPauseMenuOnMinimize = true;

    /// <summary>Set while a tutorial popup is open: the back key does nothing then.</summary>
    public bool forceDisableBackBtn;

    /// <summary>The back-button stack; the last one is on top.</summary>
    public readonly List<Button> backBtns = new();

    /// <summary>Pushes a button on the back-button stack (the same button may be pushed twice).</summary>
    public void RegisterBackBtn(Button? btn)
    {
        if (btn is not null)
            backBtns.Add(btn);
    }

    /// <summary>Removes one occurrence of the button, the topmost.</summary>
    public void UnregisterBackBtn(Button? btn)
    {
        if (btn is null) return;
        var index = backBtns.LastIndexOf(btn);
        if (index >= 0)
            backBtns.RemoveAt(index);
    }

    protected override void Update()
    {
        try { OnUpdate?.Invoke(); }
        catch (Exception e) { Log.Error($"[UpdateMono] an OnUpdate subscriber failed: {e.GetType().Name}: {e.Message}"); }
        if (World.Input is InputSystem { BackPressed: true } && allowInteraction && !forceDisableBackBtn)
            HandleBackKey();
    }

    private void HandleBackKey()
    {
        while (backBtns.Count > 0)
        {
            var top = backBtns[^1];
            if (top.IsActiveAndEnabled && top.IsInteractable())
            {
                top.OnPointerClick(new PointerEventData { PointerPress = top.GameObject });
                return;
            }
            backBtns.RemoveAt(backBtns.Count - 1);
        }
        OpenExitPrompt();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !showPauseMenuOnMinimize || SceneMono.IsBeingDestroyed()) return;
        if (SceneMono.Manager is { CurrentScene: ScenesList.PlatingScene })
            OpenExitPrompt();
    }

    /// <summary>Opens the exit prompt (the back key with no back button left, and the plating screen's exit button).</summary>
    public void OpenExitPrompt()
    {
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } scenes) return;
        // Also not while it is still loading: two quick presses must not open two prompts.
        if (World.Scenes.GetScene(nameof(ScenesList.Exit)) is null)
            scenes.OpenScene(ScenesList.Exit, false, false, false);
    }
}
