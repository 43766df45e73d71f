/*
 * Lists support messages with their replies and records new replies. Both listings read message
 * rows first, then pass them to WithRepliesAsync, which fetches the replies for the whole list in
 * one query. ReplyAsync checks its input, then writes the reply row, the player's mail and the
 * audit entry in one tree transaction, so a failure in one leaves none of them behind. It returns
 * the path of the mail.
 */
using System.Data.Common;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Mail;
using Garnish.Server.Operators;
using Garnish.Server.Tree;

namespace Garnish.Server.Support;

/// <summary>The operators' side of support: the messages players sent, newest first, and replies, each of
/// which reaches the player's mailbox as a mail (<see cref="PlayerMail"/>) in the transaction that records it.</summary>
internal sealed class SupportDesk(SqlStore store, TreeService tree, AuditLog audit)
{
    public const int PageSize = 25;
    public const int MaxSubjectLength = 120;
    public const int MaxReplyLength = 4000;

    /// <summary>
    /// ReadMessage reads these columns by position, so a change of order here needs the same change
    /// there.
    /// </summary>
    private const string MessageColumns = "id, uid, email, message, language, version, received_ms";

    /// <summary>A page of messages received before <paramref name="beforeMs"/> (null: the newest), newest
    /// first; only those without a reply when asked.</summary>
    public Task<List<SupportMessage>> PageAsync(long? beforeMs, bool unansweredOnly) => store.ReadAsync(async c =>
    {
        // The subquery refers to the outer table as m, so the alias in the statement below must
        // stay.
        var filter = unansweredOnly ? " AND NOT EXISTS (SELECT 1 FROM support_replies r WHERE r.message_id = m.id)" : "";
        // The bound is strict, and without one long.MaxValue lets the newest rows in. The id
        // settles the order of messages received in the same millisecond.
        var rows = await Sql.ListAsync(c, null,
            $"SELECT {MessageColumns} FROM support_messages m WHERE received_ms < @before{filter} ORDER BY received_ms DESC, id DESC LIMIT {PageSize}",
            ReadMessage, ("@before", beforeMs ?? long.MaxValue));
        return await WithRepliesAsync(c, rows);
    });

    /// <summary>
    /// Gives the player's newest PageSize messages, with no bound to page further back.
    /// </summary>
    public Task<List<SupportMessage>> OfPlayerAsync(string userId) => store.ReadAsync(async c => await WithRepliesAsync(c,
        await Sql.ListAsync(c, null, $"SELECT {MessageColumns} FROM support_messages WHERE uid = @u ORDER BY received_ms DESC LIMIT {PageSize}",
            ReadMessage, ("@u", userId))));

    /// <summary>Records the reply and sends it to the player's mailbox; 404 for a message that is not there.</summary>
    public async Task<string> ReplyAsync(string messageId, string subject, string text, string operatorName, string address)
    {
        // Trimming comes before the length checks, so a subject or reply of spaces alone counts as
        // empty and is refused, and outer spaces don't use up the limit.
        subject = (subject ?? "").Trim();
        text = (text ?? "").Trim();
        if (subject.Length is 0 or > MaxSubjectLength)
            throw ApiException.BadRequest($"a subject has 1 to {MaxSubjectLength} characters");
        if (text.Length is 0 or > MaxReplyLength)
            throw ApiException.BadRequest($"a reply has 1 to {MaxReplyLength} characters");
        var (mailPath, _) = await tree.TransactAsync(async (c, t) =>
        {
            // The recipient comes from the stored message, not from the caller. With no such
            // message the exception leaves the transaction before anything is inserted.
            var userId = await Sql.ScalarAsync(c, t, "SELECT uid FROM support_messages WHERE id = @id", ("@id", messageId)) as string
                ?? throw ApiException.NotFound($"there is no support message \"{messageId}\"");
            // The same id keys the reply row and, behind SupportReplyPrefix, the player's mail,
            // which ties the two together.
            var replyId = tree.Keys.Next();
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO support_replies (id, message_id, uid, operator, subject, reply, sent_ms) VALUES (@id, @m, @u, @o, @s, @r, @ms)",
                ("@id", replyId), ("@m", messageId), ("@u", userId), ("@o", operatorName), ("@s", subject), ("@r", text), ("@ms", tree.NowMs));
            var path = await PlayerMail.SendAsync(c, t, tree, userId, PlayerMail.SupportReplyPrefix + replyId, subject, text, messageId);
            await audit.WriteAsync(c, t, operatorName, "replied to support message", "player:" + userId, $"message {messageId}: {subject}", address);
            return (path, userId);
        }, result => [result.path]);
        return mailPath;
    }

    private static async Task<List<SupportMessage>> WithRepliesAsync(DbConnection c, List<SupportMessage> messages)
    {
        // With no messages the IN list below would have nothing in it.
        if (messages.Count == 0)
            return messages;
        var parameters = messages.Select((m, i) => ($"@m{i}", (object?)m.Id)).ToArray();
        var replies = (await Sql.ListAsync(c, null,
            $"SELECT id, message_id, operator, subject, reply, sent_ms FROM support_replies WHERE message_id IN ({string.Join(", ", parameters.Select(p => p.Item1))}) ORDER BY id",
            r => new SupportReply(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)), parameters))
            .ToLookup(r => r.MessageId, StringComparer.Ordinal);
        // A lookup yields an empty sequence for an unknown key, so unanswered messages get an
        // empty list. Within a message the replies keep the query's order by id.
        return [.. messages.Select(m => m with { Replies = [.. replies[m.Id]] })];
    }

    /// <summary>
    /// Replies start empty here and are filled in by WithRepliesAsync.
    /// </summary>
    private static SupportMessage ReadMessage(DbDataReader r)
        => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6), []);
}
