using System.Data.Common;
using System.Text.Json.Nodes;
using Garnish.Server.Tree;

namespace Garnish.Server.Mail;

/// <summary>
/// Mail the server sends a player: "playerMail"/user/mail id, in the form of the game's mail records
/// ("mailID", "subject", "message", "imageName", "attachedCurrency", "attachments"), plus "sentMs" and, for a
/// support reply, "inReplyTo" (the support message's id). The player reads it and may remove it; only the
/// server writes. Empty attachments are absent, as empty objects are in the tree.
/// </summary>
internal static class PlayerMail
{
    public const string Root = "playerMail";
    public const string SupportReplyPrefix = "support-";

    /// <summary>Writes the mail inside the caller's transaction; answers the path written.</summary>
    public static async Task<string> SendAsync(DbConnection connection, DbTransaction transaction, TreeService tree, string userId, string mailId,
        string subject, string message, string inReplyTo)
    {
        var path = $"{Root}/{userId}/{mailId}";
        var mail = new JsonObject
        {
            ["mailID"] = mailId,
            ["subject"] = subject,
            ["message"] = message,
            ["imageName"] = "",
            ["attachedCurrency"] = new JsonObject(),
            ["attachments"] = new JsonArray(),
            ["sentMs"] = tree.NowMs,
            ["inReplyTo"] = inReplyTo,
        };
        var leaves = new List<TreeLeaf>();
        TreeValues.Flatten(path, mail, leaves);
        await TreeRepository.ReplaceAsync(connection, transaction, tree.Dialect, path, leaves);
        return path;
    }
}
