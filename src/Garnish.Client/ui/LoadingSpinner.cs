using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.UI;

/// <summary>A turning wait sign that can fade itself out.</summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>What turns.</summary>
    public Transform? spinner;

    /// <summary>The opacity group faded by <see cref="FadeOut"/>; without one the spinner hides at once.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Degrees per second, clockwise on screen.</summary>
    public float speed = 180;

    public float fadeOutDuration = 0.5f;

    private float? m_storedOpacity;
    private Tween? m_fade;

    protected override void OnEnable()
    {
        if (canvasGroup is null) return;
        // The first time is the opacity it was made with; later activations come back to it after a fade-out.
        m_storedOpacity ??= canvasGroup.Alpha;
        canvasGroup.Alpha = m_storedOpacity.Value;
    }

    protected override void OnDisable() => m_fade?.Kill();

    protected override void Update()
    {
        if (spinner is not null)
            spinner.LocalRotation = (spinner.LocalRotation + speed * World.Time.DeltaTime) % 360;
    }

    /// <summary>Fades out over <see cref="fadeOutDuration"/> and then hides.</summary>
    public void FadeOut()
    {
        if (canvasGroup is null)
        {
            GameObject.SetActive(false);
            return;
        }
        m_fade?.Kill();
        m_fade = Tween.Fade(canvasGroup, 0, fadeOutDuration).OnComplete(() => GameObject.SetActive(false));
    }
}
