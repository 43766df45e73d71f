namespace Garnish.Client.Challenges.Details;

/// <summary>How a finished dish fares against its challenge's submission requirements: each one, and all of them.</summary>
public sealed class ChallengeReqSummary
{
    public bool isPassed;
    public List<ChallengeReqItem> requirements = new();
}
