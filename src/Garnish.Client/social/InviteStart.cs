namespace Garnish.Client.Social;

/// <summary>The friend's invite code the game was started with ("--invite CODE"), redeemed once signed in.</summary>
public sealed record InviteStart(string Code);
