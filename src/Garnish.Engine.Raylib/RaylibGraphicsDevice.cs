using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Draws through raylib's rlgl batch. Every frame is drawn into an off-screen frame target and then
/// copied to the window, so the last finished frame can be read back at any time and render targets
/// nest freely. Textures are stored with premultiplied alpha: mipmaps and bilinear filtering then never
/// bleed dark fringes, and render targets compose like any picture.
/// Needs a window (see <see cref="RaylibWindowHost"/>); call only from the thread that opened it.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    // Two frame targets: one is drawn while the other keeps the last finished frame for ReadScreenRgb.
    private readonly RenderTexture2D[] _frameTargets = new RenderTexture2D[2];
    private int _drawingFrame;
    private bool _hasFinishedFrame;
    private bool _inFrame;

    private readonly Dictionary<int, TextureEntry> _textures = new();
    private int _nextTextureId = 1;

    // Each render target level keeps its own clip stack; index 0 is the frame target.
    private readonly Stack<TargetLevel> _targets = new();
    private readonly FlashShader _flash;
    private readonly ShapeTextures _shapes = new();
    private readonly uint _whiteTexture;

    internal RaylibGraphicsDevice(int width, int height)
    {
        Width = width;
        Height = height;
        CreateFrameTargets();
        _flash = new FlashShader();
        _whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <inheritdoc />
    public int Width { get; private set; }

    /// <inheritdoc />
    public int Height { get; private set; }

    /// <summary>How many textures and render targets are alive; lets callers spot leaks.</summary>
    public int LiveTextureCount => _textures.Count;

    /// <inheritdoc />
    public long TextureBytes => _textures.Values.Sum(e => e.Bytes) + _frameTargets.Length * TargetBytes(Width, Height);

    /// <inheritdoc />
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            Log.Error($"Texture {width}x{height} refused: {rgba.Length} bytes of pixels given, {Math.Max(0, width * height * 4)} needed");
            return default;
        }
        if (LoadTexture(width, height, rgba, mipmaps) is not { } texture)
        {
            Log.Error($"Texture {width}x{height} could not be created by the graphics driver");
            return default;
        }
        return Register(new TextureEntry(texture, null, MipChain.ByteCount(width, height, texture.Mipmaps)));
    }

    /// <inheritdoc />
    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.TryGetValue(texture.Id, out var entry) || entry.Target is not null)
        {
            Log.Error($"UpdateTexture: {texture.Id} is not a texture of this device");
            return;
        }
        int width = entry.Texture.Width, height = entry.Texture.Height;
        if (rgba.Length < width * height * 4)
        {
            Log.Error($"UpdateTexture: {rgba.Length} bytes given for a {width}x{height} texture");
            return;
        }
        if (entry.Texture.Mipmaps == 1)
        {
            UpdateRows(entry.Texture, 0, height, rgba);
            return;
        }
        // Pending quads still sample the old pixels. The texture is loaded anew, every mipmap level with it.
        Rlgl.DrawRenderBatchActive();
        if (LoadTexture(width, height, rgba, mipmaps: true) is not { } replacement)
        {
            Log.Error($"UpdateTexture: the graphics driver refused new pixels for a {width}x{height} texture; it keeps its old ones");
            return;
        }
        Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        _textures[texture.Id] = entry with { Texture = replacement };
    }

    /// <inheritdoc />
    public void UpdateTextureRows(TextureHandle texture, int top, int rows, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.TryGetValue(texture.Id, out var entry) || entry.Target is not null || entry.Texture.Mipmaps != 1)
        {
            Log.Error($"UpdateTextureRows: {texture.Id} is not a texture without mipmaps of this device");
            return;
        }
        int width = entry.Texture.Width, height = entry.Texture.Height;
        if (top < 0 || rows <= 0 || top + rows > height || rgba.Length < width * rows * 4)
        {
            Log.Error($"UpdateTextureRows: rows {top}..{top + rows} with {rgba.Length} bytes do not fit a {width}x{height} texture");
            return;
        }
        UpdateRows(entry.Texture, top, rows, rgba);
    }

    /// <inheritdoc />
    public void DestroyTexture(TextureHandle texture)
    {
        if (!_textures.Remove(texture.Id, out var entry))
            return;
        Rlgl.DrawRenderBatchActive();
        if (entry.Target is { } target)
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        else
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
    }

    /// <inheritdoc />
    public TextureHandle CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Render target {width}x{height} refused: the size must be positive");
            return default;
        }
        var target = LoadTarget(width, height);
        if (target.Id == 0)
        {
            Log.Error($"Render target {width}x{height} could not be created by the graphics driver");
            return default;
        }
        return Register(new TextureEntry(target.Texture, target, TargetBytes(width, height)));
    }

    /// <inheritdoc />
    public void DestroyRenderTarget(TextureHandle target) => DestroyTexture(target);

    /// <inheritdoc />
    public void BeginFrame(Color32 clear)
    {
        Raylib_cs.Raylib.BeginDrawing();
        _inFrame = true;
        ResizeToWindow();
        _targets.Clear();
        EnterTarget(new TargetLevel(_frameTargets[_drawingFrame], Width, Height), clear);
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (!_inFrame)
            return;
        while (_targets.Count > 1)
            EndTarget();
        _flash.Leave();
        ApplyScissor(null);
        Raylib_cs.Raylib.EndTextureMode();
        _targets.Clear();
        _hasFinishedFrame = true;
        FinishedFrames++;
        var finished = _frameTargets[_drawingFrame];
        _drawingFrame = 1 - _drawingFrame;
        CopyToWindow(finished);
        _inFrame = false;
    }

    /// <summary>
    /// Starts a window frame that shows the last finished frame again, for frames in which the engine
    /// draws nothing (a paused application). Does nothing while a frame is being drawn.
    /// </summary>
    internal void RepeatLastFrame()
    {
        if (_inFrame)
            return;
        Raylib_cs.Raylib.BeginDrawing();
        if (_hasFinishedFrame)
            CopyToWindow(LastFinishedFrame);
        else
            Raylib_cs.Raylib.ClearBackground(new Color(0, 0, 0, 255));
    }

    internal bool InFrame => _inFrame;

    /// <summary>Frames finished since the device was created.</summary>
    internal int FinishedFrames { get; private set; }

    /// <inheritdoc />
    public void BeginTarget(TextureHandle target, Color32 clear)
    {
        if (!_textures.TryGetValue(target.Id, out var entry) || entry.Target is not { } renderTexture)
        {
            Log.Error($"BeginTarget: {target.Id} is not a render target of this device");
            return;
        }
        if (!_inFrame)
        {
            Log.Error("BeginTarget outside BeginFrame/EndFrame is ignored");
            return;
        }
        Raylib_cs.Raylib.EndTextureMode();
        EnterTarget(new TargetLevel(renderTexture, renderTexture.Texture.Width, renderTexture.Texture.Height), clear);
    }

    /// <inheritdoc />
    public void EndTarget()
    {
        if (_targets.Count <= 1)
        {
            Log.Error("EndTarget without a matching BeginTarget is ignored");
            return;
        }
        _targets.Pop();
        Raylib_cs.Raylib.EndTextureMode();
        var parent = _targets.Peek();
        Raylib_cs.Raylib.BeginTextureMode(parent.Texture);
        PrepareState();
        ApplyScissor(parent.CurrentClip);
    }

    /// <inheritdoc />
    public void DrawQuad(TextureHandle texture, RectF source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color32 tint, float flash, Color32? flashColour = null)
    {
        if (!_inFrame || tint.A == 0)
            return;
        if (!_textures.TryGetValue(texture.Id, out var entry))
        {
            // A caller that lost its texture still gets a visible box rather than nothing.
            DrawSolidQuad(topLeft, topRight, bottomRight, bottomLeft, tint);
            return;
        }
        _flash.Require(Math.Clamp(flash, 0f, 1f), flashColour ?? Color32.White);

        float w = entry.Texture.Width, h = entry.Texture.Height;
        var u0 = source.X / w;
        var u1 = source.Right / w;
        float v0 = source.Y / h, v1 = source.Bottom / h;
        if (entry.Target is not null)
        {
            // Render targets are stored bottom row first.
            v0 = 1f - v0;
            v1 = 1f - v1;
        }
        var c = Premultiplied(tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(entry.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // rlgl wants the corners counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    /// <inheritdoc />
    public void FillRoundedRect(RectF rect, float radius, Color32 color)
    {
        if (!_inFrame || color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        _flash.Leave();
        _shapes.FillRoundedRect(rect, radius, Premultiplied(color), _whiteTexture);
    }

    /// <inheritdoc />
    public void FillCircle(Vector2 centre, float radius, Color32 color)
    {
        if (!_inFrame || color.A == 0 || radius <= 0)
            return;
        _flash.Leave();
        _shapes.FillRoundedRect(new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), radius, Premultiplied(color), _whiteTexture);
    }

    /// <inheritdoc />
    public void PushClip(RectF rect)
    {
        if (_targets.Count == 0)
        {
            Log.Error("PushClip outside BeginFrame/EndFrame is ignored");
            return;
        }
        var level = _targets.Peek();
        var clip = level.CurrentClip is { } outer ? outer.Intersect(rect) : rect.Intersect(new RectF(0, 0, level.Width, level.Height));
        level.Clips.Push(clip);
        ApplyScissor(clip);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        if (_targets.Count == 0 || _targets.Peek().Clips.Count == 0)
        {
            Log.Error("PopClip without a matching PushClip is ignored");
            return;
        }
        var level = _targets.Peek();
        level.Clips.Pop();
        ApplyScissor(level.CurrentClip);
    }

    /// <inheritdoc />
    public byte[] ReadScreenRgb(out int width, out int height)
    {
        width = Width;
        height = Height;
        if (!_hasFinishedFrame)
            return new byte[width * height * 3];
        var target = LastFinishedFrame;
        width = target.Texture.Width;
        height = target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        var pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var rgb = new byte[width * height * 3];
            // Render targets are stored bottom row first; the result is top row first.
            for (var y = 0; y < height; y++)
            {
                var src = pixels + (height - 1 - y) * width * 4;
                var dst = y * width * 3;
                for (var x = 0; x < width; x++)
                {
                    rgb[dst + x * 3] = src[x * 4];
                    rgb[dst + x * 3 + 1] = src[x * 4 + 1];
                    rgb[dst + x * 3 + 2] = src[x * 4 + 2];
                }
            }
            return rgb;
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(pixels);
        }
    }

    /// <summary>Releases every texture, target and the shader. The window must still be open.</summary>
    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            if (entry.Target is { } target)
                Raylib_cs.Raylib.UnloadRenderTexture(target);
            else
                Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }
        _textures.Clear();
        foreach (var target in _frameTargets)
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        _flash.Dispose();
        _shapes.Dispose();
    }

    private RenderTexture2D LastFinishedFrame => _frameTargets[1 - _drawingFrame];

    private TextureHandle Register(TextureEntry entry)
    {
        var id = _nextTextureId++;
        _textures[id] = entry;
        return new TextureHandle(id, entry.Texture.Width, entry.Texture.Height);
    }

    private void EnterTarget(TargetLevel level, Color32 clear)
    {
        _targets.Push(level);
        Raylib_cs.Raylib.BeginTextureMode(level.Texture);
        PrepareState();
        ApplyScissor(null);
        var c = Premultiplied(clear);
        Raylib_cs.Raylib.ClearBackground(new Color(c.R, c.G, c.B, c.A));
    }

    private void PrepareState()
    {
        // Mirrored sprites turn their winding around; nothing in 2D should be culled.
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    private void ApplyScissor(RectF? clip)
    {
        if (clip is not { } r)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var right = (int)MathF.Ceiling(r.Right);
        var bottom = (int)MathF.Ceiling(r.Bottom);
        // BeginScissorMode flushes and turns the top-left rectangle into the target's GL coordinates.
        Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private void DrawSolidQuad(Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color32 color)
    {
        _flash.Leave();
        var c = Premultiplied(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    private void ResizeToWindow()
    {
        var width = Raylib_cs.Raylib.GetRenderWidth();
        var height = Raylib_cs.Raylib.GetRenderHeight();
        // A minimised window reports no size; keep drawing at the last one.
        if (width <= 0 || height <= 0 || (width == Width && height == Height))
            return;
        foreach (var target in _frameTargets)
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        Width = width;
        Height = height;
        CreateFrameTargets();
        _hasFinishedFrame = false;
    }

    private void CreateFrameTargets()
    {
        for (var i = 0; i < _frameTargets.Length; i++)
            _frameTargets[i] = LoadTarget(Width, Height);
    }

    private static RenderTexture2D LoadTarget(int width, int height)
    {
        var target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        if (target.Id != 0)
        {
            Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        return target;
    }

    private static void CopyToWindow(RenderTexture2D frame)
    {
        Rlgl.DrawRenderBatchActive();
        int width = frame.Texture.Width, height = frame.Texture.Height;
        // A framebuffer blit copies rows as they are stored, so the frame needs no flip, and it is
        // much cheaper than drawing a textured quad over the whole window on a software rasteriser.
        Rlgl.BindFramebuffer(GlReadFramebuffer, frame.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
    }

    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // Raylib-cs declares rlBlitFramebuffer without its parameters.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // Premultiplied pixels with their mipmaps, which keep downscaled pictures smooth; a 1:1 draw still samples
    // the full-size level. Null when the driver gives no texture.
    private static Texture2D? LoadTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps)
    {
        var levels = mipmaps ? MipChain.LevelCount(width, height) : 1;
        // The chain is a copy of the picture for the driver only: it is freed as soon as the driver has it, not
        // kept in a pool, where every picture size ever uploaded would hold a buffer for the rest of the run.
        var bytes = MipChain.ByteCount(width, height, levels);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        uint id;
        try
        {
            MipChain.Build(rgba, width, height, levels, new Span<byte>(chain, bytes));
            id = Rlgl.LoadTexture(chain, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
        if (id == 0)
            return null;
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // In place: the driver keeps the texture's storage, so updates neither allocate nor leave old pixels behind.
    private static void UpdateRows(Texture2D texture, int top, int rows, ReadOnlySpan<byte> rgba)
    {
        // Quads already batched may sample the rows being replaced.
        Rlgl.DrawRenderBatchActive();
        // Rows change every few frames (the glyph pages): their buffer comes from the pool.
        var bytes = texture.Width * rows * 4;
        var premultiplied = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            MipChain.Build(rgba[..bytes], texture.Width, rows, 1, premultiplied);
            fixed (byte* pixels = premultiplied)
                Rlgl.UpdateTexture(texture.Id, 0, top, texture.Width, rows, PixelFormat.UncompressedR8G8B8A8, pixels);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(premultiplied);
        }
    }

    private static Color32 Premultiplied(Color32 c) => c.A == 255
        ? c
        : new Color32((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    // A render target has a colour texture and a depth buffer of four bytes a pixel each.
    private static long TargetBytes(int width, int height) => 8L * width * height;

    private sealed record TextureEntry(Texture2D Texture, RenderTexture2D? Target, long Bytes);

    private sealed class TargetLevel(RenderTexture2D texture, int width, int height)
    {
        public RenderTexture2D Texture { get; } = texture;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public Stack<RectF> Clips { get; } = new();
        public RectF? CurrentClip => Clips.Count > 0 ? Clips.Peek() : null;
    }
}
