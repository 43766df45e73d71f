namespace Garnish.Engine.Bundles;

/// <summary>One entry of a bundle's table of contents: where its bytes are and what describes them.</summary>
/// <param name="Name">Entry name, unique per kind within a bundle; compared exactly.</param>
/// <param name="Kind">What the bytes are.</param>
/// <param name="Offset">Start of the bytes from the start of the file.</param>
/// <param name="Length">Number of bytes (0 for atlas entries).</param>
/// <param name="Hash">SHA-256 of the bytes, checked on every load.</param>
/// <param name="Metadata">Key/value pairs of the entry (pivot, pixels per unit, loop flag, ...).</param>
public sealed record BundleEntry(
    string Name,
    BundleEntryKind Kind,
    long Offset,
    long Length,
    byte[] Hash,
    IReadOnlyDictionary<string, string> Metadata)
{
    /// <summary>A metadata value, or <paramref name="fallback"/> when the entry has none under that key.</summary>
    public string Meta(string key, string fallback = "") => Metadata.TryGetValue(key, out var value) ? value : fallback;

    /// <summary>A metadata value read as an invariant-culture number, or <paramref name="fallback"/>.</summary>
    public float MetaFloat(string key, float fallback) =>
        Metadata.TryGetValue(key, out var value)
        && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var number)
            ? number
            : fallback;
}
