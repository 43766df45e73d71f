using Garnish.Server.Http;

namespace Garnish.Server.Tree;

/// <summary>A validated database path: segments joined by "/", the empty text being the root.</summary>
internal static class TreePath
{
    public const int MaxDepth = 32;
    public const int MaxKeyLength = 768;

    public static string[] Split(string path) => path.Length == 0 ? [] : path.Split('/');

    /// <summary>Normalises a path from a URL; refuses segments that could not be database keys.</summary>
    public static string Parse(string? raw)
    {
        var segments = (raw ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length > MaxDepth)
            throw ApiException.BadRequest($"path deeper than {MaxDepth} segments");
        foreach (var segment in segments)
            ValidateKey(segment);
        return string.Join('/', segments);
    }

    /// <summary>A path relative to another (an update's key): segments joined by "/", each a key, none empty.</summary>
    public static string ParseRelative(string raw)
    {
        var segments = raw.Split('/');
        if (segments.Length > MaxDepth)
            throw ApiException.BadRequest($"path deeper than {MaxDepth} segments");
        foreach (var segment in segments)
            ValidateKey(segment);
        return raw;
    }

    public static void ValidateKey(string key)
    {
        if (key.Length == 0 || key.Length > MaxKeyLength)
            throw ApiException.BadRequest("a key must be 1 to 768 characters");
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(c))
                throw ApiException.BadRequest($"key \"{key}\" holds a character that keys cannot hold (. $ # [ ] / or control)");
        }
    }

    public static string Join(string parent, string child) => parent.Length == 0 ? child : parent + "/" + child;

    public static string Parent(string path)
    {
        var cut = path.LastIndexOf('/');
        return cut < 0 ? "" : path[..cut];
    }

    public static string Name(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>True when one path lies inside the other (or they are equal): a change at one touches the other.</summary>
    public static bool Overlaps(string a, string b)
        => a.Length == 0 || b.Length == 0 || IsWithin(a, b) || IsWithin(b, a);

    /// <summary>Orders paths segment by segment, so every path is followed at once by the paths below it.</summary>
    public static readonly IComparer<string> SegmentOrder = Comparer<string>.Create(static (a, b) =>
    {
        int common = Math.Min(a.Length, b.Length);
        for (int i = 0; i < common; i++)
        {
            if (a[i] == b[i])
                continue;
            // The separator sorts before every character a key may hold.
            return a[i] == '/' ? -1 : b[i] == '/' ? 1 : a[i].CompareTo(b[i]);
        }
        return a.Length.CompareTo(b.Length);
    });

    /// <summary>Orders texts by their UTF-8 bytes, that is by code point, as both databases compare keys
    /// (ordinal order differs for characters beyond U+FFFF); null first.</summary>
    public static readonly IComparer<string?> ByteOrder = Comparer<string?>.Create(static (a, b) =>
    {
        if (a is null || b is null)
            return a is null ? b is null ? 0 : -1 : 1;
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            var x = CodePoint(a, i);
            var y = CodePoint(b, j);
            if (x != y)
                return x.CompareTo(y);
            i += x > 0xFFFF ? 2 : 1;
            j += y > 0xFFFF ? 2 : 1;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    });

    private static int CodePoint(string text, int i)
        => char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];

    /// <summary>True when <paramref name="path"/> equals <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsWithin(string path, string ancestor)
        => ancestor.Length == 0 || path == ancestor || (path.Length > ancestor.Length && path.StartsWith(ancestor, StringComparison.Ordinal) && path[ancestor.Length] == '/');

    /// <summary>Every proper ancestor that is not the root, nearest last.</summary>
    public static IEnumerable<string> Ancestors(string path)
    {
        for (var cut = path.IndexOf('/'); cut > 0; cut = path.IndexOf('/', cut + 1))
            yield return path[..cut];
    }
}
