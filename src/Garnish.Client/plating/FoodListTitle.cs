/*
 * Sets the picker's heading from the kind of item the selected pin takes, once on enabling and
 * again each time the food list opens.
 */
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>The picker's heading: what the selected pin takes ("Choose a plate", "Add a topping", ...).</summary>
public sealed class FoodListTitle : Component
{
    public Text? title;

    /// <summary>The heading's term for each kind of item a pin takes.</summary>
    public static readonly IReadOnlyDictionary<FoodItemType, string> Terms = new Dictionary<FoodItemType, string>
    {
        [FoodItemType.plates] = "PLATING_Pick_Plate",
        [FoodItemType.main] = "PLATING_Pick_Main",
        [FoodItemType.side] = "PLATING_Pick_Side",
        [FoodItemType.topping] = "PLATING_Pick_Topping",
        [FoodItemType.dessert] = "PLATING_Pick_Dessert",
        [FoodItemType.deco] = "PLATING_Pick_Deco",
    };

    private Plating? m_plating;

    protected override void OnEnable()
    {
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        // Kept so that OnDisable unsubscribes from this same instance, and so that Show can read
        // its selected type.
        m_plating = plating;
        plating.OnUpdatePlating += OnUpdatePlating;
        // Fills the heading now, since the list may have opened before this component was
        // listening.
        Show();
    }

    protected override void OnDisable()
    {
        if (m_plating is not null && !Plating.IsBeingDestroyed())
            m_plating.OnUpdatePlating -= OnUpdatePlating;
        m_plating = null;
    }

    private void OnUpdatePlating(PlatingState state)
    {
        if (state == PlatingState.FoodListOpen)
            Show();
    }

    /// <summary>
    /// A type with no entry in Terms, such as fx, leaves the previous heading in place.
    /// </summary>
    private void Show()
    {
        if (title is not null && m_plating is not null && Terms.TryGetValue(m_plating.SelectedItemType, out var term))
            title.Value = Challenges.ChallengeMono.Translate(term);
    }
}
