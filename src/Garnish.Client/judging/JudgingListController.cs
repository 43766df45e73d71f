/*
 * Fills the judging tab with a single row for the run whose turn it is, and keeps the results
 * badges up to date. Enabling the tab leads to Activate, which either jumps to the other tab or
 * asks the Judging manager for the list; BuildList handles the answer. Activate and BuildList are
 * virtual, so a derived list can replace them and still use AddRow, HideSpinner and
 * RefreshResultsBadge.
 */
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Judging;

/// <summary>The judging tab: the one run open for voting now (the rotation picks which), and the results badge.</summary>
public class JudgingListController : Component
{
    public const string OpenSequenceTrack = "MB_PT_OpenSequence";
    public const string JudgingTutorialEvent = "Tutorial_Judging1";

    /// <summary>Makes one row under the given parent.</summary>
    public Func<Transform, JudgingListItem>? itemTemplate;

    public GameObject? noEntryNotif;
    public Transform? parent;
    /// <summary>
    /// The rows this list created; it destroys them itself on disable and before each rebuild.
    /// </summary>
    public List<JudgingListItem> instantiatedItems = new();
    public GameObject? spinner;
    public Button? otherTab;
    public GameObject? judgingCounter;
    public Text? judgingCtrText;
    public GameObject? resultsCounter;
    public Text? resultsCtrText;
    public Judging? judging;
    /// <summary>
    /// When true, returning from the results scene does not jump to the other tab. It is read in
    /// Activate, so it has to be set before that runs.
    /// </summary>
    public bool disableForcing;

    /// <summary>True once the rows of the last request are built.</summary>
    public bool IsBuilt { get; protected set; }

    protected static Tutorial? TutorialManager => Tutorial.IsBeingDestroyed() ? null : World.Current?.FindObjectOfType<Tutorial>();

    public void DisableForcing(bool isTrue) => disableForcing = isTrue;

    // The first activation waits for Start, so that the scene has wired the fields; later ones run at once.
    private bool m_started;

    /// <summary>
    /// Calls OnEnable by hand because the activation before Start returned early.
    /// </summary>
    protected override void Start()
    {
        m_started = true;
        OnEnable();
    }

    protected override void OnEnable()
    {
        if (!m_started)
            return;
        judging = ManagerCollections.Instance?.Get<Judging>();
        // Stays false until BuildList has accepted an answer.
        IsBuilt = false;
        if (!AudioMono.IsBeingDestroyed() && World.FindObjectOfType<AudioMono>() is { } audio)
        {
            audio.FadeOutAllTracks(OpenSequenceTrack, 1);
            audio.FadeInTrack(OpenSequenceTrack, null, 1);
        }
        Activate();
    }

    /// <summary>
    /// Also used by BuildList as its reset, so it must leave the list empty and ready for new rows.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var item in instantiatedItems)
            GameObject.Destroy(item.GameObject);
        instantiatedItems.Clear();
    }

    protected virtual void Activate()
    {
        var scenes = SceneMono.IsBeingDestroyed() ? null : World.FindObjectOfType<SceneMono>();
        // A player coming back from a result is sent to the other tab, and this one then requests
        // no list.
        if (scenes?.PreviousScene == ScenesList.JudgingResults && otherTab is not null && !disableForcing)
        {
            otherTab.Click();
            spinner?.SetActive(false);
            return;
        }
        spinner?.SetActive(true);
        RefreshResultsBadge();
        judging?.RetrieveJudgingList(BuildList);
    }

    // The results tab's badge and the judging tab's own counter both count the results waiting to be collected.
    protected void RefreshResultsBadge() => judging?.RetrieveResultsList(list =>
    {
        // Comparing with true lets a missing tutorial, which gives null, count as no tutorial
        // progress, so the badge can still show.
        var shown = list.Count > 0 && TutorialManager?.HasTutorialProgress != true;
        var count = list.Count.ToString(CultureInfo.InvariantCulture);
        foreach (var (badge, text) in new[] { (resultsCounter, resultsCtrText), (judgingCounter, judgingCtrText) })
        {
            // The answer may come after the scene is gone; the pattern rules out a missing badge
            // as well as a destroyed one.
            if (badge is { IsDestroyed: false })
                badge.SetActive(shown);
            if (text is { IsDestroyed: false })
                text.Value = count;
        }
    });

    protected virtual void BuildList(List<JudgingData> list)
    {
        // An answer that arrives after the tab was closed is dropped; the next activation asks
        // again.
        if (GameObject.IsDestroyed || !GameObject.ActiveInHierarchy)
            return;
        // Clears the rows of an earlier answer, so a repeated one does not add a second row.
        OnDisable();
        // The index grows with each finished voting and is checked against the list here. With 3
        // runs, index 2 shows the third, and index 3 shows the first again.
        if (list.Count > 0 && judging is not null)
            AddRow(list[judging.CurJudgingIndex < list.Count ? judging.CurJudgingIndex : 0], row => row.EnterJudging);
        noEntryNotif?.SetActive(instantiatedItems.Count == 0);
        HideSpinner();
        if (instantiatedItems.Count > 0)
            TutorialManager?.TriggerTutorialEvent(JudgingTutorialEvent);
        IsBuilt = true;
    }

    /// <summary>
    /// The caller's onTap receives the new row and returns its handler, which ties the tap to this
    /// very row.
    /// </summary>
    protected void AddRow(JudgingData data, Func<JudgingListItem, Action> onTap)
    {
        if (itemTemplate is null || parent is null)
            return;
        var row = itemTemplate(parent);
        row.Initialize(data);
        if (row.GameObject.GetComponent<Button>() is { } button)
            button.OnClick.Add(onTap(row));
        instantiatedItems.Add(row);
    }

    protected void HideSpinner()
    {
        if (spinner?.GetComponent<LoadingSpinner>() is { } fading)
            fading.FadeOut();
        else
            spinner?.SetActive(false);
    }
}
