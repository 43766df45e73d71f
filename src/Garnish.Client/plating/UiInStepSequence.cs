using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>The screen parts that belong to one plating step: shown in that step, hidden in the others.</summary>
public sealed class UiInStepSequence
{
    public PlatingSequence plateSequence;
    public List<GameObject> itemsToShow = new();

    public void ShowItems(bool show)
    {
        foreach (var item in itemsToShow)
            item.SetActive(show);
    }
}
