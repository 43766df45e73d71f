/*
 * Starts the game against a backend that gives one unchanging answer and waits for the popup scene
 * to load. With 503 the health check itself fails; with 200 that check passes, but the same body
 * then comes back for the sign-in and is rejected as malformed.
 */
using Garnish.Client.Core;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Backend;

/// <summary>A backend that answers the version check but cannot start: the player is told and can retry, instead of a loading screen that never ends.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class StartUpFailureTests
{
    [Theory]
    [InlineData(503, "{\"error\": \"down for maintenance\"}", "Could not resolve all Firebase dependencies")]
    [InlineData(200, "{\"status\": \"ok\"}", "AnonymousAuth: SignInAnonymouslyAsync encountered an error: the sign-in answer is malformed")]
    public void A_failed_health_check_or_sign_in_opens_the_no_connection_popup(int status, string body, string logged)
    {
        using var scripted = new ScriptedServer(status, body);
        using var game = new BackendWorld(scripted.Url);
        game.Run(() =>
        {
            // The test only asks whether a scene of this name was loaded, so the registered
            // callback returns null.
            game.World.Scenes.Register(nameof(ScenesList.NoConnectionPopup), _ => null);
            new GameObject(nameof(SceneMono)).AddComponent<SceneMono>();
        });
        game.Frame();

        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.World.Scenes.IsSceneLoaded(nameof(ScenesList.NoConnectionPopup)), "the no-connection popup");

        // This asks the process-wide log because the level counts here; ThreadLog.Contains looks
        // at the message alone.
        Assert.True(Log.Contains(LogLevel.Error, logged));
        Assert.False(game.Backend.IsLoaded);
    }
}
