using Garnish.Engine.Objects;

namespace Garnish.Client.Economy.Shop;

/// <summary>The pantry screen: a tile for every item the player holds, or a notice when the pantry has no lines at all.</summary>
public sealed class PantryDisplay : Component
{
    /// <summary>Makes one tile (with its button off) under the container.</summary>
    public Func<Transform, FoodShopItemController>? pantryTemplate;

    public Transform? pantryArea;
    public GameObject? emptyNotif;
    public List<FoodInventoryData> foods = new();

    protected override void OnEnable() => Refresh();

    /// <summary>Lists the pantry again: lines at 0 show no tile, and only a pantry without lines shows the notice.</summary>
    public void Refresh()
    {
        foreach (var tile in World.FindObjectsOfType<FoodShopItemController>())
            if (tile.button is null || !tile.button.Interactable)
                GameObject.Destroy(tile.GameObject);
        foods = FoodInventoryMono.IsBeingDestroyed() ? new List<FoodInventoryData>() : FoodInventoryMono.Manager?.GetInventory() ?? new List<FoodInventoryData>();
        if (pantryTemplate is not null && pantryArea is not null)
            foreach (var line in foods.Where(line => line.quantity > 0))
            {
                var tile = pantryTemplate(pantryArea);
                if (tile.button is not null) tile.button.Interactable = false;
                tile.Initialize(line);
            }
        emptyNotif?.SetActive(foods.Count == 0);
    }
}
