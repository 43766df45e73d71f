using System.Numerics;

namespace Garnish.Engine.Platform;

/// <summary>
/// What the engine needs from a drawing backend. Everything is in pixels of the current target,
/// Y down. Text is drawn by the engine as textured quads from its own glyph atlas, so a device
/// only knows textures, quads, filled shapes, clipping and render targets.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Size of the back buffer in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Bytes of pixels the device holds for textures and render targets, mipmaps and its own frame buffers included.</summary>
    long TextureBytes { get; }

    /// <summary>
    /// Creates a texture from tightly packed RGBA bytes (straight alpha). Without <paramref name="mipmaps"/> a
    /// texture suits only drawing at its own size (glyphs, fills made for their spot), takes a quarter less
    /// memory and can be updated a few rows at a time.
    /// </summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true);

    /// <summary>Replaces every pixel of a texture.</summary>
    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces <paramref name="rows"/> whole rows from <paramref name="top"/> of a texture made without mipmaps; <paramref name="rgba"/> holds just those rows.</summary>
    void UpdateTextureRows(TextureHandle texture, int top, int rows, ReadOnlySpan<byte> rgba);
    void DestroyTexture(TextureHandle texture);

    /// <summary>Creates an off-screen target; its colour texture can then be drawn like any texture.</summary>
    TextureHandle CreateRenderTarget(int width, int height);
    void DestroyRenderTarget(TextureHandle target);

    void BeginFrame(Color32 clear);
    void EndFrame();

    /// <summary>Redirects drawing into <paramref name="target"/> until <see cref="EndTarget"/>.</summary>
    void BeginTarget(TextureHandle target, Color32 clear);
    void EndTarget();

    /// <summary>
    /// Draws the <paramref name="source"/> pixels of a texture onto the quad whose corners are given
    /// clockwise from top-left. <paramref name="flash"/> (0..1) blends the texel colour towards
    /// <paramref name="flashColour"/> (white when not given) while keeping its alpha.
    /// </summary>
    void DrawQuad(TextureHandle texture, RectF source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color32 tint, float flash, Color32? flashColour = null);

    /// <summary>A filled rectangle with rounded corners (radius 0 = sharp).</summary>
    void FillRoundedRect(RectF rect, float radius, Color32 color);

    /// <summary>A filled circle, used for dots, badges and touch feedback.</summary>
    void FillCircle(Vector2 centre, float radius, Color32 color);

    /// <summary>Restricts drawing to <paramref name="rect"/> (intersected with any outer clip) until popped.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>Reads the last finished frame of the back buffer as tightly packed RGB bytes, top row first.</summary>
    byte[] ReadScreenRgb(out int width, out int height);
}
