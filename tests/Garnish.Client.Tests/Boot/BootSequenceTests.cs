/*
 * Boots the game against a loopback version server and follows the version check to its outcome:
 * the loading screen with one backend start, or the no-connection popup with none. A test sets the
 * server's status and body before it creates BootGame, because the check runs during boot.
 * WaitForCheck then steps frames until startupConnect leaves None, and scene loads need some
 * frames more. Retries go through AppVersion.HasChecked and ConnectionChecker.
 */
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Boot;

[Collection(ManagerRegistryCollection.Name)]
public sealed class BootSequenceTests : IDisposable
{
    private readonly VersionServerDouble _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_matching_build_opens_the_loading_screen_over_the_challenge_tab_and_starts_the_backend_once()
    {
        using var boot = new BootGame(_server.ServerUrl);
        boot.WaitForCheck();

        Assert.Equal(AppVersionCheck.Match, boot.Registry.startupConnect);
        Assert.Equal("/fn/getValidVersions", _server.LastPath);
        boot.Game.WaitUntil(() => boot.IsLoaded(ScenesList.ChallengeScene) && boot.IsLoaded(ScenesList.NavigationUiPanel), 300, "the challenge tab");
        Assert.True(boot.IsLoaded(ScenesList.LoadingScreen));
        Assert.False(boot.Scenes.m_coverScreen!.ActiveSelf);
        Assert.Equal(ScenesList.ChallengeScene, boot.Scenes.CurrentScene);
        Assert.Equal(1, boot.Backend.Starts);
        // The backend has started but its cloud save has not loaded, and pre-init waits for that;
        // two frames after the flag is set, both preload and pre-init are done.
        Assert.False(boot.Registry.PreInitIsDone);

        boot.Backend.cloudSaveIsLoaded = true;
        boot.Game.Step(2);

        Assert.True(boot.Registry.preloadIsDone);
        Assert.True(boot.Registry.PreInitIsDone);
    }

    /// <summary>
    /// Status 200 with an empty list or unreadable text still counts as an answer, one that admits
    /// no build, so it gives Mismatch. The 500 case carries the same "[]" body and gives
    /// NoConnection, which shows that the status is judged before the body.
    /// </summary>
    [Theory]
    [InlineData(200, """[{"version":"a","buildMin":0,"buildMax":0},{"version":"b","buildMin":1,"buildMax":4}]""", AppVersionCheck.Match)]
    [InlineData(200, """{"k1":{"buildMin":5,"buildMax":9}}""", AppVersionCheck.Mismatch)]
    [InlineData(200, "[]", AppVersionCheck.Mismatch)]
    [InlineData(200, "not json", AppVersionCheck.Mismatch)]
    [InlineData(500, "[]", AppVersionCheck.NoConnection)]
    public void The_answer_decides_between_playing_the_update_face_and_the_no_connection_face(int status, string body, AppVersionCheck expected)
    {
        _server.Status = status;
        _server.Body = body;
        using var boot = new BootGame(_server.ServerUrl);
        boot.WaitForCheck();
        boot.Game.Step(10);

        Assert.Equal(expected, boot.Registry.startupConnect);
        var playing = expected == AppVersionCheck.Match;
        Assert.Equal(!playing, boot.IsLoaded(ScenesList.NoConnectionPopup));
        // The popup opens for both failures, and this flag tells its two faces apart: false for
        // Mismatch, true for NoConnection. It is true after a Match as well, so it says nothing
        // unless the popup is up.
        Assert.Equal(expected != AppVersionCheck.Mismatch, AppVersion.Manager!.IsConnectIssue);
        Assert.Equal(playing, boot.IsLoaded(ScenesList.LoadingScreen));
        Assert.Equal(playing ? 1 : 0, boot.Backend.Starts);
    }

