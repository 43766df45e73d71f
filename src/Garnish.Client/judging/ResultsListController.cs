/*
 * Activation shows the spinner and requests the results with BuildList as the callback, which
 * replaces the rows and marks the list built.
 */
using Garnish.Engine.Objects;

namespace Garnish.Client.Judging;

/// <summary>The results tab: a row per judged entry waiting to be collected.</summary>
public sealed class ResultsListController : JudgingListController
{
    public List<JudgingData> storedItems = new();

    protected override void Activate()
    {
        spinner?.SetActive(true);
        RefreshResultsBadge();
        judging?.RetrieveResultsList(BuildList);
    }

    protected override void BuildList(List<JudgingData> list)
    {
        // The answer may come after the tab was hidden or destroyed; then the rows, storedItems
        // and IsBuilt stay as they were.
        if (GameObject.IsDestroyed || !GameObject.ActiveInHierarchy)
            return;
        OnDisable();
        storedItems = new List<JudgingData>(list);
        foreach (var result in storedItems)
            AddRow(result, row => row.EnterResults);
        noEntryNotif?.SetActive(instantiatedItems.Count == 0);
        HideSpinner();
        IsBuilt = true;
    }
}
