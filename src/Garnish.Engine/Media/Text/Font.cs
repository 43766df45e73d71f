using Garnish.Engine.Services.Logging;
using SkiaSharp;

namespace Garnish.Engine.Media.Text;

/// <summary>A typeface loaded from TrueType bytes. Sizes are chosen when text is laid out, not here.</summary>
public sealed class Font : IDisposable
{
    private Font(string name, SKTypeface typeface)
    {
        Name = name;
        Typeface = typeface;
    }

    /// <summary>The name the font was loaded under.</summary>
    public string Name { get; }

    /// <summary>The family name stored in the font file.</summary>
    public string FamilyName => Typeface.FamilyName;

    internal SKTypeface Typeface { get; }

    /// <summary>
    /// Loads TrueType (or OpenType) bytes. Missing or unreadable bytes log an error naming the font
    /// and give null; <see cref="FontLibrary"/> then falls back to its default face.
    /// </summary>
    public static Font? FromTtf(string name, byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Log.Error($"Font '{name}' is missing");
            return null;
        }
        using var data = SKData.CreateCopy(bytes);
        var typeface = SKTypeface.FromData(data);
        if (typeface is null || typeface.GlyphCount == 0)
        {
            typeface?.Dispose();
            Log.Error($"Font '{name}' cannot be read as a TrueType font");
            return null;
        }
        return new Font(name, typeface);
    }

    /// <summary>The rasteriser's own default face: what is left when no font could be loaded.</summary>
    internal static Font SystemDefault(string name) => new(name, SKTypeface.Default);

    /// <summary>Releases the typeface.</summary>
    public void Dispose() => Typeface.Dispose();
}
