/*
 * Mirrors one pending upload into a text and an optional bar. Follow picks the entry and draws it
 * at once; Update then redraws it every frame, so changes to the entry show without events.
 */
using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Submission;

/// <summary>Shows the player where their submitted plate stands on its way to the server.</summary>
public sealed class UploadStatusDisplay : Component
{
    public Text? statusText;
    public Image? progressBar;

    private PendingEntry? m_entry;

    public void Follow(PendingEntry entry)
    {
        m_entry = entry;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (m_entry is not { } entry || statusText is null)
            return;
        // Any status without its own arm reads as still sending.
        var text = entry.status switch
        {
            PendingEntryStatus.Sent => ChallengeMono.Translate("PLATING_Upload_Sent"),
            PendingEntryStatus.Retrying => ChallengeMono.Translate("PLATING_Upload_Retrying"),
            PendingEntryStatus.Refused => ChallengeMono.Translate("PLATING_Upload_Refused"),
            _ => ChallengeMono.Translate("PLATING_Upload_Sending"),
        };
        // Rounded up and never negative: 2.1 seconds left shows 3, and 0 appears only when the
        // wait is over.
        var seconds = MathF.Ceiling(MathF.Max(0, entry.retryIn)).ToString(CultureInfo.InvariantCulture);
        statusText.SetParameter("SECONDS", seconds);
        // Progress is a fraction, so 0.426 becomes 43.
        statusText.SetParameter("PERCENT", MathF.Round(entry.uploadProgress * 100).ToString(CultureInfo.InvariantCulture));
        statusText.Value = entry.status == PendingEntryStatus.Refused && entry.lastError.Length > 0 ? text + "\n" + entry.lastError : text;
        // Sent fills the bar whatever progress was last reported.
        if (progressBar is not null)
            progressBar.FillAmount = entry.status == PendingEntryStatus.Sent ? 1 : entry.uploadProgress;
    }
}
