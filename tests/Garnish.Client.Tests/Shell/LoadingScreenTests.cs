/*
 * Checks the loading screen's bar, its closing and its spinner on a shell game whose version check
 * is answered by a server double. The bar and spinner tests give the server an empty list, which
 * keeps the boot from going on, and open the screen themselves. The other two let the boot reach
 * the challenge tab and then supply what start-up still lacks. Closing depends on the cloud save
 * and on a built challenge list, not on the bar having reached 100%.
 */
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Shell;

[Collection(ManagerRegistryCollection.Name)]
public sealed class LoadingScreenTests : IDisposable
{
    private readonly VersionServerDouble _server = new();

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData(1, 1, "100%", "Bon appétit!")]
    [InlineData(2, 1, "50%", "Chopping the onions...")]
    [InlineData(2, 2, "100%", "Bon appétit!")]
    [InlineData(4, 1, "25%", "Drying the herbs...")]
    [InlineData(4, 3, "75%", "Sorting the spices...")]
    public void The_bar_counts_the_announced_loads_and_names_the_stage(int expected, int completed, string percent, string title)
    {
        // A build outside every range stops the boot at the update popup, so only the test drives the navigator.
        _server.Body = "[]";
        using var shell = new ShellGame(_server);
        // The check must have been answered before the test opens the screen, so that the boot is
        // no longer at work beside it.
        shell.Game.WaitUntil(() => shell.Registry.startupConnect != AppVersionCheck.None, 600, "the version check");
        shell.Scenes.TryToggleScene(ScenesList.LoadingScreen, false, false, false);
        shell.WaitUntilLoaded(ScenesList.LoadingScreen);
        Assert.Equal("0%", shell.Game.TextOf("ProgressText"));

        // Sets how many loads to expect, then reports them one by one: 3 of 4 gives 0.75, hence
        // "75%" and the title of that stage.
        shell.Scenes.SetMaxValue!(expected);
        for (var i = 0; i < completed; i++) shell.Scenes.OnComplete!();

        Assert.Equal(percent, shell.Game.TextOf("ProgressText"));
        Assert.Equal(title, shell.Game.TextOf("ProgressTitle"));
        var slider = shell.Game.Find("ProgressBar")!.GetComponent<Slider>()!;
        // The cast avoids whole-number division, which would turn 1 of 2 into 0.
        Assert.Equal(completed / (float)expected, slider.NormalizedValue, 3);
    }

    [Fact]
    public void It_stays_up_over_the_loaded_tab_until_start_up_is_done_and_the_list_is_built_and_no_longer()
    {
        using var shell = new ShellGame(_server);
        shell.WaitForChallengeTab();
        shell.Game.WaitUntil(() => shell.Game.Find("ProgressText")?.GetComponent<Text>()?.Value == "100%", 120, "both loads to be counted");
        Assert.Equal("Bon appétit!", shell.Game.TextOf("ProgressTitle"));

        // All loads are counted, yet the cloud save has not arrived: five seconds later the screen
        // must still be up and interaction still off.
        shell.Seconds(5);
        Assert.True(shell.IsLoaded(ScenesList.LoadingScreen), "the loading screen closed before the cloud save arrived");
        Assert.False(shell.Updates.allowInteraction);

        shell.Backend.cloudSaveIsLoaded = true;
        var list = shell.World.FindObjectOfType<ChallengeSceneController>()!;
        // Also ends if the screen closes too early, so that case fails on the message below and
        // not as a timeout.
        shell.Game.WaitUntil(() => list.IsBuilt || !shell.IsLoaded(ScenesList.LoadingScreen), 600, "the list to be built");
        Assert.True(list.IsBuilt, "the loading screen closed over a list still being built");
        // No fixed wait on top: the next frames close it.
        shell.Game.WaitUntil(() => !shell.IsLoaded(ScenesList.LoadingScreen), 3, "the loading screen to close");
        Assert.True(shell.Updates.allowInteraction);
        Assert.True(shell.IsLoaded(ScenesList.ChallengeScene));
        Assert.True(shell.IsLoaded(ScenesList.NavigationUiPanel));
        // Only the start of the line is compared, since more text may follow the label.
        Assert.Contains(Engine.Services.Logging.Log.Lines, l => l.Message.StartsWith(Engine.Hosting.ProcessClock.Prefix + LoadingBar.ListInteractive, StringComparison.Ordinal));
    }

    [Fact]
    public void Back_presses_while_it_is_up_do_nothing_and_open_the_exit_prompt_once_it_has_gone()
    {
        using var shell = new ShellGame(_server);
        shell.WaitForChallengeTab();
        // Two presses, then a second of play: neither may open the prompt now, nor be kept for
        // later.
        shell.Game.Back();
        shell.Game.Back();
        shell.Seconds(1);
        Assert.False(shell.IsLoaded(ScenesList.Exit));

        shell.FinishStartUp();
        shell.Game.Back();
        shell.WaitUntilLoaded(ScenesList.Exit);
        Assert.True(shell.Game.Find("QuitGameDisplay")!.ActiveSelf);
        // The prompt holds both faces, so the hidden one has to be searched for among inactive
        // objects.
        Assert.False(shell.World.Find("QuitChallengeDisplay", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void The_spinner_turns_and_a_fade_out_hides_it_until_it_comes_back_at_its_old_opacity()
    {
        _server.Body = "[]";
        using var shell = new ShellGame(_server);
        shell.Scenes.TryToggleScene(ScenesList.LoadingScreen, false, false, false);
        shell.WaitUntilLoaded(ScenesList.LoadingScreen);
        var spinner = shell.Game.Find("Spinner")!.GetComponent<LoadingSpinner>()!;
        var before = spinner.spinner!.LocalRotation;
        shell.Seconds(0.5f);
        // Angles wrap at 360 and are compared to the whole degree. Starting at 350 with a speed of
        // 90, half a second gives 395, which is 35.
        Assert.Equal((before + spinner.speed * 0.5f) % 360, spinner.spinner.LocalRotation, 0);

        var group = spinner.GameObject.AddComponent<Engine.UI.CanvasGroup>();
        group.Alpha = 0.8f;
        spinner.canvasGroup = group;
        // Switched off and on after the group is set, so the spinner is enabled once with the
        // group at 0.8, the opacity expected back at the end.
        spinner.GameObject.SetActive(false);
        spinner.GameObject.SetActive(true);
        spinner.FadeOut();
        shell.Seconds(0.3f);
        // Part of the way after 0.3 s and hidden by 0.7 s: the fade has to end between those two
        // moments.
        Assert.InRange(group.Alpha, 0.01f, 0.79f);
        shell.Seconds(0.4f);
        Assert.False(spinner.GameObject.ActiveSelf);

        spinner.GameObject.SetActive(true);
        Assert.Equal(0.8f, group.Alpha);
    }
}
