/*
 * Shows the outcome that CurrencyShopMono recorded before it opened this popup. Start reads the
 * state, item and missing currency once and shows either the success card or the shortage card.
 * Both buttons only note the player's choice in confirmPurch and share Close; CloseCallback acts
 * on that choice when the closing animation ends. isAnimating blocks both buttons while a card
 * opens or closes.
 */
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Shop;

/// <summary>
/// Reports a purchase: what was bought, or which currency the player is short of with the way to the
/// currency shop. Its input waits on the currency shop manager.
/// </summary>
public sealed class PurchasePopupController : Component, IAnimatorCallback
{
    public GameObject? purchaseSuccessful;
    public GameObject? purchasePopup;
    public GameObject? cancelButton;

    /// <summary>The success card's title: the pantry's for food, a plain success for currency packs.</summary>
    public Text? successHeading;

    public Text? successText;
    public Text? notEnoughText;
    public Text? purchaseText;
    public Image? purchaseImage;
    public Image? bgImage;
    public Image? itemToBuy;
    public Button? confirmBtn;
    public Animator? purchaseSuccessAnim;
    public Animator? purchasePopAnim;

    public bool isAnimating;
    /// <summary>
    /// The choice carried from the button tap to CloseCallback: ConfirmPurchase sets it, ClosePopup
    /// clears it.
    /// </summary>
    public bool confirmPurch;

    /// <summary>Set when the popup shows a ticket shortage, which the currency shop cannot cure.</summary>
    private bool m_ticketShortage;

    private static readonly Color32 DarkBackground = Color32.FromHex("#2B1B17");

    public const string ItemHeadingTerm = "SHOP_PurchaseSuccess";
    public const string CurrencyHeadingTerm = "TITLE_Success";

    protected override void Start()
    {
        if (CurrencyShopMono.IsBeingDestroyed() || CurrencyShopMono.Manager is not { } shop)
            return;
        var item = shop.AttempPurchaseItem();
        // Each card is active only in its own state, so the state none hides both. Close relies on
        // this to tell which animator to play.
        purchaseSuccessful?.SetActive(shop.currentPurchState == PurchPopupState.successfulPurchase);
        purchasePopup?.SetActive(shop.currentPurchState == PurchPopupState.notEnoughCurrency);
        if (shop.currentPurchState == PurchPopupState.successfulPurchase)
            ShowSuccess(item);
        else if (shop.currentPurchState == PurchPopupState.notEnoughCurrency)
            ShowShortage(shop.notEnoughCurrency, item);
    }

    private void ShowSuccess(PurchasedItem item)
    {
        cancelButton?.SetActive(true);
        if (successHeading is not null)
            successHeading.Value = Translate(item.isCurrency ? CurrencyHeadingTerm : ItemHeadingTerm);
        if (successText is not null)
        {
            if (item.isCurrency)
            {
                // For currency, itemName holds the enum's name, such as "diamond". TryParse also
                // accepts digits, so the upper bound turns away numbers beyond ticket; whatever
                // fails reads as gold.
                var type = Enum.TryParse<CurrencyType>(item.itemName, out var parsed) && parsed <= CurrencyType.ticket ? parsed : CurrencyType.gold;
                successText.Value = Translate(LocShortcuts.GetCurrencyPurchaseTerm(type));
                successText.SetParameter("VAL", item.itemAmount.ToString(CultureInfo.InvariantCulture));
            }
            else if (LocShortcuts.DoesItemLocExist(item.itemName))
                successText.Value = LocShortcuts.GetItemLoc(item.itemName);
            else
            {
                Log.Warning("No loc found for item " + item.itemName);
                // Without a translation the catalog's ItemName is shown, and the raw id when there
                // is no shop or no record.
                successText.Value = FoodShopMono.IsBeingDestroyed() ? item.itemName : FoodShopMono.Manager?.RetrieveShopItem(item.itemName)?.ItemName ?? item.itemName;
            }
        }
        if (purchaseImage is not null && item.itemImage is not null)
            purchaseImage.Sprite = item.itemImage;
        if (item.useBlackBG)
        {
            if (bgImage is not null) bgImage.Color = DarkBackground;
            if (successText is not null) successText.Color = Color32.White;
        }
        purchaseSuccessAnim?.Play(AnimatedPopup.OpenState);
        // Only an animator leads to OpenCallback, so without one the flag must stay false or the
        // buttons would never respond.
        isAnimating = purchaseSuccessAnim is not null;
    }

    private void ShowShortage(CurrencyType missing, PurchasedItem item)
    {
        m_ticketShortage = missing == CurrencyType.ticket;
        if (m_ticketShortage)
        {
            cancelButton?.SetActive(false);
            // Cancel is hidden for tickets, so the confirm button takes the back button component.
            confirmBtn?.GameObject.AddComponent<RegisterAsBackBtn>();
        }
        else
            cancelButton?.SetActive(true);
        if (itemToBuy is not null && item.itemImage is not null)
            itemToBuy.Sprite = item.itemImage;
        // The text lookups take the enum name in capitals: diamond becomes "DIAMOND".
        var name = missing.ToString().ToUpperInvariant();
        if (notEnoughText is not null)
            notEnoughText.Value = LocShortcuts.GetMissingCurrencyLoc(name);
        if (purchaseText is not null)
            purchaseText.Value = m_ticketShortage ? Translate("CURRENCT_INFO_YOU_NEED_TOKEN") : LocShortcuts.GetPurchaseMoreLoc(name);
        purchasePopAnim?.Play(AnimatedPopup.OpenState);
        isAnimating = purchasePopAnim is not null;
    }

    public void ConfirmPurchase()
    {
        if (isAnimating) return;
        confirmPurch = true;
        Close();
    }

    public void ClosePopup()
    {
        if (isAnimating) return;
        confirmPurch = false;
        Close();
    }

    private void Close()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        // Set before any animator plays, so a second tap cannot start another close.
        isAnimating = true;
        var waiting = false;
        foreach (var animator in new[] { purchaseSuccessAnim, purchasePopAnim })
        {
            // The card that Start switched off is skipped, since its animation would not run to
            // its end.
            if (animator is null || !animator.GameObject.ActiveInHierarchy) continue;
            animator.Play(AnimatedPopup.CloseState);
            waiting = true;
        }
        // With no animation to wait for, the closing work is done at once.
        if (!waiting)
            CloseCallback();
    }

    public void OpenCallback() => isAnimating = false;

    /// <summary>The closing animation ended: on confirm the currency shop opens (fresh), except for tickets; the popup closes.</summary>
    public void CloseCallback()
    {
        isAnimating = false;
        if (confirmPurch && !m_ticketShortage && !CurrencyShopMono.IsBeingDestroyed() && CurrencyShopMono.Manager is { } shop)
        {
            // OpenCurrencyShop returns early while the shop is marked open, so it is closed first.
            // The new shop then lists the missing currency: a player who lacked diamonds for a
            // gold pack leaves the gold shop and lands in the diamond one.
            shop.CloseCurrencyShop();
            shop.OpenCurrencyShop();
        }
        // This is the same toggle call CurrencyShopMono uses to open the popup, so it belongs at
        // the end of a close and nowhere earlier.
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.PurchasePopup, false, false, false);
    }

    /// <summary>
    /// Shows the term itself when there is no localisation service.
    /// </summary>
    private string Translate(string term) => World.GetService<Localisation>()?.Translate(term) ?? term;
}
