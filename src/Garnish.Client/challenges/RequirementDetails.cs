using Garnish.Client.Economy;

namespace Garnish.Client.Challenges;

/// <summary>Item types and filter groups a pin's foods must match (or must not, for avoided items).</summary>
public class RequirementDetails
{
    public List<FoodItemType> types = new();
    public List<FilterGroups> requirements = new();
}
