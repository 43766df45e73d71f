using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Tutorial;

/// <summary>
/// The tutorial's dialogue popup: shows the script's dialogue ("Tutorial/" + term, or the text itself when
/// there is no such term) and, tapped, lets the script go on. The back key is off while it is up.
/// </summary>
public sealed class TutorialPopupController : Component
{
    public const string TermPrefix = "Tutorial/";

    public Text? dialogueText;

    /// <summary>"Tap to continue", shown while the dialogue waits for a tap.</summary>
    public GameObject? tapHint;

    /// <summary>The dialogue card and the hand: shown only while the dialogue's scene is open (see <see cref="Tutorial.dialogueScene"/>).</summary>
    public GameObject? stage;

    /// <summary>The dialogue card, placed at the top or the bottom as the dialogue asks (<see cref="Tutorial.dialogueAtBottom"/>).</summary>
    public RectTransform? card;

    /// <summary>How far above the bottom edge a bottom dialogue sits: clear of the navigation tabs.</summary>
    public float bottomInset = 250;

    private float m_topInset = float.NaN;

    private Tutorial? m_tutorial;

    protected override void OnEnable()
    {
        SetBackKeyOff(true);
        if (Tutorial.IsBeingDestroyed())
            return;
        m_tutorial = World.FindObjectOfType<Tutorial>();
        if (m_tutorial is null)
            return;
        m_tutorial.OnDialogueUpdated += UpdateDisplayText;
        UpdateDisplayText(m_tutorial.CurrentDialogue);
    }

    protected override void OnDisable()
    {
        SetBackKeyOff(false);
        if (m_tutorial is not null && !Tutorial.IsBeingDestroyed())
            m_tutorial.OnDialogueUpdated -= UpdateDisplayText;
        m_tutorial = null;
    }

    protected override void Update()
    {
        tapHint?.SetActive(m_tutorial is { dialogueAwaitsTap: true });
        PlaceCard(m_tutorial is { dialogueAtBottom: true });
        var shown = m_tutorial is null || m_tutorial.dialogueScene.Length == 0 || World.Scenes.IsSceneLoaded(m_tutorial.dialogueScene);
        if (stage is null || stage.ActiveSelf == shown)
            return;
        stage.SetActive(shown);
        // The back key works on the other tabs the player went to.
        SetBackKeyOff(shown);
    }

    private void PlaceCard(bool atBottom)
    {
        if (card is null)
            return;
        if (float.IsNaN(m_topInset))
            m_topInset = card.AnchoredPosition.Y;
        var anchor = atBottom ? 1f : 0f;
        if (card.AnchorMin.Y == anchor)
            return;
        card.AnchorMin = card.AnchorMax = new System.Numerics.Vector2(card.AnchorMin.X, anchor);
        card.Pivot = new System.Numerics.Vector2(card.Pivot.X, anchor);
        card.AnchoredPosition = new System.Numerics.Vector2(card.AnchoredPosition.X, atBottom ? -bottomInset : m_topInset);
    }

    private void SetBackKeyOff(bool off)
    {
        if (!UpdateMono.IsBeingDestroyed() && World.FindObjectOfType<UpdateMono>() is { } update)
            update.forceDisableBackBtn = off;
    }

    public void UpdateDisplayText(string dialogue)
    {
        if (dialogueText is null)
            return;
        var localisation = World.GetService<Localisation>();
        dialogueText.Value = localisation is not null && localisation.Exists(TermPrefix + dialogue)
            ? localisation.Translate(TermPrefix + dialogue)
            : dialogue;
    }

    /// <summary>The player tapped the dialogue.</summary>
    public void OnClick()
    {
        if (m_tutorial is not null)
            m_tutorial.proceedToNext = true;
    }
}
