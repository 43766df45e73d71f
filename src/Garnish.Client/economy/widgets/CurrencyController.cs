/*
 * Shows one wallet balance and follows its changes while enabled. Enabling starts a routine that
 * waits for the managers, subscribes to the player's currency event and draws the current balance;
 * disabling unsubscribes. The "+" opens the shop for the same selfType.
 */
using System.Collections;
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy.Shop;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Widgets;

/// <summary>One balance of the wallet with its icon, kept current while shown, and a "+" that opens the currency shop.</summary>
public sealed class CurrencyController : Component
{
    public CurrencyType selfType;
    public Text? text;
    public Image? image;

    private Player? m_subscribed;

    protected override void OnEnable() => StartRoutine(SubscribeWhenReady());

    private IEnumerator SubscribeWhenReady()
    {
        // Player.Manager is read only after pre-initialisation is done, as the widget may be
        // enabled earlier.
        yield return Wait.Until(() => ManagerCollections.Instance is { PreInitIsDone: true });
        if (Player.Manager is not { } player)
            yield break;
        // Removing first keeps a single subscription if the routine runs twice; removing an absent
        // handler does nothing.
        player.OnUpdateCurrency -= OnUpdateCurrency;
        player.OnUpdateCurrency += OnUpdateCurrency;
        m_subscribed = player;
        // The event reports changes only, so the starting balance is drawn by calling the handler
        // directly.
        OnUpdateCurrency(new Currency(selfType, player.RetrieveCurrency(selfType)));
    }

    protected override void OnDisable()
    {
        if (Player.IsBeingDestroyed() || m_subscribed is null)
            return;
        m_subscribed.OnUpdateCurrency -= OnUpdateCurrency;
        m_subscribed = null;
    }

    public void OnUpdateCurrency(Currency currency)
    {
        // The event is raised for other currencies too; a gold widget ignores a diamond change.
        if (currency.type != selfType)
            return;
        if (text is not null)
            text.Value = currency.value.ToString(CultureInfo.InvariantCulture);
        if (image is not null)
            image.Sprite = UtilityRef.GetIconSprite(selfType);
    }

    /// <summary>The "+" beside the balance: tickets cannot be bought; other balances open the currency shop on their own page.</summary>
    public void AddCurrency()
    {
        if (selfType == CurrencyType.ticket || CurrencyShopMono.IsBeingDestroyed())
            return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        CurrencyShopMono.Manager?.OpenCurrencyShop(selfType);
    }
}
