using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>Shows its objects while the plating step is before <see cref="firstHiddenStep"/>: tools that only plating uses step aside for framing.</summary>
public sealed class ShownBeforeStep : Component
{
    public PlatingSequence firstHiddenStep = PlatingSequence.Frame;
    public List<GameObject> targets = new();

    private Plating? m_plating;

    protected override void OnEnable()
    {
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        m_plating = plating;
        plating.OnUpdatePlateSequence += OnUpdatePlateSequence;
        OnUpdatePlateSequence(plating.CurrentSequence);
    }

    protected override void OnDisable()
    {
        if (m_plating is not null && !Plating.IsBeingDestroyed())
            m_plating.OnUpdatePlateSequence -= OnUpdatePlateSequence;
        m_plating = null;
    }

    private void OnUpdatePlateSequence(PlatingSequence step)
    {
        foreach (var target in targets)
            target.SetActive(step < firstHiddenStep);
    }
}
