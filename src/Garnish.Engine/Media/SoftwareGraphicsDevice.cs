/*
 * Implements the engine's graphics device with Skia on the CPU. BeginFrame picks one of two back
 * buffers, the draw calls go to whichever canvas is current, and EndFrame flushes that buffer and
 * swaps, leaving it for ReadScreenRgb. BeginTarget and EndTarget nest inside this: they switch the
 * current canvas to a render target and back by means of a stack, while a parallel stack records
 * open clips. Textures and render targets draw ids from one counter, so DrawQuad can take either
 * through the same kind of handle.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using SkiaSharp;

namespace Garnish.Engine.Media;

/// <summary>
/// A graphics device drawing on the CPU into a raster surface, so headless runs and tests draw and
/// capture real frames. Quads are drawn as parallelograms through their top-left, top-right and
/// bottom-left corners, which covers every rotated and scaled rectangle the engine draws.
/// Two back buffers take turns, so the last finished frame stays readable without copying it every frame.
/// </summary>
public sealed class SoftwareGraphicsDevice : IGraphicsDevice, IDisposable
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>
    /// The buffer at _drawing receives the draw calls; once a frame has ended, the other one holds
    /// the last finished frame.
    /// </summary>
    private readonly SKSurface[] _screens = new SKSurface[2];
    private readonly Dictionary<int, SKImage> _textures = new();
    /// <summary>
    /// Ids of the textures created with mipmaps off; UpdateTextureRows accepts only these.
    /// </summary>
    private readonly HashSet<int> _withoutMipmaps = new();
    private readonly Dictionary<int, SKSurface> _targets = new();
    /// <summary>
    /// Images of render targets that have been drawn as textures, by target id. An entry is dropped
    /// when its target is begun again or destroyed, since it shows the contents as they were when
    /// it was taken.
    /// </summary>
    private readonly Dictionary<int, SKImage> _targetSnapshots = new();
    /// <summary>
    /// What to return to at EndTarget: the canvas and target id that were current before the
    /// matching BeginTarget.
    /// </summary>
    private readonly Stack<(SKCanvas Canvas, int TargetId)> _targetStack = new();
    /// <summary>
    /// Canvas save counts of the open clips. BeginTarget pushes -1 as a marker, which Canvas.Save
    /// never returns, so PopClip cannot reach clips that belong to the surface outside.
    /// </summary>
    private readonly Stack<int> _clipDepth = new();
    private readonly SKPaint _imagePaint = new() { IsAntialias = true };
    private readonly SKPaint _shapePaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    /// <summary>
    /// Four rows of five, for red, green, blue and alpha: the first four columns weight the input
    /// channels and the fifth is added. Reused so that a change of tint allocates no new array.
    /// </summary>
    private readonly float[] _colorMatrix = new float[20];
    private SKColorFilter? _filter;
    private (Color32 Tint, float Flash, Color32 FlashColour) _filterKey = (Color32.White, 0, Color32.White);
    private SKCanvas? _canvas;
    /// <summary>
    /// Id of the render target being drawn into, or 0 for the back buffer; ids start at 1, so 0
    /// cannot be a target.
    /// </summary>
    private int _currentTarget;
    private int _nextId = 1;
    private int _drawing;
    private bool _hasFinishedFrame;
    /// <summary>
    /// Running total kept by CreateRenderTarget and DestroyRenderTarget at 4 bytes a pixel, which
    /// TextureBytes adds to the textures and back buffers.
    /// </summary>
    private long _targetBytes;

    /// <summary>A device whose back buffer is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public SoftwareGraphicsDevice(int width, int height)
    {
        Width = width;
        Height = height;
        for (var i = 0; i < _screens.Length; i++)
            _screens[i] = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"No {width} x {height} raster surface");
    }

    /// <inheritdoc />
    public int Width { get; }

    /// <inheritdoc />
    public int Height { get; }

    /// <summary>Textures and render targets alive on this device, for leak checks.</summary>
    public int LiveTextureCount => _textures.Count + _targets.Count;

    /// <inheritdoc />
    public long TextureBytes => _textures.Values.Sum(i => 4L * i.Width * i.Height) + _targetBytes + _screens.Length * 4L * Width * Height;

    /// <summary>Frames finished so far.</summary>
    public int FrameCount { get; private set; }

    /// <inheritdoc />
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true)
    {
        // The counter is shared with CreateRenderTarget and ids are not reused, so a handle to
        // something destroyed cannot come to mean a newer texture.
        var id = _nextId++;
        _textures[id] = ImageFromRgba(width, height, rgba);
        // Drawing samples the full-size pixels either way; the difference matters only to row updates.
        if (!mipmaps)
            _withoutMipmaps.Add(id);
        return new TextureHandle(id, width, height);
    }

    /// <inheritdoc />
    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        // The handle stays valid for the caller: the new image goes under the same id, at the size
        // the handle carries.
        if (!_textures.Remove(texture.Id, out var old))
        {
            Log.Error($"UpdateTexture: texture {texture.Id} does not exist");
            return;
        }
        old.Dispose();
        _textures[texture.Id] = ImageFromRgba(texture.Width, texture.Height, rgba);
    }

    /// <inheritdoc />
    public void UpdateTextureRows(TextureHandle texture, int top, int rows, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.TryGetValue(texture.Id, out var old) || !_withoutMipmaps.Contains(texture.Id))
        {
            Log.Error($"UpdateTextureRows: {texture.Id} is not a texture without mipmaps of this device");
            return;
        }
        int width = old.Width, height = old.Height;
        // More bytes than the rows need are accepted and the excess is ignored; too few are
        // refused before anything changes.
        if (top < 0 || rows <= 0 || top + rows > height || rgba.Length < width * rows * 4)
        {
            Log.Error($"UpdateTextureRows: rows {top}..{top + rows} with {rgba.Length} bytes do not fit a {width}x{height} texture");
            return;
        }
        // An SKImage cannot be changed in place, so the whole picture is read back, the rows are
        // overwritten and a new image is built. The cost therefore follows the size of the
        // texture, not the number of rows.
        var pixels = new byte[width * height * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            old.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), width * 4, 0, 0);
        }
        finally
        {
            handle.Free();
        }
        // For a 256 pixel wide texture, top 10 and rows 4 copy 4096 bytes to offset 10240.
        rgba[..(width * rows * 4)].CopyTo(pixels.AsSpan(top * width * 4));
        old.Dispose();
        _textures[texture.Id] = ImageFromRgba(width, height, pixels);
    }

    /// <inheritdoc />
    public void DestroyTexture(TextureHandle texture)
    {
        _withoutMipmaps.Remove(texture.Id);
        if (_textures.Remove(texture.Id, out var image))
            image.Dispose();
    }

    /// <inheritdoc />
    public TextureHandle CreateRenderTarget(int width, int height)
    {
        var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"No {width} x {height} render target");
        var id = _nextId++;
        _targets[id] = surface;
        _targetBytes += 4L * width * height;
        return new TextureHandle(id, width, height);
    }

    /// <inheritdoc />
    public void DestroyRenderTarget(TextureHandle target)
    {
        // The snapshot is a separate image with its own lifetime, so it has to be released as well
        // as the surface.
        ForgetSnapshot(target.Id);
        if (_targets.Remove(target.Id, out var surface))
        {
            surface.Dispose();
            // Subtracted only when the target was found, so destroying it twice does not count
            // twice. The size comes from the handle and must be the one given at creation.
            _targetBytes -= 4L * target.Width * target.Height;
        }
    }

    /// <inheritdoc />
    public void BeginFrame(Color32 clear)
    {
        _canvas = _screens[_drawing].Canvas;
        _currentTarget = 0;
        _targetStack.Clear();
        _clipDepth.Clear();
        // Clear fills only the current clip, so clips left from an earlier use of this buffer have
        // to be undone first.
        _canvas.RestoreToCount(1);
        _canvas.ResetMatrix();
        _canvas.Clear(ToSk(clear));
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (_targetStack.Count > 0 || _clipDepth.Count > 0)
            Log.Error($"EndFrame with {_targetStack.Count} render targets and {_clipDepth.Count} clips still open");
        // Taken from _screens rather than the current canvas, which still belongs to a render
        // target if one was left open.
        var finished = _screens[_drawing];
        finished.Canvas.RestoreToCount(1);
        finished.Flush();
        _hasFinishedFrame = true;
        // Flips between 0 and 1. From here ReadScreenRgb reads the buffer just finished, as 1 -
        // _drawing.
        _drawing = 1 - _drawing;
        _canvas = null;
        FrameCount++;
    }

    /// <inheritdoc />
    public void BeginTarget(TextureHandle target, Color32 clear)
    {
        if (!_targets.TryGetValue(target.Id, out var surface))
        {
            Log.Error($"BeginTarget: render target {target.Id} does not exist");
            return;
        }
        // The target is about to change, so its next use as a texture must take a new snapshot.
        ForgetSnapshot(target.Id);
        // Reads the Canvas property, not the field, so that a target begun outside a frame still
        // has the back buffer to return to.
        _targetStack.Push((Canvas, _currentTarget));
        _clipDepth.Push(-1);
        _canvas = surface.Canvas;
        _currentTarget = target.Id;
        _canvas.RestoreToCount(1);
        _canvas.Clear(ToSk(clear));
    }

    /// <inheritdoc />
    public void EndTarget()
    {
        if (_targetStack.Count == 0)
        {
            Log.Error("EndTarget without BeginTarget");
            return;
        }
        // Clips pushed inside the target end with it.
        while (_clipDepth.Pop() != -1)
        {
        }
        // Undoes on the target's own canvas the clips whose markers were just discarded; this must
        // come before the outer canvas is restored.
        Canvas.RestoreToCount(1);
        (_canvas, _currentTarget) = _targetStack.Pop();
    }

    /// <inheritdoc />
    public void DrawQuad(TextureHandle texture, RectF source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color32 tint, float flash, Color32? flashColour = null)
    {
        var image = ImageOf(texture);
        if (image is null || source.Width <= 0 || source.Height <= 0)
            return;
        var canvas = Canvas;
        // The edges as vectors. Source (10, 20, 100 x 50) drawn with top-left (200, 300),
        // top-right (400, 300) and bottom-left (200, 400) gives across (200, 0) and down (0, 100):
        // scale 2 both ways and offset (180, 260), so source point (10, 20) lands on (200, 300).
        var across = topRight - topLeft;
        var down = bottomLeft - topLeft;
        // Maps the source rectangle onto the parallelogram spanned from the top-left corner.
        var matrix = new SKMatrix(
            across.X / source.Width, down.X / source.Height, topLeft.X - (across.X * source.X / source.Width) - (down.X * source.Y / source.Height),
            across.Y / source.Width, down.Y / source.Height, topLeft.Y - (across.Y * source.X / source.Width) - (down.Y * source.Y / source.Height),
            0, 0, 1);
        canvas.Save();
        canvas.Concat(in matrix);
        _imagePaint.ColorFilter = ColorFilterFor(tint, flash, flashColour ?? Color32.White);
        // Source and destination are the same rectangle because the matrix already does the
        // placing and scaling.
        var rect = new SKRect(source.X, source.Y, source.Right, source.Bottom);
        canvas.DrawImage(image, rect, rect, Sampling, _imagePaint);
        // The paint is shared and the filter belongs to _filter, which may be disposed at the next
        // change of tint, so the paint must not keep it.
        _imagePaint.ColorFilter = null;
        canvas.Restore();
    }

    /// <inheritdoc />
    public void FillRoundedRect(RectF rect, float radius, Color32 color)
    {
        _shapePaint.Color = ToSk(color);
        var r = new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom);
        // Limits the radius to half the shorter side: 50 on a 100 x 40 rectangle becomes 20. Zero
        // or negative radii give square corners.
        var clamped = MathF.Min(MathF.Max(radius, 0), MathF.Min(rect.Width, rect.Height) / 2);
        if (clamped <= 0)
            Canvas.DrawRect(r, _shapePaint);
        else
            Canvas.DrawRoundRect(r, clamped, clamped, _shapePaint);
    }

    /// <inheritdoc />
    public void FillCircle(Vector2 centre, float radius, Color32 color)
    {
        if (radius <= 0)
            return;
        _shapePaint.Color = ToSk(color);
        Canvas.DrawCircle(centre.X, centre.Y, radius, _shapePaint);
    }

    /// <inheritdoc />
    public void PushClip(RectF rect)
    {
        // Save returns the count from before the save, so restoring to it removes exactly this
        // clip. Clips intersect, so a nested one can only narrow the area.
        _clipDepth.Push(Canvas.Save());
        Canvas.ClipRect(new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom), SKClipOperation.Intersect, antialias: false);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        if (_clipDepth.Count == 0 || _clipDepth.Peek() == -1)
        {
            Log.Error("PopClip without PushClip");
            return;
        }
        Canvas.RestoreToCount(_clipDepth.Pop());
    }

    /// <inheritdoc />
    public byte[] ReadScreenRgb(out int width, out int height)
    {
        width = Width;
        height = Height;
        // During a frame this still gives the previous finished one; before the first EndFrame it
        // gives black.
        return _hasFinishedFrame ? ReadRgb(_screens[1 - _drawing], Width, Height) : new byte[Width * Height * 3];
    }

    /// <summary>The pixels of a render target as RGB bytes, for tests of what was drawn into it.</summary>
    public byte[] ReadTargetRgb(TextureHandle target)
    {
        if (!_targets.TryGetValue(target.Id, out var surface))
            throw new ArgumentException($"Render target {target.Id} does not exist", nameof(target));
        return ReadRgb(surface, target.Width, target.Height);
    }

    /// <summary>Releases every texture, target and the back buffer.</summary>
    public void Dispose()
    {
        foreach (var image in _textures.Values)
            image.Dispose();
        foreach (var surface in _targets.Values)
            surface.Dispose();
        foreach (var snapshot in _targetSnapshots.Values)
            snapshot.Dispose();
        _targetSnapshots.Clear();
        _textures.Clear();
        _targets.Clear();
        _targetBytes = 0;
        _filter?.Dispose();
        _imagePaint.Dispose();
        _shapePaint.Dispose();
        foreach (var screen in _screens)
            screen.Dispose();
    }

    // Drawing outside BeginFrame still lands on the back buffer, so stray calls are visible, not lost.
    private SKCanvas Canvas => _canvas ??= _screens[_drawing].Canvas;

    /// <summary>
    /// Finds what a handle draws as: a texture's image, or a snapshot for a render target. Null
    /// tells DrawQuad to skip the quad, with the error already logged.
    /// </summary>
    private SKImage? ImageOf(TextureHandle texture)
    {
        if (_textures.TryGetValue(texture.Id, out var image))
            return image;
        if (_targets.TryGetValue(texture.Id, out var surface))
        {
            if (texture.Id == _currentTarget)
            {
                Log.Error($"Render target {texture.Id} drawn into itself; skipped");
                return null;
            }
            // One snapshot per target until it is drawn into again.
            if (!_targetSnapshots.TryGetValue(texture.Id, out var snapshot))
            {
                snapshot = surface.Snapshot();
                _targetSnapshots[texture.Id] = snapshot;
            }
            return snapshot;
        }
        Log.Error($"DrawQuad: texture {texture.Id} does not exist");
        return null;
    }

    // Flash moves the colour towards the flash colour keeping alpha, then the tint multiplies (unpremultiplied).
    // Runs of quads share a tint (a line of text, a list of sprites), so the last filter is kept.
    private SKColorFilter? ColorFilterFor(Color32 tint, float flash, Color32 flashColour)
    {
        flash = Math.Clamp(flash, 0, 1);
        if (tint == Color32.White && flash == 0)
            return null;
        // Without flash its colour has no effect, so it is set to one value to keep the cache key
        // equal across such calls.
        if (flash == 0)
            flashColour = Color32.White;
        if (_filter is not null && _filterKey == (tint, flash, flashColour))
            return _filter;
        _filter?.Dispose();
        _filterKey = (tint, flash, flashColour);
        var keep = 1 - flash;
        Array.Clear(_colorMatrix);
        // Each channel becomes (c * keep + flash * flashColour) * tint. With flash 0.25, flash
        // colour 255 and tint 51 (0.2), the weight is 0.15 and the offset 0.05, so 0.4 becomes
        // 0.11.
        _colorMatrix[0] = keep * tint.R / 255f;
        _colorMatrix[4] = flash * flashColour.R / 255f * tint.R / 255f;
        _colorMatrix[6] = keep * tint.G / 255f;
        _colorMatrix[9] = flash * flashColour.G / 255f * tint.G / 255f;
        _colorMatrix[12] = keep * tint.B / 255f;
        _colorMatrix[14] = flash * flashColour.B / 255f * tint.B / 255f;
        _colorMatrix[18] = tint.A / 255f;
        _filter = SKColorFilter.CreateColorMatrix(_colorMatrix);
        return _filter;
    }

    private void ForgetSnapshot(int targetId)
    {
        if (_targetSnapshots.Remove(targetId, out var snapshot))
            snapshot.Dispose();
    }

    private static SKImage ImageFromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes for a {width} x {height} RGBA texture", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Copies the bytes, so the caller may reuse its buffer afterwards; the image holds its own
        // reference to the copy, which outlives this using.
        using var data = SKData.CreateCopy(rgba);
        return SKImage.FromPixels(info, data, width * 4)
            ?? throw new InvalidOperationException($"No {width} x {height} texture");
    }

    private static byte[] ReadRgb(SKSurface surface, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // ReadPixels writes through a raw address, so the array is pinned to keep the garbage
        // collector from moving it meanwhile.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            surface.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4, 0, 0);
        }
        finally
        {
            handle.Free();
        }
        // The back buffer is read as if shown: transparent parts over black, as a window would present them.
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; j < rgba.Length; i += 3, j += 4)
        {
            // Multiplying by alpha puts the straight colour over black: 200 at alpha 128 gives
            // 100, rounded down.
            var a = rgba[j + 3];
            rgb[i] = (byte)(rgba[j] * a / 255);
            rgb[i + 1] = (byte)(rgba[j + 1] * a / 255);
            rgb[i + 2] = (byte)(rgba[j + 2] * a / 255);
        }
        return rgb;
    }

    private static SKColor ToSk(Color32 c) => new(c.R, c.G, c.B, c.A);
}
