/*
 * Starts transitions towards scenes that NavWorld was told not to register and checks that each
 * one ends cleanly. The constructor first loads ChallengeScene, which gives a failed switch a
 * current screen to keep. After the failed request the tests look at every lock involved, because
 * one left raised would block later requests, and at the logged error naming the scene.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Navigation;

/// <summary>Transitions towards screens that have no scene: each one ends, lets go of its lock and says why.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class UnloadableSceneTests : IDisposable
{
    /// <summary>
    /// Naming scenes here replaces NavWorld's default list, so PurchasePopup does get a blank scene
    /// in this class.
    /// </summary>
    private readonly NavWorld _nav = new(ScenesList.JudgingScene, ScenesList.SocialFeedScene, ScenesList.ProfileMain, ScenesList.ChallengeDetailsPopup,
        ScenesList.ShopCurrency);

    public UnloadableSceneTests()
    {
        _nav.Run(() => _nav.Scenes.OpenScene(ScenesList.ChallengeScene, true, false, false));
        _nav.WaitLoaded(ScenesList.ChallengeScene);
    }

    /// <summary>
    /// Both flags are static: a failing test could leave them raised and block taps or tab switches
    /// in the tests that follow.
    /// </summary>
    public void Dispose()
    {
        ButtonFuncUtility.switchTabLocked = false;
        ChallengeItem.isLoading = false;
        _nav.Dispose();
    }

    [Theory]
    [InlineData(ScenesList.JudgingScene)]
    [InlineData(ScenesList.SocialFeedScene)]
    [InlineData(ScenesList.ProfileMain)]
    public void A_tab_switch_to_a_missing_screen_ends_with_the_lock_released_and_the_current_screen_kept(ScenesList missing)
    {
        var failed = new List<ScenesList>();
        _nav.Run(() =>
        {
            // The subscription comes before the switch, so a failure reported at once would be
            // caught as well.
            _nav.Scenes.OnSwitchFailed += failed.Add;
            ButtonFuncUtility.SwitchTabScene(missing.ToString());
        });
        _nav.Game.Step(60);

        Assert.False(ButtonFuncUtility.switchTabLocked);
        Assert.Equal(ScenesList.ChallengeScene, _nav.Scenes.CurrentScene);
        Assert.True(_nav.IsLoaded(ScenesList.ChallengeScene));
        Assert.Equal([missing], failed);
        Assert.True(Log.Contains(LogLevel.Error, $"[SceneMono] Scene '{missing}' cannot be opened: no scene of that name is registered"));

        // The next tab works.
        _nav.Run(() => ButtonFuncUtility.SwitchTabScene(nameof(ScenesList.ShopScene)));
        _nav.WaitLoaded(ScenesList.ShopScene);
        // The wait ends when the shop has loaded; the extra frames let the old scene close and the
        // tab lock open.
        _nav.Game.Step(60);
        Assert.False(_nav.IsLoaded(ScenesList.ChallengeScene));
        Assert.Equal(ScenesList.ShopScene, _nav.Scenes.CurrentScene);
        Assert.False(ButtonFuncUtility.switchTabLocked);
    }

    [Fact]
    public void A_details_popup_that_cannot_load_frees_the_navigator_and_the_item_tap_lock()
    {
        // Raised by hand, as if an item had been tapped. The failed load must lower it together
        // with the navigator's isloading.
        ChallengeItem.isLoading = true;
        _nav.Run(_nav.Scenes.OpenChallengeDetails);
        _nav.Game.Step(30);

        Assert.False(_nav.Scenes.isloading);
        Assert.False(ChallengeItem.isLoading);
        Assert.True(Log.Contains(LogLevel.Error, "[SceneMono] Scene 'ChallengeDetailsPopup' cannot be opened"));
    }

    [Fact]
    public void A_currency_shop_that_cannot_load_can_be_asked_for_again()
    {
        _nav.Run(() => new GameObject(nameof(CurrencyShopMono)).AddComponent<CurrencyShopMono>().OpenCurrencyShop(CurrencyType.gold));
        _nav.Game.Step(5);

        // Two locks stand in the way of another request, the shop's own and the navigator's, so
        // both must be down.
        Assert.False(CurrencyShopMono.islocked);
        Assert.False(_nav.Scenes.isloading);
        Assert.True(Log.Contains(LogLevel.Error, "[SceneMono] Scene 'ShopCurrency' cannot be opened"));
    }
}
