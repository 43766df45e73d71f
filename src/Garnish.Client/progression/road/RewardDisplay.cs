using System.Collections;
using Garnish.Client.Audio;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Economy.Widgets;
using Garnish.Client.Plating;
using Garnish.Client.Storage;
using Garnish.Engine.Animation;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Road;

/// <summary>
/// One card of the reward road: a level's picture and currencies, locked until the level is reached, then
/// claimable once; the claim grants the level's currencies and items and records the level as claimed.
/// </summary>
public sealed class RewardDisplay : Component
{
    public const string ClaimedState = "RewardDisplay_claimed";
    public const string DefaultState = "RewardDisplay_default";
    public const string LockState = "RewardDisplay_lock";
    public const string ClaimState = "RewardDisplay_claim";
    public const string ClaimSound = "NSC-SC-9611";
    public const string WalletSource = "LevelUpRewards";

    public Image? rewardDisplay;
    public Sprite? emptyDisplay;
    public GameObject? lockedDisplay;
    public GameObject? claimedDisplay;
    public GameObject? defaultDisplay;
    public Text? levelReqText;
    public RewardRoadController? rewardRoadController;
    public Animator? anim;

    /// <summary>Slot 0 gold, slot 1 ticket, slot 2 diamond.</summary>
    public List<CurrencyDisplay> currencyDisplays = new();

    public float claimAnimTime = 2.268f;
    public bool isClaimed;
    public int displayLevel;
    public SavedProfile? savedProfile;
    public ProfileMono? profile;
    public ProfileRewardsData? profileRewardData;
    public FoodPlatingMono? foodPlatingMono;
    public Dictionary<CurrencyType, int> playerCurrency = new();
    public Dictionary<FoodPlatingData, int> itemRewards = new();
    public List<FoodPlatingData> foodData = new();

    /// <summary>Shows <paramref name="reward"/>'s level: its picture, currencies and whether it is locked, claimable or claimed.</summary>
    public void SetDisplay(ProfileRewardsData reward)
    {
        if (DataStorage.Manager?.GetSavedProfile() is not { } saved)
            return;
        savedProfile = saved;
        profile ??= ProfileMono.IsBeingDestroyed() ? null : ProfileMono.Manager;
        foodPlatingMono ??= FoodPlatingMono.IsBeingDestroyed() ? null : FoodPlatingMono.Manager;
        profileRewardData = reward;
        displayLevel = ProfileMono.GetProfileRewardLevelReq(reward);
        foreach (var slot in currencyDisplays)
            slot.GameObject.SetActive(false);
        isClaimed = saved.claimedRewardIDs.Contains(reward.ID);
        GetRewardsForLevel(reward);
        var unlocked = IsUnlockable(reward);
        lockedDisplay?.SetActive(!unlocked);
        defaultDisplay?.SetActive(unlocked && !isClaimed);
        claimedDisplay?.SetActive(unlocked && isClaimed);
        anim?.Play(!unlocked ? LockState : isClaimed ? ClaimedState : DefaultState);
        levelReqText?.SetParameter("VAL", reward.ID);
    }

    /// <summary>Collects what the level grants: currencies into their slots, items the player's level allows.</summary>
    public void GetRewardsForLevel(ProfileRewardsData rewardsData)
    {
        playerCurrency.Clear();
        itemRewards.Clear();
        foodData.Clear();
        var slot = 0;
        foreach (var reward in rewardsData.PlayerRewards)
        {
            switch (reward.key)
            {
                case "currency":
                    slot = reward.value switch { "gold" => 0, "ticket" => 1, "diamond" => 2, _ => slot };
                    if (slot >= currencyDisplays.Count)
                    {
                        Log.Error("Missing currency display!");
                        continue;
                    }
                    var type = Enum.TryParse<CurrencyType>(reward.value, out var parsed) ? parsed : CurrencyType.gold;
                    currencyDisplays[slot].GameObject.SetActive(true);
                    currencyDisplays[slot].SetDisplay(type, reward.quantity);
                    playerCurrency[type] = playerCurrency.GetValueOrDefault(type) + reward.quantity;
                    break;
                case "item":
                    if (foodPlatingMono?.GetItem(reward.value) is not { } item)
                    {
                        Log.Error(string.Format("{0} cannot be found in FoodPlatingDatabase", reward.value));
                        continue;
                    }
                    foodData.Add(item);
                    var level = CurrentLevel;
                    if (level < item.LevelLock)
                    {
                        // A card of a level not reached yet shows the item without granting it; only a reached
                        // level whose item is still locked is a fault of the tables.
                        if (rewardsData.IfLevelReached(level))
                            Log.Error(string.Format("{0} cannot be unlocked at level {1}. LevelReq: {2}", reward.value, rewardsData.ID, item.LevelLock));
                    }
                    else
                        itemRewards[item] = itemRewards.GetValueOrDefault(item) + reward.quantity;
                    break;
            }
        }
        SetRewardDisplay(rewardsData.GetDisplayable());
    }

