using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Core;

/// <summary>Makes the button on its object the back key's target while the object is active.</summary>
public sealed class RegisterAsBackBtn : Component
{
    /// <summary>When set, the button is not registered (a tutorial step owns the back key).</summary>
    public bool disableOnTutorial;

    private Button? m_button;

    protected override void OnEnable()
    {
        if (UpdateMono.IsBeingDestroyed() || disableOnTutorial) return;
        m_button = GetComponent<Button>();
        if (m_button is null)
        {
            Log.Error("RegisterBackBtn: !No btn found");
            return;
        }
        UpdateMono.Manager?.RegisterBackBtn(m_button);
    }

    protected override void OnDisable()
    {
        if (!UpdateMono.IsBeingDestroyed())
            UpdateMono.Manager?.UnregisterBackBtn(m_button);
    }
}
