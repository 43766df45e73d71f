using System.Collections;
using Garnish.Client.Challenges;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// Opens, closes and toggles the game's screens (scenes loaded beside the boot scene), remembers the current
/// and previous main screen, runs the multi-step transitions and relays load progress to the loading bar.
/// </summary>
public sealed class SceneMono : MonoManager<SceneMono>
{
    private const float LoadingScreenSettle = 1f;
    private const float TabSwitchOverlap = 0.5f;
    private const float DetailsSettle = 0.2f;

    private ScenesList m_currentScene = ScenesList.None;
    private ScenesList m_previousScene = ScenesList.None;

    /// <summary>The full-screen cover of the boot scene, shown until the loading screen is up.</summary>
    public GameObject? m_coverScreen;

    /// <summary>Overlay canvases listen here: (enable, name of the scene that asked).</summary>
    public Action<bool, string>? OnEnableCanvas;

    /// <summary>True while a guarded transition runs; a second one is ignored.</summary>
    public bool isloading;

    /// <summary>True while the navigation panel is toggled as part of a tab switch.</summary>
    public bool toggledNav;

    /// <summary>The tab the navigation panel highlights.</summary>
    public ActiveNavTab activeNavTab = ActiveNavTab.Challenge;

    /// <summary>The loading bar listens: how many scene loads it waits for.</summary>
    public Action<float>? SetMaxValue;

    /// <summary>Load progress listeners, handed to the loaders of scenes opened with progress passed on.</summary>
    public Action<float>? OnProgress;

    /// <summary>Load completion listeners, handed to the loaders of scenes opened with completion passed on.</summary>
    public Action? OnComplete;

    /// <summary>Tab switch listeners (the navigation panel): a switch whose screen could not be loaded.</summary>
    public Action<ScenesList>? OnSwitchFailed;

    /// <summary>One loader per scene ever opened.</summary>
    public readonly Dictionary<ScenesList, AsyncLoaderClass> alcs = new();

    /// <summary>The main screen shown now.</summary>
    public ScenesList CurrentScene => m_currentScene;

    /// <summary>The main screen before the last transition.</summary>
    public ScenesList PreviousScene => m_previousScene;

    // ---- basic operations ----

    /// <summary>Starts loading a scene through its loader, optionally as the current scene and with the shared listeners.</summary>
    /// <remarks>A scene that cannot be loaded logs an error, marks its loader failed and leaves the current scene as it is.</remarks>
    public void OpenScene(ScenesList sceneName, bool saveCurrentScene, bool passOnComplete, bool passOnProgress)
    {
        if (!alcs.TryGetValue(sceneName, out var loader))
            alcs[sceneName] = loader = new AsyncLoaderClass();
        if (!loader.CanLoad(sceneName.ToString()))
            return;
        if (saveCurrentScene)
            m_currentScene = sceneName;
        if (passOnComplete)
            loader.OnComplete = OnComplete;
        if (passOnProgress)
            loader.OnProgress = OnProgress;
        StartRoutine(loader.AsyncLoad(sceneName.ToString()));
    }

    /// <summary>Starts unloading a scene; returns at once. A scene that is not loaded only logs a warning.</summary>
    public void CloseScene(ScenesList sceneName)
    {
        var name = sceneName.ToString();
        if (World.Scenes.GetScene(name) is null)
        {
            Log.Warning($"[SceneMono] Scene '{name}' is not loaded; nothing to close");
            return;
        }
        World.Scenes.UnloadAsync(name);
    }

    /// <summary>Closes the scene when it is loaded, else opens it with the given arguments; a scene already closing opens again.</summary>
    public void TryToggleScene(ScenesList sceneName, bool saveCurrentScene, bool passOnComplete, bool passOnProgress)
    {
        // Transitions toggle "the previous scene", which is None until a main scene was ever shown.
        if (sceneName == ScenesList.None)
            return;
        if (CheckSceneIfLoaded(sceneName) && !World.Scenes.IsSceneUnloading(sceneName.ToString()))
            CloseScene(sceneName);
        else
            OpenScene(sceneName, saveCurrentScene, passOnComplete, passOnProgress);
    }

    /// <summary>Whether a scene of that name is loaded and active now.</summary>
    public bool CheckSceneIfLoaded(ScenesList sceneName) => World.Scenes.IsSceneLoaded(sceneName.ToString());

    /// <summary>Whether the scene's loader has finished its load; false for a scene never opened.</summary>
    public bool SceneLoadChecker(ScenesList sceneName) =>
        alcs.TryGetValue(sceneName, out var loader) && loader.ao is { IsDone: true };

    public void RegisterOnProgress(Action<float> callback)
    {
        if (!Contains(OnProgress, callback)) OnProgress += callback;
    }

    public void RegisterOnComplete(Action callback)
    {
        if (!Contains(OnComplete, callback)) OnComplete += callback;
    }

    /// <summary>Removes the listener from the shared list and from every loader it was handed to.</summary>
    public void UnRegisterOnProgress(Action<float> callback)
    {
        OnProgress -= callback;
        foreach (var loader in alcs.Values)
            loader.OnProgress -= callback;
    }

