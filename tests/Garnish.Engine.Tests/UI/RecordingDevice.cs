/*
 * Wraps a software renderer so that tests can check which device operations happened and in what
 * sequence, while the pixels still come out as usual. Texture creation, full and partial uploads
 * and the three drawing methods append a short tag to one shared list and then forward to the
 * inner device. The other members forward without leaving an entry, so a test can compare the list
 * without allowing for frames, targets or clips.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Tests.UI;

/// <summary>A software device that notes each texture change and each draw, in order.</summary>
internal sealed class RecordingDevice(int width, int height) : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// Owned by this wrapper: created with it at the same size and disposed by its Dispose.
    /// </summary>
    private readonly SoftwareGraphicsDevice _inner = new(width, height);

    /// <summary>
    /// Grows for the life of the device. A test that wants one frame's calls has to clear it or
    /// remember the count beforehand.
    /// </summary>
    public List<string> Calls { get; } = new();

    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public long TextureBytes => _inner.TextureBytes;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true)
    {
        Calls.Add("create");
        return _inner.CreateTexture(width, height, rgba, mipmaps);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        Calls.Add("update");
        _inner.UpdateTexture(texture, rgba);
    }

    public void UpdateTextureRows(TextureHandle texture, int top, int rows, ReadOnlySpan<byte> rgba)
    {
        // A tag of its own lets a test tell a partial upload of some rows from a full "update".
        Calls.Add("rows");
        _inner.UpdateTextureRows(texture, top, rows, rgba);
    }

    public void DestroyTexture(TextureHandle texture) => _inner.DestroyTexture(texture);
    public TextureHandle CreateRenderTarget(int width, int height) => _inner.CreateRenderTarget(width, height);
    public void DestroyRenderTarget(TextureHandle target) => _inner.DestroyRenderTarget(target);
    public void BeginFrame(Color32 clear) => _inner.BeginFrame(clear);
    public void EndFrame() => _inner.EndFrame();
    public void BeginTarget(TextureHandle target, Color32 clear) => _inner.BeginTarget(target, clear);
    public void EndTarget() => _inner.EndTarget();

    public void DrawQuad(TextureHandle texture, RectF source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color32 tint, float flash, Color32? flashColour = null)
    {
        // Quads, rounded rectangles and circles share the tag "draw", so the list shows where
        // drawing falls between texture uploads but not which shape was drawn.
        Calls.Add("draw");
        _inner.DrawQuad(texture, source, topLeft, topRight, bottomRight, bottomLeft, tint, flash, flashColour);
    }

    public void FillRoundedRect(RectF rect, float radius, Color32 color)
    {
        Calls.Add("draw");
        _inner.FillRoundedRect(rect, radius, color);
    }

    public void FillCircle(Vector2 centre, float radius, Color32 color)
    {
        Calls.Add("draw");
        _inner.FillCircle(centre, radius, color);
    }

    public void PushClip(RectF rect) => _inner.PushClip(rect);
    public void PopClip() => _inner.PopClip();
    public byte[] ReadScreenRgb(out int width, out int height) => _inner.ReadScreenRgb(out width, out height);
    public void Dispose() => _inner.Dispose();
}
