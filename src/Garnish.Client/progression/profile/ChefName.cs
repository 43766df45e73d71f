using System.Text;

namespace Garnish.Client.Progression.Profile;

/// <summary>
/// A chef name as it is saved and shown to other players: trimmed, without control characters (which
/// could break a line or hide text on another player's screen), and at most <see cref="MaxLength"/> letters.
/// </summary>
public static class ChefName
{
    public const int MaxLength = 20;

    /// <summary>The name to keep, or null when <paramref name="input"/> leaves nothing to show.</summary>
    public static string? Clean(string? input)
    {
        if (input is null)
            return null;
        var kept = new StringBuilder(input.Length);
        foreach (var c in input)
            if (!char.IsControl(c) && c is not '\u200B' and not '\u200E' and not '\u200F' and not '\u202A' and not '\u202B' and not '\u202C' and not '\u202D' and not '\u202E')
                kept.Append(c);
        var name = kept.ToString().Trim();
        if (name.Length == 0)
            return null;
        // Cut on whole characters so a surrogate pair is never split.
        var info = new System.Globalization.StringInfo(name);
        return info.LengthInTextElements <= MaxLength ? name : info.SubstringByTextElements(0, MaxLength).TrimEnd();
    }
}
