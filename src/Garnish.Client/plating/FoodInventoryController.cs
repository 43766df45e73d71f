using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>
/// The food picker: while the picker is open it holds one tile per item the selected pin accepts, owned items
/// first, most stock first; every change of the picker state rebuilds or clears them. During the plating
/// lesson its tiles are the tutorial's and locked items are not offered at all.
/// </summary>
public sealed class FoodInventoryController : PlatingStateListener
{
    /// <summary>Makes a tile under the given container.</summary>
    public Func<Transform, FoodItemController>? m_foodItemTemplate;

    public Func<Transform, FoodItemController>? m_tutorialFoodItemTemplate;
    public GameObject? m_noSauceText;
    public Transform? m_foodListParent;
    public readonly List<FoodItemController> m_foodItems = new();

    public override void OnUpdatePlating(PlatingState platingState)
    {
        for (var i = m_foodItems.Count - 1; i >= 0; i--)
        {
            // Out of the layout at once; the object itself goes at the end of the frame.
            m_foodItems[i].GameObject.SetActive(false);
            GameObject.Destroy(m_foodItems[i].GameObject);
        }
        m_foodItems.Clear();
        m_noSauceText?.SetActive(false);
        base.OnUpdatePlating(platingState);
        if (platingState != m_platingState || m_foodListParent is null || Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        var lesson = PlatingLesson.IsRunning;
        var template = lesson ? m_tutorialFoodItemTemplate ?? m_foodItemTemplate : m_foodItemTemplate;
        if (template is null)
            return;
        var level = lesson ? FoodItemController.PlayerLevel() : 0;
        foreach (var item in plating.RetrieveFoodItems())
        {
            if (lesson && level < item.LevelLock)
                continue;
            var tile = template(m_foodListParent);
            tile.Initialize(item);
            m_foodItems.Add(tile);
        }
        // A stable order: tiles that compare equal keep the catalog's order.
        var sorted = m_foodItems.OrderBy(tile => tile, FoodItemComparer.Instance).ToList();
        m_foodItems.Clear();
        m_foodItems.AddRange(sorted);
        for (var i = 0; i < m_foodItems.Count; i++)
            m_foodItems[i].Transform.SetSiblingIndex(i);
    }
}
