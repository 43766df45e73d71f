/*
 * Checks what the shop's screens display: popup headings, page titles, the pack name in the
 * confirmation, tile tints, and also the currency code in the analytics record. The constructor
 * registers a small English term table, and the expected texts come from it. Tests either load a
 * registered scene and run frames until its labels exist, or build just the one controller or tile
 * they need. Tap drives buttons by object name.
 */
using Garnish.Client.Analytics;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Scenes.Shop;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Shop;

[Collection(ManagerRegistryCollection.Name)]
public sealed class ShopScreenTests : IDisposable
{
    private readonly ShopWorld _game = new();

    public ShopScreenTests()
    {
        var localisation = new Localisation();
        localisation.AddTerms(new Language("English", "en"), new Dictionary<string, string>
        {
            [PurchasePopupController.ItemHeadingTerm] = "Added to your pantry!",
            [PurchasePopupController.CurrencyHeadingTerm] = "Success",
            ["PURCHASE_GOLD"] = "{VAL} Gold",
            ["PURCHASE_DIAMOND"] = "{VAL} Diamonds",
            ["Pantry/tomato"] = "Tomato",
            ["SHOP_Title"] = "Food Shop",
            ["PANTRY_Title"] = "Pantry",
            ["Pantry/gold_sack"] = "A Sack of Gold",
        });
        // The terms are in place and the language is chosen before the service is registered, so
        // screens opened by the tests find their texts ready.
        localisation.SetLanguage("en");
        _game.Boot.World.SetService(localisation);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Currency items take their text from a PURCHASE_ term with {VAL} replaced by the amount, so
    /// 80 diamonds read "80 Diamonds". The tomato uses its Pantry/ term and needs no amount.
    /// </summary>
    public static TheoryData<PurchasedItem, string, string> Purchases => new()
    {
        { new PurchasedItem { itemName = "diamond", isCurrency = true, itemAmount = 80 }, "Success", "80 Diamonds" },
        { new PurchasedItem { itemName = "gold", isCurrency = true, itemAmount = 2400 }, "Success", "2400 Gold" },
        { new PurchasedItem { itemName = "tomato" }, "Added to your pantry!", "Tomato" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void The_success_popup_titles_a_currency_pack_as_a_success_and_a_food_pack_as_added_to_the_pantry(PurchasedItem item, string heading, string text)
    {
        _game.Settle();
        PurchasePopupScene.Register(_game.Boot.World.Scenes);
        // The purchase is recorded on the shop manager first, because the popup is opened by scene
        // name alone and is handed no item.
        _game.Packs_.SuccessfulPurchase(item);

        _game.Boot.World.Scenes.LoadAsync(PurchasePopupScene.Name);
        // LoadAsync does not finish within the call, so frames must run before the labels can be
        // looked up.
        _game.Boot.Frame();
        _game.Boot.Frame();

        // Labels are found by object name, and Single fails if the popup shows a name twice or not
        // at all.
        var labels = _game.Boot.World.FindObjectsOfType<Text>();
        Assert.Equal(heading, labels.Single(label => label.GameObject.Name == "SuccessHeading").DisplayedText);
        Assert.Equal(text, labels.Single(label => label.GameObject.Name == "SuccessText").DisplayedText);
    }

    [Theory]
    [InlineData(ShopScene.PantryTab, "Pantry")]
    [InlineData("mainTab", "Food Shop")]
    public void The_header_names_the_page_its_tab_opens(string tab, string title)
    {
        _game.Settle();
        ShopScene.Register(_game.Boot.World.Scenes);
        _game.Boot.World.Scenes.LoadAsync(ShopScene.Name);
        _game.Boot.Frame();
        _game.Boot.Frame();
        // From the other page, so that the tap changes the page.
        Tap(tab == ShopScene.PantryTab ? "mainTab" : ShopScene.PantryTab);

        Tap(tab);

        var header = _game.Boot.World.Find("Header")!.GetComponentInChildren<Text>()!;
        Assert.Equal(title, header.DisplayedText);
    }

    // The catalog's name of a pack is its English text; the confirmation shows the pack's term in the player's language.
    [Fact]
    public void The_confirmation_names_the_pack_in_the_player_s_language()
    {
        _game.Settle();
        var shop = new GameObject("ShopCurrencyCanvas").AddComponent<CurrencyShopController>();
        // The header is the only part of the screen that is wired up, since it is where
        // ConfirmPurchase writes the pack's name.
        shop.confirmPackageHeader = new GameObject("PackHeader", new RectTransform()).AddComponent<Text>();

        shop.ConfirmPurchase(_game.Packs_.RetrieveGoldPackages().Single());

        Assert.Equal("A Sack of Gold", shop.confirmPackageHeader.DisplayedText);
    }

    /// <summary>
    /// Clicks the button directly instead of sending a touch, then runs a frame so the page can
    /// react. The name must belong to an object that has a Button.
    /// </summary>
    private void Tap(string name)
    {
        _game.Boot.World.Find(name)!.GetComponent<Button>()!.Click();
        _game.Boot.Frame();
    }

    /// <summary>
    /// The reference tile is an enabled shop tile. The other one has its button switched off, and
    /// after a frame it must still have the same tint, whether it was made for the shop or not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tile_whose_button_is_off_keeps_the_face_of_a_shop_tile(bool forShop)
    {
        var parent = UiKit.Canvas("ShopCanvas", 0).Transform;
        var shopTile = ShopTiles.FoodTile(parent, forShop: true);
        var shown = ShopTiles.FoodTile(parent, forShop);
        shown.button!.Interactable = false;

        _game.Boot.Frame();

        Assert.Equal(shopTile.button!.TargetGraphic!.StateTint, shown.button.TargetGraphic!.StateTint);
    }

    /// <summary>
    /// Settle lets the store answer, while a single frame leaves it uninitialised and the code
    /// empty. The assertion before the record is built confirms which state the case is in.
    /// </summary>
    [Theory]
    [InlineData(true, "USD")]
    [InlineData(false, "")]
    public void A_new_segmentation_record_takes_the_store_s_currency_code_once_the_store_has_answered(bool storeAnswered, string code)
    {
        if (storeAnswered)
            _game.Settle();
        else
            _game.Boot.Frame();
        Assert.Equal(storeAnswered, _game.Packs_.IsInitialized());
        var conditions = new AnalyticsConditions(_game.Boot.Registry.Get<DataStorage>()!);

        conditions.Initialize();

        var param = new Dictionary<string, object>();
        conditions.PlayerSegDelimited(ref param);
        // Only the start of the text is compared, so fields after purchaseAmount may change
        // without breaking this test. A new record has no purchases, hence both zeros.
        Assert.StartsWith($"purchaseCurrency={code};purchaseCount=0;purchaseAmount=0;", (string)param["pspB"]);
    }
}
