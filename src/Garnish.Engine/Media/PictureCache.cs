using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Media;

/// <summary>
/// Pictures by name, and their textures on one graphics device. Textures are uploaded the first time
/// a picture is drawn and destroyed on release, so pictures that are loaded but never shown cost no
/// device memory; once uploaded, a picture that can be decoded again lets its pixels go. A name asked
/// for but never loaded logs one error and gives a placeholder.
/// </summary>
public sealed class PictureCache : IDisposable
{
    private readonly IGraphicsDevice _device;
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, TextureHandle> _textures = new(ReferenceEqualityComparer.Instance);
    private TextureHandle _placeholderTexture;

    /// <summary>A cache uploading to <paramref name="device"/>.</summary>
    public PictureCache(IGraphicsDevice device) => _device = device;

    /// <summary>Number of pictures held, placeholders included.</summary>
    public int Count => _pictures.Count;

    /// <summary>The pictures held by name and those with a texture on the device.</summary>
    public IEnumerable<Picture> Pictures => _pictures.Values.Concat(_textures.Keys);

    /// <summary>Number of textures currently on the device.</summary>
    public int TextureCount => _textures.Count + (_placeholderTexture.IsValid ? 1 : 0);

    /// <summary>Decodes <paramref name="bytes"/> (null when the source had none) and keeps the result under <paramref name="name"/>.</summary>
    public Picture Load(string name, byte[]? bytes)
    {
        var picture = Picture.Decode(name, bytes);
        Add(picture);
        return picture;
    }

    /// <summary>Keeps <paramref name="picture"/> under its name, releasing a picture it replaces.</summary>
    public void Add(Picture picture)
    {
        if (_pictures.TryGetValue(picture.Name, out var old) && !ReferenceEquals(old, picture))
            DestroyTexture(old);
        _pictures[picture.Name] = picture;
    }

    /// <summary>True when a picture (or placeholder) is held under <paramref name="name"/>.</summary>
    public bool Contains(string name) => _pictures.ContainsKey(name);

    /// <summary>The picture held under <paramref name="name"/>; a missing one logs an error once and gives a placeholder.</summary>
    public Picture Get(string name)
    {
        if (_pictures.TryGetValue(name, out var picture))
            return picture;
        Log.Error($"Picture '{name}' is not loaded; drawing a placeholder");
        picture = Picture.Placeholder(name);
        _pictures[name] = picture;
        return picture;
    }

    /// <summary>
    /// The texture of <paramref name="picture"/>, uploading it on first use; an invalid handle, to be drawn as
    /// nothing, while the picture is still being decoded. Placeholders share one texture.
    /// </summary>
    public TextureHandle GetTexture(Picture picture)
    {
        if (!picture.IsDecoded && !_textures.ContainsKey(picture))
        {
            picture.StartDecoding();
            return default;
        }
        if (picture.IsPlaceholder)
        {
            if (!_placeholderTexture.IsValid)
                _placeholderTexture = _device.CreateTexture(picture.Width, picture.Height, picture.Rgba);
            return _placeholderTexture;
        }
        if (!_textures.TryGetValue(picture, out var texture))
        {
            texture = _device.CreateTexture(picture.Width, picture.Height, picture.PixelsToUpload);
            _textures[picture] = texture;
            picture.ReleasePixels();
        }
        return texture;
    }

    /// <summary>Forgets the picture under <paramref name="name"/> and destroys its texture.</summary>
    public void Release(string name)
    {
        if (_pictures.Remove(name, out var picture))
            DestroyTexture(picture);
    }

    /// <summary>Destroys every texture but keeps the pictures; they upload again when next drawn.</summary>
    public void ReleaseTextures()
    {
        foreach (var texture in _textures.Values)
            _device.DestroyTexture(texture);
        _textures.Clear();
        if (_placeholderTexture.IsValid)
            _device.DestroyTexture(_placeholderTexture);
        _placeholderTexture = default;
    }

    /// <summary>Destroys every texture and forgets every picture.</summary>
    public void Dispose()
    {
        ReleaseTextures();
        _pictures.Clear();
    }

    private void DestroyTexture(Picture picture)
    {
        if (_textures.Remove(picture, out var texture))
            _device.DestroyTexture(texture);
    }
}
