/*
 * Checks what the player typed and hands it to the backend, one message at a time. Send trims both
 * fields, stops at the first check that fails and shows its term, and otherwise sets _sending
 * until the backend's callback clears it. Failure leaves the fields as they were, and success
 * empties only the message.
 */
using System.Net.Mail;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Help;

/// <summary>
/// The contact form: an optional e-mail and a message, sent to the game's server for the operator. What the
/// player wrote stays in the form until the server has it.
/// </summary>
public sealed class ContactController : OverlayScreen
{
    /// <summary>The longest message the server takes.</summary>
    public const int MaxMessageChars = 4000;

    public InputField? emailField;
    public InputField? messageField;
    public Text? status;
    public Color32 infoColor = Color32.Black;
    public Color32 problemColor = Color32.Black;

    /// <summary>
    /// Belongs to this form alone and is cleared only by the backend's callback; while it is set, a
    /// tap on send just clicks.
    /// </summary>
    private bool _sending;

    protected override string SceneName => HelpShiftMono.ContactSceneName;

    /// <summary>True while a message is on its way.</summary>
    public bool IsSending => _sending;

    public void Send()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (_sending) return;
        var message = messageField?.Value.Trim() ?? "";
        var email = emailField?.Value.Trim() ?? "";
        if (message.Length == 0)
        {
            Show("CONTACT_Empty", problem: true);
            return;
        }
        // Counted in UTF-16 units after trimming: 4000 passes, 4001 does not.
        if (message.Length > MaxMessageChars)
        {
            Show("CONTACT_TooLong", problem: true);
            return;
        }
        // TryCreate also accepts a display name before a bracketed address. Comparing the parsed
        // Address with the input rejects that form, while an empty field skips the check.
        if (email.Length > 0 && (!MailAddress.TryCreate(email, out var address) || address.Address != email))
        {
            Show("CONTACT_BadEmail", problem: true);
            return;
        }
        if (FirebaseMono.IsBeingDestroyed() || World.FindObjectOfType<FirebaseMono>() is not { } backend)
        {
            Show("CONTACT_Failed", problem: true);
            return;
        }
        // Set before the call, so a callback that runs at once can still clear it.
        _sending = true;
        Show("CONTACT_Sending", problem: false);
        var language = World.GetService<Localisation>()?.CurrentLanguageCode ?? "";
        var version = AppVersion.Manager?.GetBuildVersion() ?? "";
        backend.SendSupportMessage(message, email, language, version, error =>
        {
            _sending = false;
            // The form may have been closed while the message was on its way, so its fields are
            // left alone then.
            if (IsDestroyed) return;
            if (error.Length > 0)
            {
                Show("CONTACT_Failed", problem: true);
                return;
            }
            if (messageField is not null) messageField.Value = "";
            Show("CONTACT_Sent", problem: false);
        });
    }

    private void Show(string term, bool problem)
    {
        if (status is null) return;
        // Without a localisation service the raw term is shown.
        status.Value = World.GetService<Localisation>()?.Translate(term) ?? term;
        status.Color = problem ? problemColor : infoColor;
    }
}
