using Garnish.Engine.Animation;
using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>
/// Relays the ends of a popup's "Open" and "Close" animations (the end events of the animator on this
/// object) to the <see cref="IAnimatorCallback"/> on <see cref="target"/>.
/// </summary>
public sealed class AnimationCallback : Component
{
    /// <summary>Which animation ended.</summary>
    public enum AnimState
    {
        Open = 0,
        Close = 1,
    }

    /// <summary>The object whose <see cref="IAnimatorCallback"/> is called.</summary>
    public GameObject? target;

    private IAnimatorCallback? m_callback;
    private bool m_lookedUp;
    private Animator? m_animator;

    /// <summary>Calls the target's callback for <paramref name="state"/>; the target is looked up once and cached.</summary>
    public void AnimationDone(AnimState state)
    {
        if (!m_lookedUp)
        {
            m_callback = target?.GetComponent<IAnimatorCallback>();
            m_lookedUp = true;
        }
        switch (state)
        {
            case AnimState.Open: m_callback?.OpenCallback(); break;
            case AnimState.Close: m_callback?.CloseCallback(); break;
        }
    }

    protected override void OnEnable()
    {
        m_animator = GetComponent<Animator>();
        m_animator?.On(nameof(AnimState.Open), OpenEnded);
        m_animator?.On(nameof(AnimState.Close), CloseEnded);
    }

    protected override void OnDisable()
    {
        m_animator?.Off(nameof(AnimState.Open), OpenEnded);
        m_animator?.Off(nameof(AnimState.Close), CloseEnded);
    }

    private void OpenEnded() => AnimationDone(AnimState.Open);

    private void CloseEnded() => AnimationDone(AnimState.Close);
}
