using Garnish.Client.Economy;

namespace Garnish.Client.Progression.Mail;

/// <summary>One mail: its texts, a picture to show with it, and the currencies and sticker awards it carries.</summary>
public sealed class MailInfo
{
    /// <summary>What the wallet is told a mail's currencies came from.</summary>
    public const string ClaimSource = "PreRegAward";

    public string mailID = "";
    public string subject = "";
    public string message = "";
    public string imageName = "";

    /// <summary>In the order they were added.</summary>
    public Dictionary<CurrencyType, int> attachedCurrency = new();

    /// <summary>Award claim ids of stickers.</summary>
    public List<string> attachments = new();

    public bool HasAttachments() => attachments.Count > 0;

    public bool HasAttachedCurrency() => attachedCurrency.Count > 0;
}
