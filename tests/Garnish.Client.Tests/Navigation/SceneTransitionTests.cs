/*
 * Follows SceneMono through its transitions: the loading bar, tab switches, main scene entry,
 * toggles, the currency shop and the challenge details popup. Each test starts a transition inside
 * NavWorld.Run, steps frames until it has ended, then compares loaded scenes, build counts and
 * CurrentScene. Two locks recur: isloading on the navigator, which turns away a second transition
 * while one runs, and the static ChallengeItem.isLoading, which a test raises by hand to see who
 * lowers it.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Navigation;

[Collection(ManagerRegistryCollection.Name)]
public sealed class SceneTransitionTests : IDisposable
{
    private readonly NavWorld _nav = new();

    public void Dispose() => _nav.Dispose();

    [Fact]
    public void The_loading_bar_replaces_the_previous_main_scene_and_a_second_call_while_it_runs_does_nothing()
    {
        var maxValues = new List<float>();
        var completions = 0;
        _nav.Run(() =>
        {
            // Both listeners are attached before the first scene opens, so they also hear what
            // that opening reports.
            _nav.Scenes.SetMaxValue += maxValues.Add;
            _nav.Scenes.RegisterOnComplete(() => completions++);
            _nav.Scenes.OpenScene(ScenesList.JudgingScene, true, false, false);
        });
        _nav.WaitLoaded(ScenesList.JudgingScene);

        _nav.Run(_nav.Scenes.OpenLoadingBar);
        // This call arrives while the bar from the line before is still running. Had it been
        // accepted, the loading screen would have been built twice.
        _nav.Run(_nav.Scenes.OpenLoadingBar);
        _nav.Game.WaitUntil(() => !_nav.Scenes.isloading, 200, "the loading bar");
        // The end of isloading alone isn't relied on: the panel and the challenge scene are each
        // waited for before anything is compared.
        _nav.WaitLoaded(ScenesList.NavigationUiPanel);
        _nav.WaitLoaded(ScenesList.ChallengeScene);
        _nav.Game.Step(2);

        Assert.Equal(1, _nav.Builds[ScenesList.LoadingScreen]);
        Assert.False(_nav.IsLoaded(ScenesList.JudgingScene));
        Assert.Equal(ScenesList.ChallengeScene, _nav.Scenes.CurrentScene);
        Assert.Equal(ScenesList.JudgingScene, _nav.Scenes.PreviousScene);
        Assert.Equal([2f], maxValues);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_callback_removed_after_it_was_handed_to_a_loader_is_still_called_once()
    {
        var completions = 0;
        void Count() => completions++;
        _nav.Run(() =>
        {
            // Registered twice, the callback still counts once. The ShopScene loader has already
            // taken it when it is unregistered, so it fires there, and the ProfileMain loader
            // starts without it: 1 in total.
            _nav.Scenes.RegisterOnComplete(Count);
            _nav.Scenes.RegisterOnComplete(Count);
            _nav.Scenes.OpenScene(ScenesList.ShopScene, false, true, false);
            _nav.Scenes.UnRegisterOnComplete(Count);
            _nav.Scenes.OpenScene(ScenesList.ProfileMain, false, true, false);
        });
        _nav.WaitLoaded(ScenesList.ShopScene);
        _nav.WaitLoaded(ScenesList.ProfileMain);
        _nav.Game.Step(2);

        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The first row names the scene that is already current, so nothing is built or closed. The
    /// other two are written in the wrong case and must still find their scene.
    /// </summary>
    [Theory]
    [InlineData("ChallengeScene", false)]
    [InlineData("judgingscene", true)]
    [InlineData("SHOPSCENE", true)]
    public void A_tab_switch_opens_the_named_scene_then_closes_the_previous_one(string name, bool loads)
    {
        _nav.Run(() => _nav.Scenes.OpenScene(ScenesList.ChallengeScene, true, false, false));
        _nav.WaitLoaded(ScenesList.ChallengeScene);
        // The sum over all scenes is the baseline; a switch may add exactly one build to it,
        // whichever scene that is.
        var builds = _nav.Builds.Values.Sum();

        _nav.Run(() => _nav.Scenes.SwitchTabScene(name));
        // A fixed number of frames is stepped because one row has no load to wait for, and because
        // the old scene closes only after the new one has opened.
        _nav.Game.Step(60);

        Assert.Equal(loads ? builds + 1 : builds, _nav.Builds.Values.Sum());
        Assert.Equal(!loads, _nav.IsLoaded(ScenesList.ChallengeScene));
        Assert.Equal(Helper.ToEnum(name, ScenesList.None), _nav.Scenes.CurrentScene);
    }

    [Fact]
    public void Entering_a_main_scene_opens_the_navigation_panel_once_and_sets_the_tab()
    {
        // Gives the transition a previous scene to close. The navigation panel isn't open yet, so
        // entering the main scene has to bring it in as well.
        _nav.Run(() => _nav.Scenes.OpenScene(ScenesList.ProfileLevelUp, true, false, false));
        _nav.WaitLoaded(ScenesList.ProfileLevelUp);

        _nav.Run(() => _nav.Scenes.EnterMainScene(ScenesList.ProfileMain, ActiveNavTab.Profile));
        _nav.Game.Step(60);

        Assert.Equal(ActiveNavTab.Profile, _nav.Scenes.activeNavTab);
        Assert.True(_nav.IsLoaded(ScenesList.NavigationUiPanel));
        Assert.True(_nav.IsLoaded(ScenesList.ProfileMain));
        Assert.False(_nav.IsLoaded(ScenesList.ProfileLevelUp));
        Assert.False(_nav.Scenes.toggledNav);
    }

    [Fact]
    public void Toggling_closes_a_loaded_scene_without_changing_the_current_one()
    {
        _nav.Run(() => _nav.Scenes.ToggleChallengeScene(false, false));
        _nav.WaitLoaded(ScenesList.ChallengeScene);

        // The scene is loaded at this point, so the toggle closes it instead of opening it.
        _nav.Run(() => _nav.Scenes.TryToggleScene(ScenesList.ChallengeScene, true, false, false));
        _nav.Game.Step(2);

        Assert.False(_nav.IsLoaded(ScenesList.ChallengeScene));
        // CurrentScene still names the closed scene, and SceneLoadChecker answers true for it.
        // Neither one tells whether a scene is loaded; IsLoaded does.
        Assert.Equal(ScenesList.ChallengeScene, _nav.Scenes.CurrentScene);
        Assert.True(_nav.Scenes.SceneLoadChecker(ScenesList.ChallengeScene));
        Assert.False(_nav.Scenes.SceneLoadChecker(ScenesList.ShopCurrency));
    }

    [Fact]
    public void A_screen_without_a_registered_scene_logs_its_name_and_the_game_goes_on()
    {
        // PurchasePopup is the scene that NavWorld leaves unregistered by default.
        _nav.Run(() => _nav.Scenes.OpenScene(ScenesList.PurchasePopup, false, false, false));
        _nav.Game.Step(3);

        Assert.True(Log.Contains(LogLevel.Error, "[SceneMono] Scene 'PurchasePopup' cannot be opened: no scene of that name is registered"));
        Assert.False(_nav.Scenes.SceneLoadChecker(ScenesList.PurchasePopup));
    }

    [Fact]
    public void The_currency_shop_opens_over_the_current_scene_and_is_guarded_like_the_other_transitions()
    {
        // All three calls fall within one frame. The currency shop's transition is running when
        // the details are asked for, so the popup is never built, and ShopScene stays current
        // because the currency shop opens over it.
        _nav.Run(() =>
        {
            _nav.Scenes.OpenScene(ScenesList.ShopScene, true, false, false);
            _nav.Scenes.OpenCurrencyShop();
            _nav.Scenes.OpenChallengeDetails();
        });
        _nav.Game.WaitUntil(() => !_nav.Scenes.isloading, 60, "the currency shop");

        Assert.True(_nav.IsLoaded(ScenesList.ShopCurrency));
        Assert.False(_nav.Builds.ContainsKey(ScenesList.ChallengeDetailsPopup));
        Assert.Equal(ScenesList.ShopScene, _nav.Scenes.CurrentScene);
    }

    [Fact]
    public void The_details_popup_hides_the_bottom_bar_once_open_and_releases_the_item_tap_lock_and_closing_shows_the_bar()
    {
        GameObject bar = null!;
        _nav.Run(() =>
        {
            bar = new GameObject("BottomBar");
            var disabler = new GameObject("UiDisabler").AddComponent<UiDisabler>();
            // The listener ties the bar to the bottom bar group, which is how the transition
            // reaches it without knowing the object.
            disabler.listeners.Add(new UiDisablerListener { groupId = UiDisabler.BottomBarGroup, itemsToHide = { bar } });
            // Stands for the tap on an item that leads to this popup; the transition has to lower
            // the flag when it ends.
            ChallengeItem.isLoading = true;
            _nav.Scenes.OpenChallengeDetails();
        });
        _nav.WaitLoaded(ScenesList.ChallengeDetailsPopup);
        // A loaded popup isn't the end of the transition: the bar still shows and the lock still
        // holds until isloading drops.
        Assert.True(bar.ActiveSelf);
        Assert.True(ChallengeItem.isLoading);

        _nav.Game.WaitUntil(() => !_nav.Scenes.isloading, 60, "the details transition");
        Assert.False(bar.ActiveSelf);
        Assert.False(ChallengeItem.isLoading);

        _nav.Run(() =>
        {
            // Raised again so that closing has something to release; opening has already lowered
            // it.
            ChallengeItem.isLoading = true;
            _nav.Scenes.CloseChallengeDetails();
        });
        _nav.Game.Step(2);
        Assert.True(bar.ActiveSelf);
        Assert.False(ChallengeItem.isLoading);
        Assert.False(_nav.IsLoaded(ScenesList.ChallengeDetailsPopup));
    }

    [Fact]
    public void Details_asked_for_while_another_transition_runs_release_the_item_tap_lock_at_once()
    {
        _nav.Run(() =>
        {
            _nav.Scenes.OpenCurrencyShop();
            ChallengeItem.isLoading = true;
            _nav.Scenes.OpenChallengeDetails();
        });

        // Checked before any frame is stepped, since the refused call itself must release the
        // lock: no transition of its own will end later and do it. The frames after that show the
        // request wasn't queued.
        Assert.False(ChallengeItem.isLoading);
        _nav.Game.Step(30);
        Assert.False(_nav.Builds.ContainsKey(ScenesList.ChallengeDetailsPopup));
    }
}
