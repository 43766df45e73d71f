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
        items.Where(item => item.foodItemType == FoodItemType.plates
                            && item.filters.FirstOrDefault(group => group.key == "size") is { } sizes && sizes.value.Contains(size));

    /// <summary>Items of the pin's type that pass its required items and are not excluded by its avoided items.</summary>
    public static IEnumerable<FoodPlatingData> ItemsFor(IEnumerable<FoodPlatingData> items, PinRequirements pin) =>
        items.Where(item => Passes(item, pin.requiredItems, isReverse: false) && Passes(item, pin.avoidItems, isReverse: true)
                            && item.foodItemType == pin.pinType);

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
        var families = foods.SelectMany(food => Group(food, "toppings")).ToHashSet(StringComparer.Ordinal);
        offered.UnionWith(items.Where(item => item.foodItemType == FoodItemType.topping && Group(item, "toppings group").Any(families.Contains)).Select(item => item.itemId));
        return offered;
    }

    private static IEnumerable<string> Group(FoodPlatingData item, string key) => item.filters.FirstOrDefault(group => group.key == key)?.value ?? [];

    // The required test counts single value matches; the avoided test excludes any listed type or value.
    private static bool Passes(FoodPlatingData item, RequirementDetails details, bool isReverse)
    {
        if (item.foodItemType == FoodItemType.none)
            return false;
        var count = 0;
        if (details.types.Contains(item.foodItemType))
        {
            if (isReverse)
                return false;
            count = 1;
        }
        foreach (var required in details.requirements)
        foreach (var group in item.filters.Where(group => group.key == required.key))
        foreach (var value in group.value)
        {
            if (!required.value.Contains(value))
                continue;
            if (isReverse)
                return false;
            count++;
        }
        return isReverse || count >= details.requirements.Count + details.types.Count;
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
