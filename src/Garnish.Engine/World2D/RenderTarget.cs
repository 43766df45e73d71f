using Garnish.Engine.Platform;

namespace Garnish.Engine.World2D;

/// <summary>
/// An off-screen texture a camera draws into instead of the screen. Anything that draws textures (a UI
/// image, say) shows it through <see cref="GetTexture"/>; the world draws before the canvases, so the
/// texture holds this frame's view by the time a canvas draws it.
/// </summary>
public sealed class RenderTarget(string name, int width, int height)
{
    private IGraphicsDevice? _device;
    private TextureHandle _texture;

    /// <summary>The name used in log lines.</summary>
    public string Name { get; } = name;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = Math.Max(1, width);

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = Math.Max(1, height);

    /// <summary>The target's texture on <paramref name="device"/>, created on first use.</summary>
    public TextureHandle GetTexture(IGraphicsDevice device)
    {
        if (_texture.IsValid && ReferenceEquals(_device, device)) return _texture;
        Release();
        _device = device;
        _texture = device.CreateRenderTarget(Width, Height);
        return _texture;
    }

    /// <summary>Changes the size; the texture is made again at the next use.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Release();
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Destroys the texture on its device; the next use creates it again.</summary>
    public void Release()
    {
        if (_texture.IsValid) _device?.DestroyRenderTarget(_texture);
        _texture = default;
        _device = null;
    }
}
