using System.Globalization;
using Garnish.Client.Progression;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>
/// A sticker picture with its lock: a reward sticker is usable once the player's level reaches the level that
/// grants it and that reward is claimed; until then the lock says which level, or that the reward road holds it.
/// </summary>
public class StickerDisplay : Component
{
    public const string UnclaimedTerm = "UI_sticker_Unclaimed";
    public const string UnlockLevelTerm = "UI_sticker_UnlockLevel";

    public GameObject? lockedDisplay;
    public Image? stickerImage;
    public Text? levelUnlockTxt;

    /// <summary>A pantry effect: never locked by level or claim.</summary>
    public bool isLimited;

    public PlayerRewards? rewardData;
    public int lvlReq;
    public SavedProfile? sp;

    public bool IsLimited => isLimited;

    protected override void Start() => sp ??= DataStorage.Manager?.GetSavedProfile();

    /// <summary>Shows a reward sticker with its picture from the sticker bundle and its lock.</summary>
    public virtual void Initialize(PlayerRewards prd)
    {
        rewardData = prd;
        if (!ProfileMono.IsBeingDestroyed() && ProfileMono.Manager?.RetrieveStickerSprite(prd.value) is { } picture)
            stickerImage?.Sprite = picture;
        SetDisplay();
    }

    public void SetStickerSprite(Engine.Media.Sprite spriteToUse)
    {
        stickerImage?.Sprite = spriteToUse;
        SetDisplay();
    }

    public void SetDisplay()
    {
        sp = DataStorage.Manager?.GetSavedProfile();
        if (isLimited)
        {
            lockedDisplay?.SetActive(false);
            return;
        }
        var profile = ProfileMono.IsBeingDestroyed() ? null : ProfileMono.Manager;
        lvlReq = profile?.GetLevelRequirementOfItem(rewardData?.value ?? stickerImage?.Sprite?.Name ?? "") ?? 0;
        var usable = HasUnlocked() && HasClaimed();
        lockedDisplay?.SetActive(!usable);
        if (usable || levelUnlockTxt is null)
            return;
        var localisation = World.GetService<Localisation>();
        if (HasUnlocked())
            levelUnlockTxt.Value = localisation?.Translate(UnclaimedTerm) ?? UnclaimedTerm;
        else
        {
            levelUnlockTxt.SetParameter("VAL", lvlReq.ToString(CultureInfo.InvariantCulture));
            levelUnlockTxt.Value = localisation?.Translate(UnlockLevelTerm) ?? UnlockLevelTerm;
        }
    }

    public bool HasUnlocked() => !ProfileMono.IsBeingDestroyed() && ProfileMono.Manager is { } profile && profile.GetCurrLevel() >= lvlReq;

    /// <summary>The reward's own claim id when it has one (an invite's), else its level's.</summary>
    public bool HasClaimed() => IsClaimed(rewardData, lvlReq, sp);

    public static bool IsClaimed(PlayerRewards? reward, int levelRequirement, SavedProfile? profile) =>
        profile is not null && profile.claimedRewardIDs.Contains(reward is { secondKey.Length: > 0 } ? reward.secondKey : levelRequirement.ToString(CultureInfo.InvariantCulture));
}
