using System.Collections;
using Garnish.Client.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;

namespace Garnish.Client.Challenges;

/// <summary>The notice that a pressure test ran out: it chimes when shown and removes itself after a while.</summary>
public sealed class ExpiryToast : Component
{
    public const string Sound = "ToastNotif";
    public float lifetime = 3;

    protected override void OnEnable()
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayTrack(Sound);
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(lifetime);
        GameObject.Destroy(GameObject);
    }
}
