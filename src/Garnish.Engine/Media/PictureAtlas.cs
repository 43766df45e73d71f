using System.Numerics;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Media;

/// <summary>A picture holding many named sub-pictures (atlas entries), each a <see cref="Sprite"/>.</summary>
public sealed class PictureAtlas
{
    private readonly Dictionary<string, Sprite> _entries = new(StringComparer.Ordinal);

    /// <summary>An atlas over <paramref name="picture"/>, with no entries yet.</summary>
    public PictureAtlas(string name, Picture picture)
    {
        Name = name;
        Picture = picture;
    }

    /// <summary>The atlas's name, used in log lines.</summary>
    public string Name { get; }

    /// <summary>The picture the entries cut from.</summary>
    public Picture Picture { get; }

    /// <summary>The entry names, in the order they were added.</summary>
    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>
    /// Adds an entry. A rectangle reaching outside the picture is refused with an error: drawing it
    /// would sample pixels that are not there.
    /// </summary>
    public bool Add(string name, RectF source, Vector2 pivot, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        if (source.X < 0 || source.Y < 0 || source.Width <= 0 || source.Height <= 0
            || source.Right > Picture.Width || source.Bottom > Picture.Height || pixelsPerUnit <= 0)
        {
            Log.Error($"Atlas '{Name}': entry '{name}' {source} does not fit the {Picture.Width} x {Picture.Height} picture or has no size; refused");
            return false;
        }
        _entries[name] = new Sprite(name, Picture, source, pivot, pixelsPerUnit);
        return true;
    }

    /// <summary>True when the atlas has an entry of that name.</summary>
    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>The entry of that name; a missing one logs an error naming it and gives a placeholder sprite.</summary>
    public Sprite Get(string name)
    {
        if (_entries.TryGetValue(name, out var sprite))
            return sprite;
        Log.Error($"Atlas '{Name}' has no entry '{name}'; drawing a placeholder");
        return Sprite.Whole(Picture.Placeholder(name));
    }
}
