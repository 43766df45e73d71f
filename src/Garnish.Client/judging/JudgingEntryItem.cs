/*
 * Shows one JudgingEntry as a tappable plate whose revealedItems stay hidden until a pick. The
 * first tap marks the stored entry as liked and reports it to the Judging manager; once the pair
 * is revealed, a tap asks for the next pair instead. The reveal arrives through the manager's
 * OnRevealOwner event, so the plate that was not picked opens as well.
 */
using System.Globalization;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Judging;

/// <summary>One plate of the voting screen: tapping it picks it, and the pick reveals both plates' chefs and ratings.</summary>
public sealed class JudgingEntryItem : Component
{
    public const string ClickSound = "UI_Click_Subtle_mono";

    public Image? playerProfile;
    public Text? playerName;
    public Text? ratingText;
    public Image? submittedEntry;
    public RatingController? rating;
    public GameObject? votedBanner;
    public List<GameObject> revealedItems = new();

    /// <summary>The line under the plate: what a tap does now.</summary>
    public Text? pickHint;

    /// <summary>What <see cref="pickHint"/> says once the pair is revealed, when a tap moves on.</summary>
    public string revealedHint = "";
    public JudgingEntry? storedEntry;
    /// <summary>
    /// Decides what a tap means: false picks this plate, true moves on.
    /// </summary>
    public bool hasRevealed;

    // The hint as built, before any reveal.
    private string? m_pickText;

    private static Judging? Manager => ManagerCollections.Instance?.Get<Judging>();

    protected override void OnEnable()
    {
        if (Manager is { } judging)
            judging.OnRevealOwner += Reveal;
    }

    protected override void OnDisable()
    {
        if (Manager is { } judging)
            judging.OnRevealOwner -= Reveal;
    }

    /// <summary>
    /// Can be called again on the same item: it puts back the hint, the banner and the hidden parts
    /// as they were before a reveal.
    /// </summary>
    public void Initialize(JudgingEntry entry)
    {
        storedEntry = entry;
        // A bot has version 0 and keeps the portrait the item was built with. A real entry without
        // a picture gets the default one, or failing that the current one.
        if (entry.version > 0 && playerProfile is not null)
            playerProfile.Sprite = entry.playerImage ?? UtilityRef.DefaultProfilePic() ?? playerProfile.Sprite;
        if (playerName is not null)
            playerName.Value = entry.playerName;
        if (submittedEntry is not null && entry.submittedEntry is not null)
            submittedEntry.Sprite = entry.submittedEntry;
        hasRevealed = false;
        // Remembered on the first call only; reading the hint again after a reveal would store the
        // revealed text as the original.
        m_pickText ??= pickHint?.Value;
        if (pickHint is not null && m_pickText is not null)
            pickHint.Value = m_pickText;
        votedBanner?.SetActive(false);
        foreach (var shown in revealedItems)
            shown.SetActive(false);
        rating?.Initialize(entry.rating);
        if (ratingText is not null)
            ratingText.Value = entry.rating.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public void ChooseEntry()
    {
        ButtonFuncUtility.PlayButtonSound(ClickSound);
        if (storedEntry is null || Manager is not { } judging)
            return;
        if (hasRevealed)
        {
            judging.ShowNextBatch();
            return;
        }
        // Set before the manager is told, so that whoever handles the selection already sees the
        // entry as liked.
        storedEntry.liked = true;
        judging.EntrySelected(storedEntry);
    }

    private void Reveal(JudgingEntry picked)
    {
        // Only plates on screen may open; those of other pairs must keep their chefs hidden.
        if (!GameObject.ActiveInHierarchy)
            return;
        hasRevealed = true;
        // Compares objects and not ids, because all bot plates share the same empty id.
        votedBanner?.SetActive(ReferenceEquals(picked, storedEntry));
        foreach (var shown in revealedItems)
            shown.SetActive(true);
        if (pickHint is not null && revealedHint.Length > 0)
            pickHint.Value = revealedHint;
        Log.Info($"[Judging] Revealed the owner of a plate: {storedEntry?.playerName}");
    }
}
