/*
 * Runs the popup that turns the offer held by AdsMono into a watched ad and a granted reward.
 * Start takes the offer into ar, fills the display by reward type and plays the opening animation;
 * isAnimating blocks the buttons until OpenCallback clears it. Watch hands AdsMono a callback that
 * stores the outcome in adResult and starts ResultRoutine, which switches the displays and sends
 * the analytics. ClaimReward pays out from ar and goes on to CloseAdPoint, and CloseCallback
 * unloads the scene at the end.
 */
using System.Collections;
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Ads;

/// <summary>The ad point popup: offers the manager's reward for watching an ad, shows how the ad ended and grants the reward.</summary>
public sealed class AdPointController : Component, IAnimatorCallback
{
    public const string WalletSource = "AdPointClaimed";

    public GameObject? finishedDisplay;
    public GameObject? skippedDisplay;
    public GameObject? failedDisplay;
    public GameObject? introDisplay;
    public GameObject? multiplierDisplay;
    public GameObject? amountDisplay;
    public Image? itemImage;
    public Text? itemName;
    public Text? itemAmount;
    public Text? itemMultiplier;
    public Text? loc;
    public AdReward? ar;
    public Animator? animator;
    public AdsMono? ads;
    /// <summary>
    /// Set by SetItemReward from the offer's key; while it is null, claiming an item offer grants
    /// nothing.
    /// </summary>
    public FoodShopData? newItem;
    public AdsMono.Result adResult;
    public string impression = "";
    public bool isAnimating;
    /// <summary>
    /// Set by the first successful Watch and never reset, so one popup shows at most one ad.
    /// </summary>
    private bool m_watched;

    protected override void Start()
    {
        // AdsMono sets adReward before it opens this scene, so the offer can be read here. It may
        // still be null, and then neither setup method runs.
        ads = AdsMono.IsBeingDestroyed() ? null : AdsMono.Manager;
        ar = ads?.adReward;
        foreach (var display in new[] { finishedDisplay, skippedDisplay, failedDisplay })
            display?.SetActive(false);
        if (ar is { adRewardType: AdRewardType.Currency })
            SetCurrencyReward();
        else if (ar is { adRewardType: AdRewardType.Item })
            SetItemReward();
        // Raised before the animation starts; without an animator nothing would lower it again, so
        // OpenCallback is called directly.
        isAnimating = true;
        if (animator is null)
            OpenCallback();
        else
            animator.Play(AnimatedPopup.OpenState);
    }

    /// <summary>
    /// Shows the amount before multiplication next to the multiplier: a value of 50 with multiplier
    /// 2 reads as 50 and "x2", while a multiplier of 1 hides its badge. Needs ar to be set.
    /// </summary>
    public void SetCurrencyReward()
    {
        var type = CurrencyOf(ar!);
        ShowCurrency(ar!.value);
        if (itemImage is not null && World.GetService<AssetLibrary>() is { } assets && assets.HasSprite(UtilityRef.GetLargerIconSpriteName(type)))
            itemImage.Sprite = assets.GetSprite(UtilityRef.GetLargerIconSpriteName(type));
        multiplierDisplay?.SetActive(ar.multiplier > 1);
        if (itemMultiplier is not null)
            itemMultiplier.Value = "x" + ar.multiplier.ToString(CultureInfo.InvariantCulture);
        amountDisplay?.SetActive(false);
    }

    public void SetItemReward()
    {
        // The offer carries only an item id, so the shop supplies the record with the name and the
        // picture key. If the lookup fails, the item parts are hidden and the popup still opens.
        newItem = FoodShopMono.IsBeingDestroyed() ? null : FoodShopMono.Manager?.RetrieveShopItem(ar!.key);
        var assets = World.GetService<AssetLibrary>();
        if (newItem is null || assets is null)
        {
            Log.Error("AdPoint: FoodPlatingMono destroyed or no new item set");
            multiplierDisplay?.SetActive(false);
            amountDisplay?.SetActive(false);
            itemImage?.GameObject.SetActive(false);
            return;
        }
        if (loc is not null)
        {
            if (LocShortcuts.DoesItemLocExist(newItem.itemId))
                loc.Value = LocShortcuts.GetItemLoc(newItem.itemId);
            else
            {
                Log.Warning(string.Format("No name loc found for {0}", newItem.itemId));
                loc.Value = newItem.itemNameLoc.Length > 0 ? newItem.itemNameLoc : newItem.itemId;
            }
        }
        if (itemAmount is not null)
            itemAmount.Value = "x" + ar!.value.ToString(CultureInfo.InvariantCulture);
        amountDisplay?.SetActive(true);
        multiplierDisplay?.SetActive(false);
        if (itemImage is not null && assets.HasSprite(newItem.itemId))
            itemImage.Sprite = assets.GetSprite(newItem.itemId);
    }

