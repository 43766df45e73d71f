using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Core;

/// <summary>
/// An overlay canvas that follows <see cref="SceneMono.OnEnableCanvas"/>: every overlay shows on (true, name);
/// on (false, name) every overlay hides except the one in the scene that asked.
/// </summary>
public sealed class CanvasOverlayListener : Component
{
    private Canvas? m_canvas;

    protected override void Awake() => m_canvas = GetComponent<Canvas>();

    protected override void OnEnable()
    {
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes)
            scenes.OnEnableCanvas += OnEnableCanvas;
    }

    protected override void OnDisable()
    {
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes)
            scenes.OnEnableCanvas -= OnEnableCanvas;
    }

    private void OnEnableCanvas(bool value, string sceneName)
    {
        if (m_canvas is null) return;
        if (value)
            m_canvas.Enabled = true;
        else if (GameObject.Scene.Name != sceneName)
            m_canvas.Enabled = false;
    }
}
