using Garnish.Engine.Objects;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>The games-account service of this build and the preference that remembers a sign-in with it.</summary>
public static class GPGHelper
{
    public const string LoggedInKey = "GPGLoggedIn";

    public static bool isInitialized;

    /// <summary>The games service: the server's account credential behind the sign-in dialog.</summary>
    public static GamesAccountService service = new();

    public static void Initialize()
    {
        if (!isInitialized)
        {
            Log.Info("GPGHelper: games service set up to request a server authentication code");
            isInitialized = true;
        }
        if (CanAutoLogIn())
            service.AuthenticateSilently();
    }

    public static void SetLoggedIn(bool isLoggedIn)
    {
        if (Prefs is not { } prefs)
            return;
        prefs.SetInt(LoggedInKey, isLoggedIn ? 1 : 0);
        prefs.Save();
    }

    public static bool CanAutoLogIn() => Prefs?.GetInt(LoggedInKey) == 1;

    private static Preferences? Prefs => World.Current?.GetService<Preferences>();
}
