namespace Garnish.Engine.Services.Localising;

/// <summary>A language the game has terms for: its display name ("English") and its code ("en").</summary>
public sealed record Language(string Name, string Code);
