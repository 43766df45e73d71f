namespace Garnish.Client.Progression;

/// <summary>One reward of a level: a currency, an item, a sticker or a title.</summary>
[Serializable]
public class PlayerRewards
{
    /// <summary>"currency", "item", "sticker" or "title".</summary>
    public string key = "";

    /// <summary>The claim id of a sticker granted outside the level road; empty for ordinary level rewards.</summary>
    public string secondKey = "";

    /// <summary>The currency name, item id, sticker picture name or title text.</summary>
    public string value = "";

    public int quantity;
}
