namespace Garnish.Engine.Services.Localising;

/// <summary>
/// A language the game has terms for: its name ("French"), its code ("fr") and the name it has in itself
/// ("Français"), which a language choice shows; without one the name stands in.
/// </summary>
public sealed record Language(string Name, string Code, string? NativeName = null)
{
    /// <summary>The name to show the language under.</summary>
    public string OwnName => string.IsNullOrWhiteSpace(NativeName) ? Name : NativeName;
}
