namespace Garnish.Engine.Bundles;

/// <summary>
/// A bundle file, or one entry of it, is not what the builder wrote: wrong magic or version, truncated,
/// a table that points outside the file, or bytes whose hash does not match.
/// </summary>
public sealed class BundleDamagedException : IOException
{
    /// <summary>Creates the exception for <paramref name="path"/>, naming the entry when one is at fault.</summary>
    public BundleDamagedException(string path, string? entryName, string reason)
        : base(entryName is null
            ? $"Content bundle '{path}' is damaged: {reason}. Rebuild the content."
            : $"Content bundle '{path}' entry '{entryName}' is damaged: {reason}. Rebuild the content.")
    {
        BundlePath = path;
        EntryName = entryName;
        Reason = reason;
    }

    /// <summary>The bundle file.</summary>
    public string BundlePath { get; }

    /// <summary>The damaged entry, or null when the file itself is damaged.</summary>
    public string? EntryName { get; }

    /// <summary>What was wrong, without the file name.</summary>
    public string Reason { get; }
}