    /// <summary>The watch button: shows the ad and waits for how it ends.</summary>
    public void Watch()
    {
        if (isAnimating || m_watched || ads is null || !ads.IsAdAvailable())
            return;
        // Set before the call because a show that fails reports back at once, from inside
        // ShowRewardedVideo.
        m_watched = true;
        ads.ShowRewardedVideo(result =>
        {
            if (result is >= AdsMono.Result.Finished and <= AdsMono.Result.Failed)
                adResult = result;
            StartRoutine(ResultRoutine());
        });
    }

    /// <summary>
    /// Runs once the ad has reported. For a finished ad that is when its countdown ends, which can
    /// be before the player closes the ad screen.
    /// </summary>
    private IEnumerator ResultRoutine()
    {
        yield return Wait.Seconds(1);
        var segmentation = AdsMono.Segmentation;
        segmentation?.IncImpressionCount();
        // Counted before AdAvailableEvent is sent, so the number in the event includes this
        // impression.
        if (ads is not null)
            ads.impressionCount++;
        finishedDisplay?.SetActive(adResult == AdsMono.Result.Finished);
        skippedDisplay?.SetActive(adResult == AdsMono.Result.Skipped);
        failedDisplay?.SetActive(adResult == AdsMono.Result.Failed);
        impression = AdsMono.ImpressionKind;
        if (adResult == AdsMono.Result.Finished)
        {
            segmentation?.IncConversionCount();
            impression = AdsMono.ConversionKind;
        }
        introDisplay?.SetActive(false);
        if (ar is { adRewardType: AdRewardType.Currency })
        {
            amountDisplay?.SetActive(false);
            multiplierDisplay?.SetActive(false);
            // The multiplier is now folded into the amount, so its badge is hidden: 50 with
            // multiplier 2 reads as 100, the sum ClaimReward pays.
            ShowCurrency(ar.value * ar.multiplier);
        }
        if (ads is null)
            yield break;
        var location = ads.AdLocation.ToString();
        segmentation?.AdAvailableEvent(impression, location, AdsMono.AdVersion, ads.ImpressionCount);
        if (adResult == AdsMono.Result.Finished)
            segmentation?.AdCompletedEvent(location);
    }

    /// <summary>The claim button: grants the offer (the multiplied amount for currencies) and closes.</summary>
    public void ClaimReward()
    {
        if (isAnimating)
            return;
        ButtonFuncUtility.PlayButtonSound("NSC-SC-9611");
        if (ar is null)
            Log.Error("No reward set");
        else if (ar.adRewardType == AdRewardType.Item)
        {
            if (FoodInventoryMono.IsBeingDestroyed())
                Log.Error("FoodInventory destroyed");
            else if (newItem is not null)
                FoodInventoryMono.Manager?.AddPurchasedItems(new FoodShopData(newItem) { quantity = ar.value });
        }
        else if (Player.IsBeingDestroyed())
            Log.Error("Player destroyed");
        else
            Player.Manager?.UpdatePlayerCurrency(CurrencyOf(ar), ar.value * ar.multiplier, WalletSource, TransactionType.reward);
        // Dropped after the payout so that another claim finds no offer and grants nothing.
        // AdsMono keeps its own reference.
        ar = null;
        CloseAdPoint();
    }

    public void CloseAdPoint()
    {
        if (isAnimating)
            return;
        isAnimating = true;
        if (animator is null)
            CloseCallback();
        else
            animator.Play(AnimatedPopup.CloseState);
    }

    public void ResetCooldown()
    {
        if (!isAnimating)
            ads?.SetInterval();
    }

    public void OpenCallback() => isAnimating = false;

    /// <summary>
    /// Ends the popup, either after the closing animation or directly from CloseAdPoint when there
    /// is no animator.
    /// </summary>
    public void CloseCallback()
    {
        isAnimating = false;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (World.Scenes.GetScene(AdsMono.SceneName) is not null)
            World.Scenes.UnloadAsync(AdsMono.SceneName);
        if (ads is { AdAfterSubmit: true })
        {
            // The flag lives on AdsMono and outlasts this popup; clearing it keeps a later offer
            // from opening the loading bar again.
            ads.AdAfterSubmit = false;
            ButtonFuncUtility.OpenLoadingBar();
        }
    }

    private void ShowCurrency(int amount)
    {
        if (loc is null || ar is null)
            return;
        var term = CurrencyOf(ar) switch
        {
            CurrencyType.diamond => "PURCHASE_DIAMOND",
            CurrencyType.ticket => "PURCHASE_TOKEN",
            _ => "PURCHASE_GOLD",
        };
        var localisation = World.GetService<Localisation>();
        loc.Value = localisation is not null && localisation.Exists(term) ? localisation.Translate(term) : term;
        loc.SetParameter("VAL", amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Only an exact, case-sensitive currency name is parsed; any other key, even a number that
    /// Enum.Parse would accept, counts as gold instead of throwing.
    /// </summary>
    private static CurrencyType CurrencyOf(AdReward reward) =>
        Enum.GetNames<CurrencyType>().Contains(reward.key) ? Enum.Parse<CurrencyType>(reward.key) : CurrencyType.gold;
}
