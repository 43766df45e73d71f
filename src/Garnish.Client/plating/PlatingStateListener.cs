/*
 * Toggles two lists of objects from the plating manager's state broadcasts, listening only between
 * enable and disable; enabling just subscribes, so objects keep their active state until a
 * broadcast arrives.
 */
using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>Shows its objects while the picker is in its state, and hides others when it enters it.</summary>
public class PlatingStateListener : Component
{
    public PlatingState m_platingState = PlatingState.FoodListOpen;
    public List<GameObject> gameObjectsToShow = new();
    public List<GameObject> gameObjectsToHide = new();

    /// <summary>
    /// The manager subscribed to, kept so that disabling detaches from that same instance; null
    /// when enabling found none.
    /// </summary>
    private Plating? m_plating;

    protected override void OnEnable()
    {
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        m_plating = plating;
        plating.OnUpdatePlating += OnUpdatePlating;
    }

    protected override void OnDisable()
    {
        if (m_plating is not null && !Plating.IsBeingDestroyed())
            m_plating.OnUpdatePlating -= OnUpdatePlating;
        m_plating = null;
    }

    public virtual void OnUpdatePlating(PlatingState platingState)
    {
        var inState = platingState == m_platingState;
        foreach (var shown in gameObjectsToShow)
            shown.SetActive(inState);
        if (!inState)
            return;
        // Runs after the show loop, so an object in both lists ends up hidden; leaving the state
        // does not reactivate these.
        foreach (var hidden in gameObjectsToHide)
            hidden.SetActive(false);
    }
}
