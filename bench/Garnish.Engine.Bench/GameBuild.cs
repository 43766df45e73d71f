namespace Garnish.Engine.Bench;

/// <summary>A build of the game the game cases run: this checkout's, or a baseline to compare it with.</summary>
/// <param name="Game">Its Garnish.dll.</param>
/// <param name="Suffix">Appended to a case's name for this build's figures ("" for this checkout's).</param>
public sealed record GameBuild(string Game, string Suffix)
{
    /// <summary>Suffix of the baseline build's figures.</summary>
    public const string BaselineSuffix = "@baseline";

    public string Label => Suffix.Length == 0 ? "this build" : "baseline";

    /// <summary>Said after a figure's description.</summary>
    public string Note => Suffix.Length == 0 ? "" : $", baseline build {Game}";
}
