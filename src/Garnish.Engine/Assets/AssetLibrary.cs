using System.Numerics;
using Garnish.Engine.Audio;
using Garnish.Engine.Bundles;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Templates;

namespace Garnish.Engine.Assets;

/// <summary>
/// Turns the entries of open content bundles into engine assets: sprites (pictures and atlas entries),
/// fonts, sound clips and templates, each loaded once and cached by name. A name that no open bundle
/// holds logs one error naming it and yields a placeholder (sprites), the default font, or nothing.
/// Templates that name assets are resolved through this library.
/// </summary>
public sealed class AssetLibrary : ITemplateAssetResolver, IDisposable
{
    private readonly List<ContentBundle> _bundles = new();
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, AudioClip?> _clips = new();
    private readonly Dictionary<string, Template?> _templates = new();
    private readonly HashSet<string> _reported = new();

    public AssetLibrary(FontLibrary fonts) => Fonts = fonts;

    public FontLibrary Fonts { get; }

    /// <summary>
    /// When set, pictures whose entries give their size are decoded on worker threads, so that building a
    /// screen full of them does not hold its frame; each is drawn from the frame its pixels are ready.
    /// </summary>
    public bool DecodeInBackground { get; set; }
    public IReadOnlyList<ContentBundle> Bundles => _bundles;

    /// <summary>Opens a bundle file and adds its entries; a missing or damaged file logs an error and returns false.</summary>
    public bool OpenBundle(string path)
    {
        try
        {
            var bundle = ContentBundle.Open(path);
            _bundles.Add(bundle);
            foreach (var e in bundle.Entries)
                if (e.Kind == BundleEntryKind.Font) Fonts.Load(e.Name, bundle.LoadBytes(e));
            return true;
        }
        catch (Exception e) when (e is IOException or BundleDamagedException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetLibrary] Cannot open content bundle '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Opens every "*.ab" file of a folder.</summary>
    public void OpenFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Error($"[AssetLibrary] Content folder '{folder}' does not exist");
            return;
        }
        foreach (var file in Directory.GetFiles(folder, "*.ab").Order(StringComparer.Ordinal)) OpenBundle(file);
    }

    /// <summary>The pictures behind the sprites loaded so far.</summary>
    public IEnumerable<Picture> LoadedPictures => _sprites.Values.Select(s => s.Picture);

    public bool HasSprite(string name) => _sprites.ContainsKey(name) || FindEntry(name, BundleEntryKind.Picture, BundleEntryKind.AtlasEntry) is not null;

    /// <summary>The sprite of a picture or atlas entry; a placeholder (and one error line) when none exists.</summary>
    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        var found = FindEntry(name, BundleEntryKind.Picture, BundleEntryKind.AtlasEntry);
        Sprite sprite;
        if (found is null)
        {
            ReportMissing("picture", name);
            sprite = Sprite.Whole(Picture.Placeholder(name));
        }
        else
        {
            var (bundle, entry) = found.Value;
            var width = (int)entry.MetaFloat("width", 0);
            var height = (int)entry.MetaFloat("height", 0);
            var picture = DecodeInBackground && entry.Kind == BundleEntryKind.Picture && width > 0 && height > 0
                ? Picture.DecodeInBackground(name, width, height, () => bundle.LoadBytes(entry))
                : Picture.Decode(name, () => bundle.LoadBytes(entry));
            var source = entry.Kind == BundleEntryKind.AtlasEntry
                ? new RectF(entry.MetaFloat("x", 0), entry.MetaFloat("y", 0), entry.MetaFloat("width", picture.Width), entry.MetaFloat("height", picture.Height))
                : new RectF(0, 0, picture.Width, picture.Height);
            sprite = new Sprite(name, picture, source,
                new Vector2(entry.MetaFloat("pivotX", 0.5f), entry.MetaFloat("pivotY", 0.5f)),
                entry.MetaFloat("pixelsPerUnit", Sprite.DefaultPixelsPerUnit));
        }
        return _sprites[name] = sprite;
    }

    /// <summary>The font of that name, or the default font (with one error line) when none was loaded.</summary>
    public Font GetFont(string name) => Fonts.Get(name);

    /// <summary>The sound clip of that name, or null (with one error line).</summary>
    public AudioClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var cached)) return cached;
        var found = FindEntry(name, BundleEntryKind.Sound);
        AudioClip? clip = null;
        if (found is null) ReportMissing("sound", name);
        else
        {
            var (bundle, entry) = found.Value;
            clip = new AudioClip(name, bundle.LoadBytes(entry), streamed: entry.Meta("streamed") == "true");
        }
        return _clips[name] = clip;
    }

    /// <summary>The template of that name, or null (with an error line) when missing or malformed.</summary>
    public Template? GetTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var cached)) return cached;
        Template? template = null;
        var text = LoadText(name, BundleEntryKind.Template);
        if (text is not null)
        {
            try { template = Template.Parse(text, name); }
            catch (TemplateException e) { Log.Error(e.Message); }
        }
        return _templates[name] = template;
    }

    /// <summary>The text of a catalog, template or text entry, or null (with one error line).</summary>
    public string? LoadText(string name, BundleEntryKind kind)
    {
        var found = FindEntry(name, kind);
        if (found is null)
        {
            ReportMissing(kind.ToString().ToLowerInvariant(), name);
            return null;
        }
        return found.Value.Bundle.LoadText(name, kind);
    }

    object? ITemplateAssetResolver.Resolve(Type assetType, string name) =>
        assetType == typeof(Sprite) ? GetSprite(name)
        : assetType == typeof(Font) ? GetFont(name)
        : assetType == typeof(AudioClip) ? GetClip(name)
        : assetType == typeof(Template) ? GetTemplate(name)
        : null;

    private (ContentBundle Bundle, BundleEntry Entry)? FindEntry(string name, params BundleEntryKind[] kinds)
    {
        foreach (var bundle in _bundles)
            foreach (var kind in kinds)
                if (bundle.Find(name, kind) is { } entry) return (bundle, entry);
        return null;
    }

    private void ReportMissing(string what, string name)
    {
        if (_reported.Add(what + ":" + name)) Log.Error($"[AssetLibrary] No {what} named '{name}' in the open content bundles");
    }

    public void Dispose()
    {
        foreach (var b in _bundles) b.Dispose();
        _bundles.Clear();
    }
}
