using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Plating;

namespace Garnish.Client.Tests.Content;

/// <summary>
/// What a player can put on a challenge's table: the items each plate slot and pin offers, by the picker's
/// matching rules, and whether some choice of them meets the submission requirements.
/// </summary>
internal static class PlatingReach
{
    /// <summary>Plates whose first "size" group lists <paramref name="size"/> exactly.</summary>
    public static IEnumerable<FoodPlatingData> PlatesFor(IEnumerable<FoodPlatingData> items, string size) =>
        items.Where(item => FoodPlatingMono.CheckPlateReq(item, size));

    /// <summary>Items of the pin's type that pass its required items and are not excluded by its avoided items, as the picker tests them.</summary>
    public static IEnumerable<FoodPlatingData> ItemsFor(IEnumerable<FoodPlatingData> items, PinRequirements pin) =>
        items.Where(item => FoodPlatingMono.CheckRequirements(item, pin.requiredItems, false) && FoodPlatingMono.CheckRequirements(item, pin.avoidItems, true)
                            && FoodPlatingMono.FilteredItemTypes(item, pin.pinType));

    /// <summary>
    /// The ids a challenge's table offers anywhere: the plates of its slots, the items of its pins, and the
    /// toppings that fit those items (a topping fits when its families meet the item's toppings).
    /// </summary>
    public static HashSet<string> OfferedOn(ChallengeData challenge, IReadOnlyList<FoodPlatingData> items)
    {
        var offered = new HashSet<string>(StringComparer.Ordinal);
        var foods = new List<FoodPlatingData>();
        foreach (var plate in challenge.challengeDetails.noOfPlates)
        {
            offered.UnionWith(PlatesFor(items, plate.sizeFilter).Select(item => item.itemId));
            foreach (var pin in plate.noOfPinsPerPlate)
                foods.AddRange(ItemsFor(items, pin));
        }
        offered.UnionWith(foods.Select(food => food.itemId));
        var families = new FilterGroups("toppings group", foods.SelectMany(food => food.filters.Where(g => g.key == "toppings").SelectMany(g => g.value)).Distinct().ToList());
        offered.UnionWith(items.Where(item => item.foodItemType == FoodItemType.topping && FoodPlatingMono.FilterToppings(item, families)).Select(item => item.itemId));
        return offered;
    }

    /// <summary>
    /// True when at most one item per plate slot and per food and deco pin (toppings do not count) can be chosen from
    /// what each offers so that every requirement is met. Items are grouped by what they contribute, so the
    /// search runs over a handful of distinct choices per slot.
    /// </summary>
    public static bool CanMeet(ChallengeData challenge, IReadOnlyList<FoodPlatingData> offered)
    {
        var requirements = challenge.challengeDetails.submissionReq;
        if (requirements.Count == 0)
            return true;
        var slots = new List<List<int[]>>();
        foreach (var plate in challenge.challengeDetails.noOfPlates)
        {
            slots.Add(Contributions(PlatesFor(offered, plate.sizeFilter), requirements));
            slots.AddRange(plate.noOfPinsPerPlate.Select(pin => Contributions(ItemsFor(offered, pin), requirements)));
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return Search(0, new int[requirements.Count]);

        bool Search(int slot, int[] counts)
        {
            if (counts.Select((count, i) => count >= requirements[i].totalCount).All(met => met))
                return true;
            if (slot == slots.Count || !seen.Add(slot + ":" + string.Join(",", counts)))
                return false;
            foreach (var gives in slots[slot])
            {
                var next = counts.Select((count, i) => Math.Min(requirements[i].totalCount, count + gives[i])).ToArray();
                if (Search(slot + 1, next))
                    return true;
            }
            return false;
        }
    }

    // What one item adds to each requirement's count: its groups with that key listing that value, and its
    // own id group, which the gathered filters of a plate always carry. A slot may also stay empty.
    private static List<int[]> Contributions(IEnumerable<FoodPlatingData> candidates, List<SubmissionRequirement> requirements) =>
        candidates
            .Select(item => requirements.Select(requirement =>
                item.filters.Count(group => group.key == requirement.key && group.value.Contains(requirement.value))
                + (item.itemId == requirement.key && item.itemId == requirement.value ? 1 : 0)).ToArray())
            .Prepend(new int[requirements.Count])
            .DistinctBy(gives => string.Join(",", gives))
            .ToList();
}
