using Garnish.Engine.Objects;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>
/// The backend environment of this run. The address comes from the world's <see cref="BackendEndpoints"/>
/// (the server given with --backend, or the one started inside the game), so the storage bucket and the
/// function base URL always name the same server.
/// </summary>
public static class FirebaseHelper
{
    public static BackendApp? app;
    public static string storageBucket = "";
    public static string cfBaseUrl = "";

    // The cached app belongs to the world that made it; a new world (a restart, a test) gets its own.
    private static World? m_appWorld;

    /// <summary>The backend app of the current world, made on the first call; null (with an error line) without endpoints.</summary>
    public static BackendApp? Init()
    {
        var world = World.Current;
        if (app is not null && m_appWorld == world)
            return app;
        if (world?.GetService<BackendEndpoints>() is not { IsReady: true } endpoints)
        {
            Log.Error("FirebaseHelper.Init: no backend address is known in this world");
            return null;
        }
        var dataFolder = (world.GetService<AppPaths>() ?? AppPaths.FromEnvironment()).DataFolder;
        app = new BackendApp(endpoints, world.MainThread, dataFolder);
        m_appWorld = world;
        storageBucket = "gs://" + endpoints.ServerUrl.Authority;
        cfBaseUrl = endpoints.FunctionBaseUrl;
        return app;
    }

    /// <summary>Signs the current backend user out, if there is one.</summary>
    public static void SignOut()
    {
        if (app?.CurrentUser is not null)
            app.SignOut();
    }

    /// <summary>The voting entries' function for one schedule; the id is escaped so that no character of it changes the query.</summary>
    public static string GetEntriesForVotingUrl(string challengeId) =>
        cfBaseUrl + "getEntriesForVoting?challengeId=" + Uri.EscapeDataString(challengeId);
}
