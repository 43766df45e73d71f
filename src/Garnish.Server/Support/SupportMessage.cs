namespace Garnish.Server.Support;

/// <summary>A player's message to support, with the answers it has had.</summary>
internal sealed record SupportMessage(string Id, string UserId, string Email, string Text, string Language, string Version, long ReceivedMs, IReadOnlyList<SupportReply> Replies);
