/*
 * Checks the shell's popups: the connection and update faces, the message popup, the exit prompt
 * and the challenge details. The server double's status and body decide which face the version
 * check leads to: a failing status gives the retry face, and an empty list gives the update face.
 * Tests let the opening animation pass before they tap, except where a press during it is the
 * point. Sound records are cleared just before a press whose clicks are counted.
 */
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI;
using Garnish.Engine.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Shell;

[Collection(ManagerRegistryCollection.Name)]
public sealed class PopupTests : IDisposable
{
    private readonly VersionServerDouble _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Retry_on_the_no_connection_face_closes_it_and_checks_again_until_the_backend_starts_once()
    {
        // A failing status makes the check at start-up end on the no-connection face.
        _server.Status = 503;
        using var shell = new ShellGame(_server);
        shell.WaitUntilLoaded(ScenesList.NoConnectionPopup, 600);
        shell.Seconds(0.5f);
        Assert.True(shell.Game.Find("NoConnectDisplay")!.ActiveSelf);
        Assert.Null(shell.Game.Find("UpdateDisplay"));

        // Still failing: the popup comes back for another try.
        shell.Game.Tap("RetryButton");
        // The first request came from start-up and the second from the retry.
        shell.Game.WaitUntil(() => _server.Requests == 2, 600, "the second check");
        // The button is asked for as well as the scene, so that there is something to press again.
        shell.Game.WaitUntil(() => shell.IsLoaded(ScenesList.NoConnectionPopup) && shell.Game.Find("RetryButton") is not null, 300, "the popup again");
        // A check that failed must not start the backend; only the matching one later may, and
        // just once.
        Assert.Equal(0, shell.Backend.Starts);

        // From here the check can succeed: the same body as before is now sent with a good status.
        _server.Status = 200;
        shell.Seconds(0.5f);
        shell.Game.Tap("RetryButton");
        shell.Game.WaitUntil(() => shell.Registry.startupConnect == AppVersionCheck.Match, 600, "a matching check");
        shell.WaitForChallengeTab();
        Assert.False(shell.IsLoaded(ScenesList.NoConnectionPopup));
        Assert.Equal(1, shell.Backend.Starts);
        Assert.Contains(shell.Game.Runtime.Audio.Records, r => r.ClipName == "UI_Click_Subtle_mono");
    }

    /// <summary>
    /// The server answers, but with no build range at all, so the game's build matches nothing and
    /// the update face is shown.
    /// </summary>
    [Fact]
    public void The_update_face_opens_the_store_page_on_every_press_and_never_closes()
    {
        _server.Body = "[]";
        using var shell = new ShellGame(_server);
        shell.WaitUntilLoaded(ScenesList.NoConnectionPopup, 600);
        shell.Seconds(0.5f);
        Assert.True(shell.Game.Find("UpdateDisplay")!.ActiveSelf);
        Assert.Null(shell.Game.Find("NoConnectDisplay"));

        shell.Game.Tap("UpdateButton");
        shell.Game.Tap("UpdateButton");
        shell.Seconds(1);

        var opener = shell.World.GetService<UrlOpener>()!;
        // One entry for each press, in order. The single request below shows that this button,
        // unlike retry, does not check again.
        Assert.Equal([AppVersion.StorePageUrl, AppVersion.StorePageUrl], opener.Opened);
        Assert.True(shell.IsLoaded(ScenesList.NoConnectionPopup));
        Assert.Equal(1, _server.Requests);
    }

    /// <summary>
    /// The first row's body has a range from 0 to 99, yet the 503 status still leads to the
    /// no-connection face; the second row's good status with an empty list leads to the update
    /// face.
    /// </summary>
    [Theory]
    [InlineData(503, "[{\"buildMin\":0,\"buildMax\":99}]", "NoConnectQuitButton")]
    [InlineData(200, "[]", "UpdateQuitButton")]
    public void Either_face_lets_the_player_quit_the_game(int status, string body, string quit)
    {
        _server.Status = status;
        _server.Body = body;
        using var shell = new ShellGame(_server);
        var quitting = false;
        // Subscribed before the press, because the event is only seen by handlers already there
        // when it is raised.
        shell.World.QuitRequested += () => quitting = true;
        shell.WaitUntilLoaded(ScenesList.NoConnectionPopup, 600);
        shell.Seconds(0.5f);

        shell.Game.Tap(quit);
        shell.Game.Step(2);

        Assert.True(quitting);
    }

