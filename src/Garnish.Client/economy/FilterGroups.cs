namespace Garnish.Client.Economy;

/// <summary>A named group of filter values, such as "cuisine" with "italian" and "french".</summary>
[Serializable]
public class FilterGroups
{
    public string key = "";
    public List<string> value = new();

    public FilterGroups()
    {
    }

    public FilterGroups(string name, List<string> items)
    {
        key = name;
        value = items;
    }
}