    [Fact]
    public void Without_a_connection_the_cover_stays_and_the_retry_starts_the_backend_once_it_matches()
    {
        _server.Status = 503;
        using var boot = new BootGame(_server.ServerUrl);
        boot.WaitForCheck();
        boot.Game.Step(10);

        Assert.Equal(AppVersionCheck.NoConnection, boot.Registry.startupConnect);
        Assert.True(boot.Scenes.m_coverScreen!.ActiveSelf);
        Assert.Equal(0, boot.Backend.Starts);
        Assert.True(Log.Contains("CheckAppStatus: HTTP 503"));

        // Asked again without the popup clearing the flag: no second check.
        boot.Registry.ConnectionChecker();
        // A second check would need frames to run and time to reach the listener, so the request
        // count is read after 30 frames rather than at once.
        boot.Game.Step(30);
        Assert.Equal(1, _server.Requests);

        // The server must answer 200 before the flag is cleared and the check asked for again. The
        // body is still the double's default range, 0 to 99.
        _server.Status = 200;
        AppVersion.Manager!.HasChecked = false;
        boot.Registry.ConnectionChecker();
        // WaitForCheck would return at once here, since startupConnect still holds NoConnection
        // from the first check; the wait has to name the new value.
        boot.Game.WaitUntil(() => boot.Registry.startupConnect == AppVersionCheck.Match, 600, "the second check");
        boot.Game.WaitUntil(() => boot.IsLoaded(ScenesList.LoadingScreen), 300, "the loading screen");
        boot.Game.Step(5);

        Assert.False(boot.Scenes.m_coverScreen.ActiveSelf);
        Assert.Equal(1, boot.Backend.Starts);
    }

    [Fact]
    public void A_retry_after_the_backend_failed_to_start_starts_it_again_under_the_loading_screen_already_up()
    {
        using var boot = new BootGame(_server.ServerUrl);
        boot.Game.WaitUntil(() => boot.IsLoaded(ScenesList.ChallengeScene) && boot.IsLoaded(ScenesList.NavigationUiPanel), 300, "the challenge tab");
        Assert.Equal(1, boot.Backend.Starts);

        // The backend could not sign in: the no-connection popup's retry clears the check and asks again.
        AppVersion.Manager!.HasChecked = false;
        boot.Registry.ConnectionChecker();
        // The first check already left Match in startupConnect, so the second start is what shows
        // that the retry went through.
        boot.Game.WaitUntil(() => boot.Backend.Starts == 2, 600, "the second start");
        // Gives a wrongly repeated scene load two seconds' worth of frames to finish, so that the
        // Single below would find a second ChallengeScene.
        boot.Game.Step(120);

        Assert.Equal(2, _server.Requests);
        Assert.True(boot.IsLoaded(ScenesList.LoadingScreen));
        Assert.True(boot.IsLoaded(ScenesList.ChallengeScene));
        Assert.True(boot.IsLoaded(ScenesList.NavigationUiPanel));
        Assert.Single(boot.World.Scenes.LoadedScenes, scene => scene.Name == nameof(ScenesList.ChallengeScene));
    }

    [Fact]
    public void A_run_without_a_backend_address_stops_at_the_no_connection_popup()
    {
        // With a null address BootGame sets no BackendEndpoints service, and the check ends in
        // NoConnection without a request.
        using var boot = new BootGame(serverUrl: null);
        boot.WaitForCheck();
        boot.Game.Step(10);

        Assert.Equal(AppVersionCheck.NoConnection, boot.Registry.startupConnect);
        Assert.True(boot.IsLoaded(ScenesList.NoConnectionPopup));
        Assert.True(Log.Contains("CheckAppStatus: this run has no backend address"));
    }

    [Fact]
    public void After_quit_the_boot_scene_managers_are_gone_while_the_plain_ones_still_answer()
    {
        using var boot = new BootGame(_server.ServerUrl);
        // Taken before the quit, so that the last assert can show the same instance still answers
        // afterwards.
        var storage = DataStorage.Manager;

        boot.World.Quit();

        Assert.Null(SceneMono.Manager);
        Assert.Null(UpdateMono.Manager);
        Assert.True(Log.Contains(LogLevel.Error, "[MonoManager] Instance 'SceneMono' already destroyed. Returning null."));
        Assert.NotNull(AppVersion.Manager);
        Assert.Same(storage, DataStorage.Manager);
    }

    [Fact]
    public void A_second_version_manager_registered_later_does_not_replace_the_one_the_boot_made()
    {
        using var boot = new BootGame(_server.ServerUrl);
        var first = AppVersion.Manager;

        // The build text "999" differs from the booted one, so the build version read below also
        // tells which of the two managers answers.
        boot.Registry.RegisterManager(new AppVersion("999"));

        Assert.Same(first, AppVersion.Manager);
        Assert.NotEqual("999", first!.GetBuildVersion());
    }
}
