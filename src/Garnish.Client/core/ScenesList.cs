namespace Garnish.Client.Core;

/// <summary>Every screen and popup of the game; an enumerator's name is the name of the scene the engine loads.</summary>
public enum ScenesList
{
    None = 0,
    BootLoaderScene = 1,
    DebugPopup = 2,
    LoadingScreen = 3,
    NavigationUiPanel = 4,
    ChallengeScene = 5,
    ChallengeDetailsPopup = 6,
    ChallengeLoadingScreen = 7,
    PlatingScene = 8,
    JudgingScene = 9,
    JudgingEntry = 10,
    JudgingResults = 11,
    ShopScene = 12,
    ShopCurrency = 13,
    PurchasePopup = 14,
    ProfileMain = 15,
    ProfileCamera = 16,
    ProfileLevelUp = 17,
    TutorialPopupText = 18,
    AdPoints = 19,
    NoConnectionPopup = 20,
    RatingPopup = 21,
    Exit = 22,
    CoverScreen = 23,
    DailyRewardPopup = 24,
    SocialFeedScene = 25,
    PlayerWall = 26,
}
