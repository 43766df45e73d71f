using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>A step button: pressable once the allowed step reaches its own, and dimmed until then.</summary>
public sealed class AllowedSequenceListener : Component
{
    public PlatingSequence currentSequence;
    public Button? btn;
    public List<GameObject> darkenators = new();

    private Plating? m_plating;

    protected override void OnEnable()
    {
        btn ??= GetComponent<Button>();
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        m_plating = plating;
        plating.allowedSequenceListeners += AllowedSequenceUpdated;
        AllowedSequenceUpdated(plating.AllowedSequence);
    }

    protected override void OnDisable()
    {
        if (m_plating is not null && !Plating.IsBeingDestroyed())
            m_plating.allowedSequenceListeners -= AllowedSequenceUpdated;
        m_plating = null;
    }

    public void AllowedSequenceUpdated(PlatingSequence pseq)
    {
        if (btn is not null)
            btn.Interactable = pseq >= currentSequence;
        // The plating lesson keeps its own dimming: it points the player at one step at a time.
        if (PlatingLesson.IsRunning)
            return;
        foreach (var darkenator in darkenators)
            darkenator.SetActive(pseq < currentSequence);
    }
}
