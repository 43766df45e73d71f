using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Tutorial;

/// <summary>
/// The pointing hand: sits over its target (a screen element, or an object of the 2D world where the camera
/// shows it) and, while shown, its hand drops from <see cref="startHeight"/> to 0 over a second, again and
/// again. Hiding it puts the hand back at the start. A target that goes away (its screen closed) is looked up
/// again by name, and the hand hides until one is there.
/// </summary>
public sealed class TutorialPointer : Component
{
    public const float BobSeconds = 1f;

    /// <summary>The bobbing part, a child of this object.</summary>
    public Transform? hand;
    public float startHeight = -60;

    private GameObject? m_target;
    private string m_targetName = "";
    private float m_time;

    /// <summary>Shows the hand over <paramref name="target"/>, following it if it moves.</summary>
    public void PointAt(GameObject target)
    {
        m_target = target;
        m_targetName = target.Name;
        Follow();
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        m_target = null;
        m_targetName = "";
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => SetHeight(startHeight);

    protected override void OnDisable()
    {
        m_time = 0;
        SetHeight(startHeight);
    }

    protected override void Update()
    {
        m_time = (m_time + World.Time.DeltaTime) % BobSeconds;
        SetHeight(startHeight * (1 - m_time / BobSeconds));
        Follow();
    }

    private void Follow()
    {
        if (m_target is not { IsDestroyed: false, ActiveInHierarchy: true } && m_targetName.Length > 0)
            m_target = World.Find(m_targetName);
        var point = Vector2.Zero;
        var shown = m_target is not null && Engine.Input.InputSystem.TryTapPoint(World, m_target, out point);
        foreach (var child in Transform.Children)
            child.GameObject.SetActive(shown);
        if (shown && Transform is RectTransform rect)
            rect.AnchoredPosition = point;
    }

    private void SetHeight(float y)
    {
        if (hand is not null)
            hand.LocalPosition = new Vector2(hand.LocalPosition.X, y);
    }
}
