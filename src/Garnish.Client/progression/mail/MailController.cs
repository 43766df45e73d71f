using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression.Mail;

/// <summary>
/// The mailbox: the mails the game composes at start (the welcome mail and, once the remote configuration
/// reports pre-registration milestones, their reward mail) and those the server sent the player (support
/// replies), one line each, read when the mail's record exists.
/// </summary>
public sealed class MailController : Component
{
    public const string IntroId = "intro";
    public const string PreRegId = "prereg";
    public const int PreRegGold = 5500;
    public const int PreRegDiamonds = 500;
    public static readonly string[] PreRegAwards = ["prereg_1", "prereg_2"];

    public Func<Transform, MailNotif>? mailTemplate;
    public MailDisplay? mailDisplay;
    public Transform? mailArea;
    public List<MailInfo> receivedMails = new();

    /// <summary>Told whenever the count of unread mails may have changed.</summary>
    public Action<int>? OnUnreadChanged;

    private readonly List<MailNotif> m_lines = new();

    protected override void Start()
    {
        ComposeMails(RemoteConfigMono.IsBeingDestroyed() ? 0 : RemoteConfigMono.Manager?.MilestoneReached ?? 0);
        LoadReceivedMails();
        ManagerCollections.Instance?.ServerMail?.GetPlayerMail(ReceiveServerMail);
        if (mailDisplay is not null)
            mailDisplay.OnClosed += ShowUnread;
    }

    protected override void OnDestroy()
    {
        if (mailDisplay is not null)
            mailDisplay.OnClosed -= ShowUnread;
    }

    public void ReceiveMail(MailInfo newMail) => receivedMails.Add(newMail);

    /// <summary>Adds the mails the server sent (oldest first) below the game's own; without them the box keeps its own.</summary>
    public void ReceiveServerMail(string error, IReadOnlyList<JsonObject> mails)
    {
        if (IsDestroyed)
            return;
        if (error.Length > 0)
        {
            Log.Warning($"[MailController] the server's mail could not be read ({error}); the mailbox shows the game's own");
            return;
        }
        var read = mails.Select(FromServer).OfType<(long SentMs, MailInfo Mail)>().OrderBy(m => m.SentMs).ToList();
        if (read.Count == 0)
            return;
        foreach (var (_, mail) in read)
            ReceiveMail(mail);
        LoadReceivedMails();
    }

    /// <summary>A mail as the server stores it; null (logged) when it lacks an id that can name its record.</summary>
    public static (long SentMs, MailInfo Mail)? FromServer(JsonObject stored)
    {
        var id = CloudJson.Text(stored["mailID"]) ?? "";
        if (id.Length == 0 || id.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_'))
        {
            Log.Warning($"[MailController] a server mail with the id '{id}' cannot be kept; left out");
            return null;
        }
        var mail = new MailInfo
        {
            mailID = id,
            subject = CloudJson.Text(stored["subject"]) ?? "",
            message = CloudJson.Text(stored["message"]) ?? "",
            imageName = CloudJson.Text(stored["imageName"]) ?? "",
        };
        foreach (var (name, amount) in CloudJson.Children(stored["attachedCurrency"]))
        {
            if (Enum.TryParse<CurrencyType>(name, ignoreCase: false, out var type) && Enum.IsDefined(type) && amount is JsonValue value
                && value.TryGetValue<int>(out var count) && count > 0)
                mail.attachedCurrency[type] = count;
        }
        foreach (var (_, award) in CloudJson.Children(stored["attachments"]))
        {
            if (CloudJson.Text(award) is { Length: > 0 } claimId)
                mail.attachments.Add(claimId);
        }
        var sent = stored["sentMs"] is JsonValue time && time.TryGetValue<long>(out var ms) ? ms : 0;
        return (sent, mail);
    }

    /// <summary>The welcome mail, then the pre-registration reward for <paramref name="milestones"/> reached.</summary>
    public void ComposeMails(int milestones)
    {
        receivedMails.Clear();
        ReceiveMail(new MailInfo { mailID = IntroId, subject = Term("MAIL_INTRO_SUBJECT"), message = Term("MAIL_INTRO_MESSAGE") });
        if (milestones <= 0)
            return;
        var lines = new List<string> { Term("UI_Prereg_Message"), Term("UI_Prereg_reward"), Term("UI_Prereg_m1") };
        var mail = new MailInfo { mailID = PreRegId, subject = Term("UI_Prereg_Title") };
        mail.attachedCurrency[CurrencyType.gold] = PreRegGold;
        if (milestones > 1)
        {
            mail.attachedCurrency[CurrencyType.diamond] = PreRegDiamonds;
            lines.Add(Term("UI_Prereg_m2"));
        }
        if (milestones > 2)
        {
            lines.Add(Term("UI_Prereg_m3"));
            mail.attachments.AddRange(PreRegAwards);
        }
        lines.Add(Term("UI_Prereg_closing"));
        mail.message = string.Join("\n", lines);
        ReceiveMail(mail);
    }

    /// <summary>One line per mail, in order, read when its saved record exists.</summary>
    public void LoadReceivedMails()
    {
        foreach (var line in m_lines)
            GameObject.Destroy(line.GameObject);
        m_lines.Clear();
        if (mailArea is null || mailTemplate is null)
            return;
        var storage = DataStorage.Manager;
        foreach (var mail in receivedMails)
        {
            var line = mailTemplate(mailArea);
            line.Initialize(mail, mailDisplay, storage?.DoesFileExist(mail.mailID, ".dat") == true);
            line.OnOpened = ShowUnread;
            m_lines.Add(line);
        }
        ShowUnread();
    }

    public int UnreadCount => m_lines.Count(line => !line.HasRead);

    private void ShowUnread() => OnUnreadChanged?.Invoke(UnreadCount);

    private static string Term(string term) => World.Current?.GetService<Localisation>()?.Translate(term) ?? term;
}