    /// <summary>The card's picture: the level's sticker or item, or the empty picture.</summary>
    public void SetRewardDisplay(PlayerRewards? pr)
    {
        if (rewardDisplay is null)
            return;
        Sprite? shown = null;
        if (pr?.key == "sticker")
            shown = profile?.RetrieveStickerSprite(pr.value);
        else if (pr?.key == "item")
        {
            var item = foodData.FirstOrDefault(food => food.ID == pr.value);
            if (item is null)
                Log.Warning(string.Format("No food reward found for level: {0}. Please check FoodPlatingDatabase", profileRewardData?.ID));
            else
                shown = foodPlatingMono?.RetrieveSprite(item.FoodItemType == FoodItemType.fx ? pr.value : item.UiRef);
        }
        rewardDisplay.Sprite = shown ?? emptyDisplay;
    }

    /// <summary>Whether the player's level has reached <paramref name="rewardData"/>'s.</summary>
    public bool IsUnlockable(ProfileRewardsData rewardData) => rewardData.IfLevelReached(CurrentLevel);

    /// <summary>The claim button: a reached, unclaimed level's rewards go to the wallet and pantry, once.</summary>
    public void ClaimItems()
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(ClaimSound);
        if (profileRewardData is not { } level || CurrentLevel < displayLevel || isClaimed)
            return;
        // Read again: another card of the same level (the road shows one at each end of a move) may have claimed it.
        if (DataStorage.Manager is not { } storage || storage.GetSavedProfile() is not { } saved || saved.claimedRewardIDs.Contains(level.ID))
            return;
        isClaimed = true;
        saved.claimedRewardIDs.Add(level.ID);
        savedProfile = saved;
        if (!Player.IsBeingDestroyed() && Player.Manager is { } wallet)
            foreach (var (type, amount) in playerCurrency)
                wallet.UpdatePlayerCurrency(type, amount, WalletSource, TransactionType.reward);
        GrantItems();
        storage.SaveProfile(saved);
        StartRoutine(ClaimSequence());
        RewardRoadController.ClaimedRewards(displayLevel);
    }

    // Copies of the shop records with the level's amounts, added to the pantry at once; the catalogs stay as they are.
    private void GrantItems()
    {
        if (FoodShopMono.IsBeingDestroyed() || FoodInventoryMono.IsBeingDestroyed() || FoodShopMono.Manager is not { } shop)
            return;
        var copies = new List<FoodShopData>();
        foreach (var (item, quantity) in itemRewards)
        {
            if (shop.RetrieveShopItem(item.ID) is not { } record)
            {
                Log.Warning($"[RewardDisplay] {item.ID} has no food shop record; it is not granted");
                continue;
            }
            copies.Add(new FoodShopData(record) { quantity = quantity });
        }
        if (copies.Count > 0)
            FoodInventoryMono.Manager?.AddPurchasedItems(copies);
    }

    private IEnumerator ClaimSequence()
    {
        rewardRoadController?.DisableInteraction(claimAnimTime);
        anim?.Play(ClaimState);
        yield return Wait.Seconds(claimAnimTime);
        anim?.Play(ClaimedState);
        if (profileRewardData is { } level)
            SetDisplay(level);
    }

    private int CurrentLevel => profile?.GetCurrLevel() ?? 0;
}
