/*
 * Shows one plate in a player's wall and passes taps on. Initialize must run first: it stores the
 * item and the wall that OpenPopup needs, and until then a tap does nothing.
 */
using System.Globalization;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>One plate on a player's wall: its picture and rating; tapping it opens the plate popup.</summary>
public sealed class WallItemController : Component
{
    public Text? ratingText;
    public Image? dishImg;
    public SocialItemData? itemData;
    public PlayerWallController? wallController;

    public void Initialize(SocialItemData item, PlayerWallController wall)
    {
        itemData = item;
        wallController = wall;
        if (ratingText is not null)
            ratingText.Value = item.dishRating.ToString("0.00", CultureInfo.InvariantCulture);
        // An item without a picture leaves the sprite already on the image in place.
        if (dishImg is not null && item.dishImage is not null)
            dishImg.Sprite = item.dishImage;
    }

    public void OpenPopup()
    {
        if (itemData is not null)
            wallController?.OpenPopup(itemData);
    }
}
