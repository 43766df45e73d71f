/*
 * Runs one visit to the currency shop. Start reads from CurrencyShopMono which currency was short,
 * fetches the matching packs and builds a tile for each. A tapped tile calls back into
 * ConfirmPurchase, which remembers the pack that FinalizePurchase later pays for. Closing takes
 * two steps: CloseShop plays the animation, and CloseCallback then has the manager close the
 * scene.
 */
using System.Collections;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Shop;

/// <summary>
/// The currency shop: the packs of the currency the player was short of (gold packs at once, diamond packs
/// once the store is ready), a confirmation, then the purchase for diamonds or through the store.
/// </summary>
public sealed class CurrencyShopController : Component, IAnimatorCallback
{
    /// <summary>Makes one pack tile under the container.</summary>
    public Func<Transform, CurrencyItemController>? packTemplate;

    public GameObject? confirmPopup;
    public GameObject? loadingSpinner;
    public Transform? parent;
    public Text? shopName;
    public List<CurrencyPackageData> cpds = new();
    public Animator? anim;
    public CurrencyPackageData? storedCpd;
    public CurrencyShopMono? currencyShop;
    /// <summary>
    /// Set by Play and cleared by OpenCallback or CloseCallback; CloseShop ignores taps while it is
    /// true.
    /// </summary>
    public bool isAnimating;

    public Image? confirmImage;
    public Image? confirmIcon;
    public Text? confirmPackageHeader;
    public Text? confirmPackage;
    public Text? confirmPackagePrice;

    protected override void Start()
    {
        if (CurrencyShopMono.IsBeingDestroyed() || CurrencyShopMono.Manager is not { } shop)
            return;
        // Kept for the later steps: while this is null, FinalizePurchase buys nothing and
        // CloseCallback closes nothing.
        currencyShop = shop;
        Log.Info($"[CurrencyShopController] the shop opens on the {shop.notEnoughCurrency} packs");
        switch (shop.notEnoughCurrency)
        {
            case CurrencyType.gold:
                SetTitle("PURCHASE_TYPE_GOLD");
                cpds = shop.RetrieveGoldPackages();
                CreateTiles();
                break;
            case CurrencyType.diamond:
                SetTitle("PURCHASE_TYPE_DIAMOND");
                cpds = shop.RetrieveDiamondPackages();
                // Diamond packs are priced in money, and PriceText has the store's own price only
                // once the store is ready, so their tiles wait.
                StartRoutine(WaitUntilInitialized());
                break;
        }
        Play(AnimatedPopup.OpenState);
    }

    public IEnumerator WaitUntilInitialized()
    {
        loadingSpinner?.SetActive(true);
        yield return Wait.Until(() => currencyShop is { } shop && shop.IsInitialized());
        CreateTiles();
        loadingSpinner?.SetActive(false);
    }

    /// <summary>
    /// Adds tiles without clearing earlier ones, so it runs once per opening, after cpds is filled.
    /// </summary>
    private void CreateTiles()
    {
        if (packTemplate is null || parent is null)
            return;
        foreach (var pack in cpds)
            packTemplate(parent).Initialize(pack, this);
    }

    public void ConfirmPurchase(CurrencyPackageData cpd)
    {
        // FinalizePurchase charges for this pack, so it must be the one the popup shows; the next
        // tile tap replaces it.
        storedCpd = cpd;
        CurrencyItemController.ShowPack(cpd, confirmImage, confirmIcon, confirmPackage, confirmPackagePrice);
        // The catalog's name is the English text; the pack's term reads in the player's language.
        if (confirmPackageHeader is not null)
            confirmPackageHeader.Value = LocShortcuts.GetItemLoc(cpd.ID);
        confirmPopup?.SetActive(true);
    }

    public void CloseConfirm()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        confirmPopup?.SetActive(false);
    }

    /// <summary>The confirm button: a money pack goes to the store; others are paid from the wallet or reported short.</summary>
    public void FinalizePurchase()
    {
        ButtonFuncUtility.PlayButtonSound(ShopController.PurchaseConfirmSound);
        if (storedCpd is not { } pack || CurrencyShopMono.IsBeingDestroyed() || currencyShop is not { } shop)
            return;
        confirmPopup?.SetActive(false);
        if (pack.priceType == CurrencyType.money)
        {
            // Nothing is credited here: the manager does that later, when the store reports the
            // purchase and its receipt is accepted.
            shop.BuyProductID(pack.googleProductId, pack);
            return;
        }
        // The price goes in as a negative change, its fraction dropped by the cast: a pack costing
        // 50 diamonds asks for -50. Only a result of true credits the pack; false, or no player
        // manager, leads to the shortage popup.
        if (Player.Manager?.UpdatePlayerCurrency(pack.priceType, -(int)pack.packagePrice, CurrencyShopMono.DiamondPurchaseSource, TransactionType.purchase) == true)
            shop.PurchasePackageSuccess(pack);
        else
            shop.NotEnoughCurrency(pack.priceType, new PurchasedItem
            {
                itemImage = Core.UtilityRef.GetIconSprite(pack.priceType),
                itemName = pack.priceType.ToString(),
                isCurrency = true,
                itemAmount = pack.currency.value,
            });
    }

    public void CloseShop()
    {
        if (isAnimating) return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        Play(AnimatedPopup.CloseState);
    }

    public void OpenCallback() => isAnimating = false;

    public void CloseCallback()
    {
        // The manager is told only now, so the scene stays up until the closing animation has
        // played.
        isAnimating = false;
        currencyShop?.CloseCurrencyShop();
    }

    private void Play(string state)
    {
        isAnimating = true;
        // Without an animator no callback would arrive, so it is called directly; otherwise
        // isAnimating would stay true and the shop could not be closed.
        if (anim is null)
        {
            if (state == AnimatedPopup.CloseState) CloseCallback(); else OpenCallback();
            return;
        }
        anim.Play(state);
    }

    private void SetTitle(string term)
    {
        if (shopName is not null)
            shopName.Value = World.GetService<Localisation>()?.Translate(term) ?? term;
    }
}
