namespace Garnish.Server.Support;

/// <summary>An operator's answer to a support message, as it was sent to the player's mailbox.</summary>
internal sealed record SupportReply(string Id, string MessageId, string Operator, string Subject, string Text, long SentMs);
