using System.Text.Json.Nodes;

namespace Garnish.Server.Players;

/// <summary>What the console shows of a player: sign-up, linked account, the game's profile and wallet from
/// the cloud record, activity days from analytics, and whether (and why) the player is blocked.</summary>
internal sealed record PlayerProfile(
    string UserId, long CreatedMs, string? AccountName, JsonObject? Profile, JsonObject? Wallet, IReadOnlyList<string> RecordNames,
    long? FirstDay, long? LastDay, long ActiveDays, JsonObject? Block);
