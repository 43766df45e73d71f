namespace Garnish.EndToEnd.Tests.Judging;

/// <summary>One run of the challenge: when it stops taking entries and starts voting, and when voting ends.</summary>
internal sealed record OneChallengeRun(string Id, DateTimeOffset StartVote, DateTimeOffset End);
