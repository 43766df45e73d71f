using System.Globalization;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Road;

/// <summary>A level's badge over its card: the number, the title the level grants, and an alert while it waits to be claimed.</summary>
public sealed class RewardLevelDisplay : Component
{
    public Text? levelTxt;
    public Text? titleTxt;
    public GameObject? alertNotif;
    public ProfileMono? profile;
    public int levelToShow;

    public void Initialize(int level)
    {
        levelToShow = level;
        profile ??= ProfileMono.IsBeingDestroyed() ? null : ProfileMono.Manager;
        levelTxt?.SetParameter("VAL", level.ToString(CultureInfo.InvariantCulture));
        var grantsTitle = profile?.HasRewardOfKey(level, ProfileMono.TitleKey) == true;
        titleTxt?.GameObject.SetActive(grantsTitle);
        if (grantsTitle && titleTxt is not null)
            titleTxt.Value = LocShortcuts.GetTitleLoc(profile!.GetTitleIDForLevel(level));
        alertNotif?.SetActive(IsUnlockable(level) && !HasClaimed(level));
    }

    public bool HasClaimed(int lvlToCheck) =>
        DataStorage.Manager?.GetSavedProfile()?.claimedRewardIDs.Contains(lvlToCheck.ToString(CultureInfo.InvariantCulture)) == true;

    public bool IsUnlockable(int lvlToCheck) => (profile?.GetCurrLevel() ?? 0) >= lvlToCheck;

    /// <summary>A claim on the road: the alert goes when the claimed level is this badge's.</summary>
    public void HideAlert(int level)
    {
        if (level == levelToShow)
            alertNotif?.SetActive(false);
    }

    protected override void OnEnable() => RewardRoadController.OnClaim += HideAlert;

    protected override void OnDisable() => RewardRoadController.OnClaim -= HideAlert;
}
