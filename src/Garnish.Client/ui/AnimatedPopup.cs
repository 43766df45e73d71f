using Garnish.Engine.Animation;
using Garnish.Engine.Objects;

namespace Garnish.Client.UI;

/// <summary>
/// Base of the shell's popups: plays the "Open" and "Close" animations of <see cref="animator"/> and is told
/// of their ends through an <see cref="AnimationCallback"/>; <see cref="isAnimating"/> holds while one runs.
/// </summary>
public abstract class AnimatedPopup : Component, IAnimatorCallback
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    public Animator? animator;

    /// <summary>True while the opening or closing animation runs; the popup's buttons wait for it.</summary>
    public bool isAnimating;

    /// <inheritdoc />
    public virtual void OpenCallback() => isAnimating = false;

    /// <inheritdoc />
    public virtual void CloseCallback() => isAnimating = false;

    protected void PlayOpen() => PlayAnimation(OpenState, OpenCallback);

    protected void PlayClose() => PlayAnimation(CloseState, CloseCallback);

    private void PlayAnimation(string state, Action ended)
    {
        isAnimating = true;
        // Without an animator there is nothing to wait for.
        if (animator is null)
            ended();
        else
            animator.Play(state);
    }
}
