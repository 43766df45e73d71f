using Garnish.Engine.Objects;

namespace Garnish.Client.UI.Debug;

/// <summary>Offers <see cref="DebugCallback"/> to the debug menu under <see cref="id"/> while its object is active.</summary>
public class DebugRegister : Component
{
    public string id = "";

    public virtual void DebugCallback()
    {
    }

    protected override void OnEnable() => DebugMenuUtility.Manager?.RegisterDebugAction(id, DebugCallback);

    protected override void OnDisable()
    {
        if (!DebugMenuUtility.IsBeingDestroyed())
            DebugMenuUtility.Manager?.UnRegisterDebugAction(id);
    }
}
