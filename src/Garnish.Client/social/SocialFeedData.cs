using Garnish.Client.Backend;

namespace Garnish.Client.Social;

/// <summary>One section of the feed: the best plates of one challenge's recent run.</summary>
public sealed class SocialFeedData
{
    public string challengeId = "";
    public string scheduleId = "";
    public string timeStamp = "";
    public List<SubmitChallengeInfo> platesToShow = new();
}
