/*
 * Fills one plate tile from a ranked item and its submission, and hands the item to the feed when
 * its popup is asked for. Initialize must run first: it stores the item and the feed that
 * OpenPopup needs, and until then OpenPopup does nothing.
 */
using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>One plate of a feed section: picture, author, rating; the player's own plate is framed.</summary>
public sealed class FeedItemController : Component
{
    public GameObject? frameObj;
    public Text? ratingText;
    public Text? nameText;
    public SocialItemData? itemData;
    public SubmitChallengeInfo? submitData;
    public Image? dishImg;
    public Image? profilePic;
    public PublicFeedController? feedController;
    public string challengeId = "";

    public void Initialize(SocialItemData item, SubmitChallengeInfo entry, PublicFeedController? feed, bool framed)
    {
        itemData = item;
        submitData = entry;
        feedController = feed;
        challengeId = item.challengeId;
        if (ratingText is not null)
            ratingText.Value = item.dishRating.ToString("0.00", CultureInfo.InvariantCulture);
        if (dishImg is not null && item.dishImage is not null)
            dishImg.Sprite = item.dishImage;
        // An empty or missing user id never counts as a match, so a signed-out player owns no
        // plate.
        var own = !FirebaseMono.IsBeingDestroyed() && FirebaseMono.Manager?.UserId is { Length: > 0 } me && me == item.playerId;
        frameObj?.SetActive(own || framed);
        if (nameText is not null)
            nameText.Value = item.playerName;
        // Takes the author's picture, then the default one, and if neither exists keeps the sprite
        // already on the image.
        if (profilePic is not null)
            profilePic.Sprite = item.profilePicImg ?? UtilityRef.DefaultProfilePic() ?? profilePic.Sprite;
    }

    public void OpenPopup()
    {
        if (itemData is not null && feedController is not null)
            feedController.OpenPopup(itemData);
    }
}