    /// <summary>Removes the listener from the shared list only; a loader it was handed to still calls it once.</summary>
    public void UnRegisterOnComplete(Action callback) => OnComplete -= callback;

    /// <summary>Tells every overlay canvas to show (or hide, unless it belongs to <paramref name="sceneName"/>).</summary>
    public void ToggleCanvas(bool value, string sceneName) => OnEnableCanvas?.Invoke(value, sceneName);

    public void ToggleCoverScreen(bool isActive) => m_coverScreen?.SetActive(isActive);

    public void TogglePlatingScene(bool passOnComplete, bool passOnProgress) => TryToggleScene(ScenesList.PlatingScene, true, passOnComplete, passOnProgress);

    public void ToggleChallengeScene(bool passOnComplete, bool passOnProgress) => TryToggleScene(ScenesList.ChallengeScene, true, passOnComplete, passOnProgress);

    public void ToggleNavigationUI(bool passOnComplete, bool passOnProgress) => TryToggleScene(ScenesList.NavigationUiPanel, false, passOnComplete, passOnProgress);

    public void ToggleChallengeLoading() => TryToggleScene(ScenesList.ChallengeLoadingScreen, true, false, false);

    // ---- transitions ----

    /// <summary>The loading screen over a fresh challenge list and navigation panel (start-up, and back from a challenge).</summary>
    public void OpenLoadingBar()
    {
        if (!TryTakeLoading()) return;
        StartRoutine(LoadingBarRoutine());
    }

    private IEnumerator LoadingBarRoutine()
    {
        m_previousScene = m_currentScene;
        TryToggleScene(ScenesList.LoadingScreen, false, false, false);
        yield return WaitForLoader(ScenesList.LoadingScreen);
        if (m_previousScene != ScenesList.None)
        {
            var closing = m_previousScene;
            TryToggleScene(closing, false, false, false);
            // The screen being left is gone before the list loads; at start-up there is none, so nothing waits.
            yield return Wait.Until(() => !CheckSceneIfLoaded(closing));
        }
        SetMaxValue?.Invoke(2);
        TryToggleScene(ScenesList.ChallengeScene, true, true, true);
        TryToggleScene(ScenesList.NavigationUiPanel, false, true, true);
        isloading = false;
    }

    /// <summary>After the entry is paid: the loading screen, then the intro screen and the plating scene loading below it.</summary>
    public void OpenChallengeLoading()
    {
        if (!TryTakeLoading()) return;
        if (!Challenges.ChallengeMono.IsBeingDestroyed() && !Audio.AudioMono.IsBeingDestroyed() && Challenges.ChallengeMono.Manager is { } challenges)
            Audio.AudioMono.Manager?.PlayChallengeMusic(challenges.GetCurrentChallengeType());
        StartRoutine(ChallengeLoadingRoutine());
        // A resumed attempt opens the intro at once so that the toggle below closes it: it goes straight to plating.
        if (IsResumedAttempt())
        {
            TryToggleScene(ScenesList.ChallengeLoadingScreen, true, false, false);
            TryToggleScene(ScenesList.NavigationUiPanel, false, false, false);
        }
    }

    private static bool IsResumedAttempt()
    {
        var id = Challenges.ChallengeMono.IsBeingDestroyed() ? null : Challenges.ChallengeMono.Manager?.LoadedChallenge?.ID;
        return !string.IsNullOrEmpty(id) && Storage.DataStorage.Manager?.DoesFileExist(id, ".dat") == true;
    }

    private IEnumerator ChallengeLoadingRoutine()
    {
        m_previousScene = m_currentScene;
        TryToggleScene(ScenesList.LoadingScreen, false, false, false);
        TryToggleScene(m_previousScene, false, false, false);
        yield return WaitForLoader(ScenesList.LoadingScreen);
        yield return Wait.Seconds(LoadingScreenSettle);
        SetMaxValue?.Invoke(1);
        TryToggleScene(ScenesList.ChallengeLoadingScreen, true, false, false);
        TryToggleScene(ScenesList.ChallengeDetailsPopup, false, false, false);
        TryToggleScene(ScenesList.PlatingScene, true, true, true);
        isloading = false;
    }

    /// <summary>Straight from the details popup to plating, without the intro screen.</summary>
    public void OpenChallengeLoadingBar()
    {
        if (!TryTakeLoading()) return;
        StartRoutine(ChallengeLoadingBarRoutine());
    }

    private IEnumerator ChallengeLoadingBarRoutine()
    {
        m_previousScene = m_currentScene;
        TryToggleScene(ScenesList.LoadingScreen, false, false, false);
        TryToggleScene(m_previousScene, false, false, false);
        TryToggleScene(ScenesList.NavigationUiPanel, false, false, false);
        TryToggleScene(ScenesList.ChallengeDetailsPopup, false, false, false);
        yield return WaitForLoader(ScenesList.LoadingScreen);
        yield return Wait.Seconds(LoadingScreenSettle);
        SetMaxValue?.Invoke(1);
        TryToggleScene(ScenesList.PlatingScene, true, true, true);
        isloading = false;
    }

