using Garnish.Client.Audio;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Economy.Shop;

/// <summary>The sandbox store's own confirmation: which pack, at what price, buy or cancel. Nothing is charged.</summary>
public sealed class SandboxStoreDialog : Component
{
    public Text? productName;
    public Text? productPrice;

    protected override void Start()
    {
        var product = SandboxStore.Current?.PendingPurchase;
        if (product is null)
        {
            Close();
            return;
        }
        var pack = CurrencyShopMono.IsBeingDestroyed() ? null : CurrencyShopMono.Manager?.storedCpd;
        if (productName is not null)
            productName.Value = pack?.ItemName ?? product.id;
        if (productPrice is not null)
            productPrice.Value = product.localizedPriceString;
        // Played here, not while the scene is built: enabling the animator enters its idle state, which would
        // leave the sheet invisible.
        GetComponent<Animator>()?.Play("Open");
    }

    public void Buy()
    {
        ButtonFuncUtility.PlayButtonSound(ShopController.PurchaseConfirmSound);
        SandboxStore.Current?.ConfirmPurchase();
        Close();
    }

    public void Cancel()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        SandboxStore.Current?.CancelPurchase();
        Close();
    }

    private void Close()
    {
        if (World.Scenes.GetScene(SandboxStore.DialogScene) is not null)
            World.Scenes.UnloadAsync(SandboxStore.DialogScene);
    }
}
