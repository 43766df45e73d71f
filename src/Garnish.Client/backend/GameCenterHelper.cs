using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Backend;

/// <summary>The other phone platform's games service: only its preference exists on the desktop.</summary>
public static class GameCenterHelper
{
    public const string LoggedInKey = "GCLoggedIn";

    /// <summary>Nothing to set up on the desktop.</summary>
    public static void Initialize()
    {
    }

    public static void SetLoggedIn(bool isLoggedIn)
    {
        if (World.Current?.GetService<Preferences>() is not { } prefs)
            return;
        prefs.SetInt(LoggedInKey, isLoggedIn ? 1 : 0);
        prefs.Save();
    }

    public static bool CanAutoLogIn() => World.Current?.GetService<Preferences>()?.GetInt(LoggedInKey) == 1;
}
