using Garnish.Client.Backend;
using Garnish.Engine.Media;

namespace Garnish.Client.Social;

/// <summary>One plate of the feed or of a player's wall, with its rating.</summary>
public sealed class SocialItemData(float rating, float hearts, SubmitChallengeInfo entry)
{
    public Sprite? dishImage = entry.sprPlate;
    public Sprite? profilePicImg = entry.sprPic;
    public float dishRating = rating;
    public float heartCount = hearts;
    public float likeCount = entry.like;
    public string playerName = entry.userName;
    public string challengeId = entry.challengeId;
    public string playerId = entry.userId;

    /// <summary>The entry shown, for its plate's address and the author's wall.</summary>
    public SubmitChallengeInfo entry = entry;
}
