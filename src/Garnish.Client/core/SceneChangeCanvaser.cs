using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Core;

/// <summary>
/// Keeps its canvas above every scene loaded after its own: each time another scene loads, the canvas's
/// drawing order becomes its starting order + 1 (never restored).
/// </summary>
public sealed class SceneChangeCanvaser : SceneChangeListener
{
    private Canvas? m_canvas;
    private int m_startOrder;

    protected override void Start()
    {
        m_canvas = GetComponent<Canvas>();
        m_startOrder = m_canvas?.SortingOrder ?? 0;
    }

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (m_canvas is not null && scene.Name != GameObject.Scene.Name)
            m_canvas.SortingOrder = m_startOrder + 1;
    }
}
