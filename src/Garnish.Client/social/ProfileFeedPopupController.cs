/*
 * Drives one reusable popup for a plate. Initialize takes the item and fills the widgets, Show
 * then makes the popup visible and turns off the top and bottom bars, and ClosePopup reverses
 * that. The heart has no flag of its own: the active state of inactiveHeartIcon tells ToggleHeart
 * which way to go, and SocialFeed remembers the choice between openings. ShowWall hands the item
 * to SocialFeed before it opens the wall scene.
 */
using System.Globalization;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>The plate popup: the plate, its rating, a heart for this run, and the way to its author's wall.</summary>
public sealed class ProfileFeedPopupController : Component
{
    public const string TopBarGroup = "topbar";

    public GameObject? inactiveHeartIcon;
    public Text? ratingText;
    public Text? heartText;
    public Text? playerNameText;
    public Text? challengeText;
    public Image? dishImage;
    public SocialItemData? itemData;
    public SocialFeed? socialFeed;

    /// <summary>The heart key of a plate: its rating's text.</summary>
    public static string HeartKey(SocialItemData item) => item.dishRating.ToString(CultureInfo.InvariantCulture);

    public void Initialize(SocialItemData item)
    {
        itemData = item;
        socialFeed = ManagerCollections.Instance?.Get<SocialFeed>();
        if (ratingText is not null)
            ratingText.Value = item.dishRating.ToString("0.00", CultureInfo.InvariantCulture);
        if (heartText is not null)
            heartText.Value = item.heartCount.ToString(CultureInfo.InvariantCulture);
        if (playerNameText is not null)
            playerNameText.Value = item.playerName;
        if (challengeText is not null)
        {
            // Two cases end in the raw challenge id: no loaded challenge has this id, or its name
            // has no localised text. The destruction check comes first so that Manager is not
            // touched during shutdown.
            var challenge = Challenges.ChallengeMono.IsBeingDestroyed() ? null : Challenges.ChallengeMono.Manager?.LoadedChallenges.Find(c => c.ID == item.challengeId);
            challengeText.Value = challenge is not null && LocShortcuts.DoesChallengeLocExist(challenge.ChallengeName)
                ? LocShortcuts.GetChallengeLoc(challenge.ChallengeName) : item.challengeId;
        }
        if (dishImage is not null && item.dishImage is not null)
            dishImage.Sprite = item.dishImage;
        // The comparison with true also covers a missing feed: null != true holds, so the plate
        // then shows as not hearted.
        inactiveHeartIcon?.SetActive(socialFeed?.HasHeartedItem(HeartKey(item)) != true);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        UiDisabler.EnableUi(TopBarGroup, false);
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, false);
    }

    public void ToggleHeart()
    {
        // The icon carries the heart's state, so without it there is no telling whether to add or
        // remove.
        if (itemData is null || inactiveHeartIcon is null)
            return;
        var key = HeartKey(itemData);
        if (inactiveHeartIcon.ActiveSelf)
        {
            inactiveHeartIcon.SetActive(false);
            // The count changes on the item object itself, not on a copy. Going from 12 to 13 here
            // means that a later Initialize with the same object shows 13.
            itemData.heartCount++;
            socialFeed?.HeartItem(key);
        }
        else
        {
            inactiveHeartIcon.SetActive(true);
            itemData.heartCount--;
            socialFeed?.UnHeartItem(key);
        }
        if (heartText is not null)
            heartText.Value = itemData.heartCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ClosePopup()
    {
        GameObject.SetActive(false);
        UiDisabler.EnableUi(TopBarGroup, true);
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
    }

    /// <summary>Opens the author's wall over the feed.</summary>
    public void ShowWall()
    {
        if (itemData is null || socialFeed is null || SceneMono.IsBeingDestroyed())
            return;
        // Must be set before OpenScene, since this field carries the chosen author across to the
        // wall. ClosePopup comes in between to turn the bars back on.
        socialFeed.wallAuthor = itemData;
        ClosePopup();
        World.FindObjectOfType<SceneMono>()?.OpenScene(ScenesList.PlayerWall, false, false, false);
    }
}
