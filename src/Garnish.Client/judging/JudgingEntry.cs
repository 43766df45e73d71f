using Garnish.Engine.Media;

namespace Garnish.Client.Judging;

/// <summary>One plate of the voting screen; a bot plate has no id and version 0.</summary>
public sealed class JudgingEntry
{
    public string id = "";
    public Sprite? playerImage;
    public string playerName = "";
    public Sprite? submittedEntry;
    public float rating;
    public bool liked;
    public int version;

    /// <summary>The author's user id, for the wall; empty for a bot.</summary>
    public string userId = "";
}
