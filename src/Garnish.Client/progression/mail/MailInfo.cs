using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Economy;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression.Mail;

/// <summary>One mail: its texts, a picture to show with it, and the currencies and sticker awards it carries.</summary>
public sealed class MailInfo
{
    /// <summary>What the wallet is told the currencies of a mail the game composes came from.</summary>
    public const string PreRegSource = "PreRegAward";

    /// <summary>What the wallet is told the currencies of a mail the server sent came from.</summary>
    public const string ServerMailSource = "ServerMail";

    /// <summary>The longest mail id kept: it names the mail's saved record.</summary>
    public const int MaxIdLength = 64;

    public string mailID = "";
    public string subject = "";
    public string message = "";
    public string imageName = "";

    /// <summary>In the order they were added.</summary>
    public Dictionary<CurrencyType, int> attachedCurrency = new();

    /// <summary>Award claim ids of stickers.</summary>
    public List<string> attachments = new();

    /// <summary>When the server sent it (milliseconds since 1970); 0 for the mails the game composes.</summary>
    public long sentMs;

    public string claimSource = PreRegSource;

    public bool HasAttachments() => attachments.Count > 0;

    public bool HasAttachedCurrency() => attachedCurrency.Count > 0;

    /// <summary>
    /// A mail the server wrote under the player's "playerMail" record, stored under <paramref name="key"/>; null,
    /// with a warning, for one that cannot be a mail here: its id names a saved record, so it must be a plain
    /// key. Fields that are missing or of the wrong kind (a mail of another version) are left empty.
    /// </summary>
    public static MailInfo? FromServer(string key, JsonNode? node)
    {
        if (node is not JsonObject mail)
        {
            Log.Warning($"[Mail] the server's mail \"{key}\" is not a mail record; it is not shown");
            return null;
        }
        var id = CloudJson.Text(mail["mailID"]) is { Length: > 0 } named ? named : key;
        if (!IsPlainId(id))
        {
            Log.Warning($"[Mail] the server's mail id \"{id}\" is not a plain key; the mail is not shown");
            return null;
        }
        var info = new MailInfo
        {
            mailID = id,
            subject = CloudJson.Text(mail["subject"]) ?? "",
            message = CloudJson.Text(mail["message"]) ?? "",
            imageName = CloudJson.Text(mail["imageName"]) ?? "",
            sentMs = Whole(mail["sentMs"]) ?? 0,
            claimSource = ServerMailSource,
        };
        foreach (var (name, amount) in CloudJson.Children(mail["attachedCurrency"] as JsonObject))
        {
            if (Enum.TryParse<CurrencyType>(name, ignoreCase: false, out var type) && type is CurrencyType.gold or CurrencyType.diamond or CurrencyType.ticket
                && Whole(amount) is { } value and > 0 and <= int.MaxValue)
                info.attachedCurrency[type] = (int)value;
            else
                Log.Warning($"[Mail] mail \"{id}\" attaches \"{name}\" = {amount?.ToJsonString() ?? "null"}, which is not an amount of gold, diamonds or tickets; it is left out");
        }
        foreach (var (_, award) in CloudJson.Children(mail["attachments"] as JsonArray))
        {
            if (CloudJson.Text(award) is { Length: > 0 } claimId && IsPlainId(claimId))
                info.attachments.Add(claimId);
            else
                Log.Warning($"[Mail] mail \"{id}\" attaches {award?.ToJsonString() ?? "null"}, which is not an award id; it is left out");
        }
        return info;
    }

    /// <summary>Letters, digits, '-' and '_', at most <see cref="MaxIdLength"/>: safe as a save name and a cloud key.</summary>
    public static bool IsPlainId(string id) =>
        id.Length is > 0 and <= MaxIdLength && id.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    private static long? Whole(JsonNode? node) => CloudJson.Scalar(node) switch
    {
        int small => small,
        long large => large,
        double number when number == Math.Floor(number) && Math.Abs(number) < 9e15 => (long)number,
        _ => null,
    };
}
