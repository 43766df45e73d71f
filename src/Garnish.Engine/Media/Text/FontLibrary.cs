using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Media.Text;

/// <summary>
/// Fonts by name. A name that was never loaded (or failed to load) logs one error and falls back to
/// the default font: the first font loaded. With no font loaded at all the default is the
/// rasteriser's own face, which has no glyphs in a build without system fonts: text then shows as
/// hollow boxes rather than vanishing.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private Font? _first;
    private Font? _systemDefault;

    /// <summary>The font used for any name that is missing.</summary>
    public Font Default => _first ?? (_systemDefault ??= Font.SystemDefault("default"));

    /// <summary>Loads TrueType bytes under <paramref name="name"/>; null (and an error) when they cannot be read.</summary>
    public Font? Load(string name, byte[]? bytes)
    {
        var font = Font.FromTtf(name, bytes);
        if (font is not null)
            Add(font);
        return font;
    }

    /// <summary>Keeps <paramref name="font"/> under its name.</summary>
    public void Add(Font font)
    {
        _fonts[font.Name] = font;
        _first ??= font;
    }

    /// <summary>True when a font of that name is loaded.</summary>
    public bool Contains(string name) => _fonts.ContainsKey(name);

    /// <summary>The font of that name, or the default with an error (once per name) when it is missing.</summary>
    public Font Get(string name)
    {
        if (_fonts.TryGetValue(name, out var font))
            return font;
        var fallback = Default;
        if (_reportedMissing.Add(name))
            Log.Error($"Font '{name}' is not loaded; using '{fallback.Name}'");
        return fallback;
    }

    /// <summary>Releases every font.</summary>
    public void Dispose()
    {
        foreach (var font in _fonts.Values)
            font.Dispose();
        _fonts.Clear();
        _first = null;
    }
}
