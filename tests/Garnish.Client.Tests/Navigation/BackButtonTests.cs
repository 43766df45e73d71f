/*
 * Exercises how back presses and app pauses are handled, in a NavWorld whose frames advance only
 * when a test steps them. The helper BackButton builds a registered button that notes its name in
 * _clicks, Game.Back() presses back, and the assertions then read _clicks, the stack in
 * Updates.backBtns and the Exit scene's build count. xUnit makes a new instance for each case, so
 * the world, the clicks and the stack start empty every time. The last test covers the per-frame
 * subscriber list of the same manager.
 */
using Garnish.Client.Core;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Navigation;

/// <summary>
/// Classes in one xUnit collection don't run in parallel, which keeps these tests from overlapping
/// with others that use the same managers.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class BackButtonTests : IDisposable
{
    private readonly NavWorld _nav = new();
    private readonly List<string> _clicks = new();

    public BackButtonTests() => _nav.Updates.allowInteraction = true;

    public void Dispose() => _nav.Dispose();

    /// <summary>
    /// Steps one frame before returning so the component's registration is done. Calls therefore
    /// stack in order: the button made last is the one on top.
    /// </summary>
    private GameObject BackButton(string name)
    {
        GameObject go = null!;
        _nav.Run(() =>
        {
            go = new GameObject(name);
            go.AddComponent<Button>().OnClick.Add(() => _clicks.Add(name));
            go.AddComponent<RegisterAsBackBtn>();
        });
        _nav.Game.Step();
        return go;
    }

    /// <summary>
    /// Counts by name rather than asking whether the scene is loaded, so a second copy of the
    /// prompt would show up as 2.
    /// </summary>
    private int ExitScenes => _nav.World.Scenes.LoadedScenes.Count(s => s.Name == nameof(ScenesList.Exit));

    [Fact]
    public void With_no_back_button_a_press_opens_the_exit_prompt_and_further_presses_do_nothing()
    {
        _nav.Game.Back();
        _nav.Game.Back();
        _nav.WaitLoaded(ScenesList.Exit);
        _nav.Game.Back();
        _nav.Game.Step(3);

        Assert.Equal(1, ExitScenes);
        Assert.Equal(1, _nav.Builds[ScenesList.Exit]);
    }

    [Fact]
    public void The_top_button_is_pressed_and_an_inactive_one_is_dropped_for_the_one_below()
    {
        BackButton("Lower");
        var upper = BackButton("Upper");
        _nav.Game.Back();

        // Registered by hand, as the purchase popup does, so nothing unregisters it when it hides.
        _nav.Run(() => _nav.Updates.RegisterBackBtn(upper.GetComponent<Button>()));
        upper.GetComponent<RegisterAsBackBtn>()!.Enabled = false;
        upper.SetActive(false);
        _nav.Game.Back();

        // The first press clicks Upper. The second finds Upper inactive, drops it and clicks
        // Lower, which stays registered, hence the single entry left.
        Assert.Equal(["Upper", "Lower"], _clicks);
        Assert.Single(_nav.Updates.backBtns);
        Assert.False(_nav.Builds.ContainsKey(ScenesList.Exit));
    }

    [Fact]
    public void A_button_that_does_not_take_input_is_dropped_and_an_empty_stack_opens_the_exit_prompt()
    {
        var only = BackButton("Only");
        only.GetComponent<Button>()!.Interactable = false;

        _nav.Game.Back();
        _nav.WaitLoaded(ScenesList.Exit);

        Assert.Empty(_clicks);
        Assert.Empty(_nav.Updates.backBtns);
    }

    /// <summary>
    /// Each row leaves exactly one blocker: the first withholds interaction, the second allows it
    /// but sets the force flag.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Back_presses_are_ignored_while_the_loading_screen_or_a_tutorial_popup_holds_them(bool allowInteraction, bool forceDisable)
    {
        BackButton("Close");
        _nav.Updates.allowInteraction = allowInteraction;
        _nav.Updates.forceDisableBackBtn = forceDisable;

        _nav.Game.Back();
        _nav.Game.Step(3);

        Assert.Empty(_clicks);
        Assert.False(_nav.Builds.ContainsKey(ScenesList.Exit));
    }

    [Fact]
    public void A_back_button_without_a_button_logs_the_error_line()
    {
        _nav.Run(() => new GameObject("NoButton").AddComponent<RegisterAsBackBtn>());
        _nav.Game.Step();

        Assert.True(Log.Contains(LogLevel.Error, "RegisterBackBtn: !No btn found"));
        Assert.Empty(_nav.Updates.backBtns);
    }

    /// <summary>
    /// Only the plating scene together with the flag opens the prompt; the other rows take away one
    /// condition each.
    /// </summary>
    [Theory]
    [InlineData(ScenesList.PlatingScene, true, true)]
    [InlineData(ScenesList.PlatingScene, false, false)]
    [InlineData(ScenesList.ChallengeScene, true, false)]
    public void Minimising_during_plating_opens_the_pause_prompt(ScenesList current, bool showPauseMenu, bool opens)
    {
        _nav.Run(() => _nav.Scenes.OpenScene(current, true, false, false));
        _nav.WaitLoaded(current);
        _nav.Updates.showPauseMenuOnMinimize = showPauseMenu;

        _nav.Game.Host.IsPaused = true;
        _nav.Game.Step(4);

        Assert.Equal(opens, _nav.IsLoaded(ScenesList.Exit));
    }

    /// <summary>
    /// Frame 1 runs First alone, which adds Late too late for that frame. Frame 2 runs First, then
    /// Late, giving first, first, late. Removing Late before adding it keeps it subscribed once.
    /// </summary>
    [Fact]
    public void Subscribers_run_each_frame_and_one_added_inside_a_frame_runs_from_the_next()
    {
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void First()
        {
            calls.Add("first");
            _nav.Updates.OnUpdate -= Late;
            _nav.Updates.OnUpdate += Late;
        }
        _nav.Updates.OnUpdate += First;

        _nav.Game.Step(2);

        Assert.Equal(["first", "first", "late"], calls);
    }
}
