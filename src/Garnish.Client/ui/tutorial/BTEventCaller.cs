using System.Collections;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.BehaviourTrees;

namespace Garnish.Client.UI.Tutorial;

/// <summary>
/// Tells the tutorial script that something appeared: a screen carries one with the event its step waits for.
/// Without an owner set it reports to the tutorial manager's script.
/// </summary>
public sealed class BTEventCaller : Component
{
    /// <summary>Screens settle for a moment before the script is told.</summary>
    public const float EnableDelay = 0.2f;

    public BehaviourTree? owner;
    public string eventName = "";
    public bool sendOnEnable;

    protected override void OnEnable()
    {
        if (sendOnEnable)
            StartRoutine(SendLater());
    }

    private IEnumerator SendLater()
    {
        yield return Wait.Seconds(EnableDelay);
        SendEventBT();
    }

    /// <summary>Sends the event now.</summary>
    public void SendEventBT()
    {
        var script = owner ?? (Tutorial.IsBeingDestroyed() ? null : World.FindObjectOfType<Tutorial>()?.tutorialBT);
        script?.PostEvent(eventName);
    }
}