    /// <summary>
    /// The last row uses terms without a translation, which must appear as they are rather than as
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("TITLE_Error", "CLOUDSAVE_Error", "Oops", "We could not reach your saved kitchen. Please try again.")]
    [InlineData("TITLE_Success", "GPG_Success", "Success", "Your account is linked.")]
    [InlineData("TITLE_NOT_A_TERM", "BODY_NOT_A_TERM", "TITLE_NOT_A_TERM", "BODY_NOT_A_TERM")]
    public void The_message_popup_shows_the_translated_terms_or_the_terms_themselves_and_OK_closes_it(
        string titleTerm, string messageTerm, string title, string message)
    {
        using var shell = new ShellGame(_server);
        // The static Open takes no world, so the shell's world is made current around the call.
        using (shell.World.MakeCurrent())
            MessagePopupController.Open(titleTerm, messageTerm);
        shell.Game.WaitUntil(() => shell.IsLoaded(MessagePopupController.SceneName), 120, "the message popup");
        shell.Game.Step();

        Assert.Equal(title, shell.Game.TextOf("MessageTitle"));
        Assert.Equal(message, shell.Game.TextOf("MessageBody"));
        shell.Seconds(0.5f);
        shell.Game.Tap("OkButton");
        shell.Game.WaitUntil(() => !shell.IsLoaded(MessagePopupController.SceneName), 120, "the message popup to close");
    }

    [Fact]
    public void OK_waits_for_the_opening_animation_and_the_back_key_presses_it()
    {
        using var shell = new ShellGame(_server);
        // Start-up has to be over, since back presses do nothing while the loading screen is up.
        shell.FinishStartUp();
        using (shell.World.MakeCurrent())
            MessagePopupController.Open("TITLE_CHALLENGE_COMPLETE", "BODY_CHALLENGE_COMPLETE");
        shell.Game.WaitUntil(() => shell.Game.Find("OkButton") is not null, 120, "the message popup");
        // Pressed as soon as the button can be found, while the popup is still opening. The press
        // must be dropped, not carried out once the animation ends.
        shell.Game.Tap("OkButton");
        shell.Seconds(0.5f);
        Assert.True(shell.IsLoaded(MessagePopupController.SceneName), "a press during the opening animation closed the popup");

        shell.Game.Back();
        shell.Game.WaitUntil(() => !shell.IsLoaded(MessagePopupController.SceneName), 120, "the message popup to close");
        // The back key was used up by the popup, so it may not open the exit prompt as well.
        Assert.False(shell.IsLoaded(ScenesList.Exit));
    }

    [Fact]
    public void The_exit_prompt_closes_on_no_with_one_click()
    {
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();
        shell.Game.Back();
        shell.WaitUntilLoaded(ScenesList.Exit);
        shell.Seconds(0.5f);
        // Cleared after the prompt has opened, so that only the sounds of the "no" press are
        // counted.
        shell.Game.Runtime.Audio.ClearRecords();

        shell.Game.Tap("QuitGameNoButton");
        shell.Game.WaitUntil(() => !shell.IsLoaded(ScenesList.Exit), 120, "the exit prompt to close");
        Assert.False(shell.World.IsQuitting);
        Assert.Single(shell.Game.Runtime.Audio.Records, r => r.ClipName == AudioMono.ButtonClickTrack && r.Kind == AudioEventKind.Played);
    }

    // Both ways out of the details popup go through its closing animation, then close it with one click and
    // give the list its bottom bar and its taps back.
    [Theory]
    [InlineData("ExitButton")]
    [InlineData("CancelButton")]
    public void The_details_popup_closes_on_its_close_and_cancel_buttons_with_one_click(string button)
    {
        // The callback adds the challenge manager with its catalogue to the world; the details
        // popup needs a loaded challenge from it.
        using var shell = new ShellGame(_server, () =>
            new GameObject(nameof(ChallengeMono)).AddComponent<ChallengeMono>().m_databaseObjects.Add(ChallengeMono.CatalogName));
        shell.FinishStartUp();
        using (shell.World.MakeCurrent())
        {
            var challenges = ChallengeMono.Manager!;
            challenges.loadedChallenge = challenges.LoadedChallenges.First();
            // Set by hand, because the popup is opened here without tapping a list item. Closing
            // has to clear it again, or the list would go on ignoring taps.
            ChallengeItem.isLoading = true;
            shell.Scenes.OpenChallengeDetails();
        }
        shell.WaitUntilLoaded(ScenesList.ChallengeDetailsPopup);
        shell.Seconds(1);
        // One tab button tells whether the whole bottom bar is shown. It is found while inactive,
        // since the open popup hides the bar.
        var bar = shell.World.Find(NavigationPanelScene.TabButtonName(ActiveNavTab.Shop), includeInactive: true)!;
        Assert.False(bar.ActiveInHierarchy);
        shell.Game.Runtime.Audio.ClearRecords();

        shell.Game.Tap(button);
        shell.Game.WaitUntil(() => !shell.IsLoaded(ScenesList.ChallengeDetailsPopup), 120, "the details popup to close");
        // The bar and the flag are checked two frames after the popup's scene has gone.
        shell.Game.Step(2);

        Assert.True(bar.ActiveInHierarchy);
        Assert.False(ChallengeItem.isLoading);
        Assert.Single(shell.Game.Runtime.Audio.Records, r => r.ClipName == AudioMono.ButtonClickTrack && r.Kind == AudioEventKind.Played);
    }

    /// <summary>
    /// Null registers no sources at all, which counts as past the start. Index 3 still offers to
    /// quit the game and 4 offers to leave the challenge, so the limit lies between them.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void While_plating_the_exit_prompt_offers_to_leave_the_challenge_once_the_tutorial_is_past_its_start(int? tutorialIndex, bool leaveChallenge)
    {
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();
        if (tutorialIndex is { } index)
            shell.World.SetService<IShellSources>(new ShellSourcesDouble { TutorialProgressIndex = index });
        // The plating screen is not built yet; opening it under its name is enough to make it the current scene.
        shell.Scenes.OpenScene(ScenesList.PlatingScene, true, false, false);
        shell.Game.Step(2);

        shell.Game.Back();
        shell.WaitUntilLoaded(ScenesList.Exit);
        // Both faces are checked, so that exactly one of them is active.
        Assert.Equal(leaveChallenge, shell.World.Find("QuitChallengeDisplay", includeInactive: true)!.ActiveSelf);
        Assert.Equal(!leaveChallenge, shell.World.Find("QuitGameDisplay", includeInactive: true)!.ActiveSelf);
    }
}
