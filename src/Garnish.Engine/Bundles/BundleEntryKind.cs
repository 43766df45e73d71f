namespace Garnish.Engine.Bundles;

/// <summary>What an entry of a content bundle holds. The numbers are stored in bundle files: never renumber.</summary>
public enum BundleEntryKind : byte
{
    /// <summary>A catalog in its JSON import form (UTF-8 text).</summary>
    Catalog = 1,

    /// <summary>PNG bytes; metadata "pivotX", "pivotY", "pixelsPerUnit", "width", "height".</summary>
    Picture = 2,

    /// <summary>
    /// A named rectangle of an atlas picture. No bytes of its own; metadata "atlas" (the picture entry),
    /// "x", "y", "width", "height" in pixels from the top left, "pivotX", "pivotY", "pixelsPerUnit".
    /// </summary>
    AtlasEntry = 3,

    /// <summary>A template object: JSON text describing an object tree.</summary>
    Template = 4,

    /// <summary>A 16-bit PCM WAV file; metadata "loop" = "true" for clips meant to loop.</summary>
    Sound = 5,

    /// <summary>TrueType font bytes; metadata "family" and "weight".</summary>
    Font = 6,

    /// <summary>Any other UTF-8 text (term tables, language lists).</summary>
    Text = 7,
}