    /// <summary>Leaves the intro screen: the plating scene is already loaded below it.</summary>
    public void OpenPlatingScene()
    {
        TryToggleScene(ScenesList.NavigationUiPanel, false, false, false);
        TryToggleScene(ScenesList.ChallengeLoadingScreen, false, false, false);
    }

    /// <summary>Opens the challenge details popup; ignored while another guarded transition runs.</summary>
    public void OpenChallengeDetails()
    {
        // The tap that asked must not keep the list locked for a popup that will not open.
        if (!TryTakeLoading())
        {
            ChallengeItem.isLoading = false;
            return;
        }
        StartRoutine(ChallengeDetailsRoutine());
    }

    private IEnumerator ChallengeDetailsRoutine()
    {
        TryToggleScene(ScenesList.ChallengeDetailsPopup, false, false, false);
        yield return WaitForLoader(ScenesList.ChallengeDetailsPopup);
        if (!LoadFailed(ScenesList.ChallengeDetailsPopup))
        {
            yield return Wait.Seconds(DetailsSettle);
            UiDisabler.EnableUi(UiDisabler.BottomBarGroup, false);
        }
        ChallengeItem.isLoading = false;
        isloading = false;
    }

    /// <summary>Closes the details popup: the list can be tapped again and the bottom bar comes back.</summary>
    public void CloseChallengeDetails()
    {
        ChallengeItem.isLoading = false;
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        TryToggleScene(ScenesList.ChallengeDetailsPopup, false, false, false);
    }

    /// <summary>Opens the currency shop over the current screen, which stays the current one.</summary>
    public void OpenCurrencyShop()
    {
        if (!TryTakeLoading()) return;
        StartRoutine(CurrencyShopRoutine());
    }

    private IEnumerator CurrencyShopRoutine()
    {
        m_previousScene = m_currentScene;
        TryToggleScene(ScenesList.ShopCurrency, false, false, false);
        yield return WaitForLoader(ScenesList.ShopCurrency);
        isloading = false;
    }

    /// <summary>Switches the main tab screen: the new one opens, then the old one closes below it.</summary>
    public void SwitchTabScene(ScenesList sceneName)
    {
        if (sceneName == m_currentScene)
        {
            ButtonFuncUtility.switchTabLocked = false;
            return;
        }
        StartRoutine(SwitchTabRoutine(sceneName));
    }

    /// <summary>The same switch by scene name, ignoring letter case; a name of no scene logs an error.</summary>
    public void SwitchTabScene(string sceneName)
    {
        var scene = Helper.ToEnum(sceneName, ScenesList.None);
        if (scene == ScenesList.None)
        {
            Log.Error($"[SceneMono] SwitchTabScene: '{sceneName}' is not a scene");
            return;
        }
        SwitchTabScene(scene);
    }

    private IEnumerator SwitchTabRoutine(ScenesList sceneName)
    {
        var from = m_currentScene;
        TryToggleScene(sceneName, true, false, false);
        if (LoadFailed(sceneName))
        {
            // Nothing opened: the shown screen stays current and the tabs take presses again.
            ButtonFuncUtility.switchTabLocked = false;
            toggledNav = false;
            OnSwitchFailed?.Invoke(sceneName);
            yield break;
        }
        m_previousScene = from;
        yield return WaitForLoader(sceneName);
        yield return Wait.Seconds(TabSwitchOverlap);
        TryToggleScene(m_previousScene, false, false, false);
        ButtonFuncUtility.switchTabLocked = false;
        toggledNav = false;
    }

    /// <summary>Back to a main tab from a full-screen scene: the navigation panel opens on <paramref name="navTab"/>.</summary>
    public void EnterMainScene(ScenesList targetScene, ActiveNavTab navTab)
    {
        activeNavTab = navTab;
        if (!toggledNav)
        {
            toggledNav = true;
            ToggleNavigationUI(false, false);
        }
        SwitchTabScene(targetScene);
    }

    /// <summary>To a full-screen scene, closing the navigation panel when asked.</summary>
    public void ExitMainScene(ScenesList targetScene, bool disableNavUi)
    {
        if (disableNavUi && !toggledNav)
        {
            toggledNav = true;
            ToggleNavigationUI(false, false);
        }
        SwitchTabScene(targetScene);
    }

    private bool TryTakeLoading()
    {
        if (isloading) return false;
        isloading = true;
        return true;
    }

    /// <summary>Whether the last open of the scene found nothing to load.</summary>
    public bool LoadFailed(ScenesList sceneName) => alcs.TryGetValue(sceneName, out var loader) && loader.failed;

    // Ends when the scene is there, or at once when it could not be loaded.
    private Wait WaitForLoader(ScenesList sceneName) => Wait.Until(() => SceneLoadChecker(sceneName) || LoadFailed(sceneName));

    private static bool Contains(Delegate? list, Delegate callback) => list?.GetInvocationList().Contains(callback) == true;
}
