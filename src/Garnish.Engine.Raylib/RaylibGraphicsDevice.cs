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
/// nest freely. A frame's calls are recorded and drawn at its end: a frame that repeats the last one's
/// calls while no texture changed shows the last finished frame again instead of rasterising it anew (a
/// screen at rest costs a copy, not a full redraw under a software renderer); one that changes only some
/// quads or shapes of it starts from a copy of it and draws again only the area they cover, old and new
/// places alike (a ticking clock costs its own rectangle). A texture created, updated
/// or destroyed during a frame draws what was recorded so far first, so every quad samples the pixels it
/// would have sampled at once. Textures are stored with premultiplied alpha: mipmaps and bilinear filtering then never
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

    // This frame's calls and the last finished frame's; until a texture changes mid-frame, calls are only recorded.
    private List<DrawCommand> _commands = new();
    private List<DrawCommand> _lastCommands = new();
    private bool _drawing;
    private Color32 _clear;
    // Texture changes so far, and their count when this frame and the last finished one began.
    private long _textureChanges;
    private long _changesAtFrameStart;
    private long _changesAtLastFrameStart = -1;
    // Clips pushed at each target level while recording, so unmatched pops are refused as they come.
    private readonly Stack<int> _recordedClips = new();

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

    /// <summary>Frames whose calls repeated the last finished frame's and showed it again.</summary>
    internal int RepeatedFrames { get; private set; }

    /// <summary>Frames that changed only part of the last finished frame and drew just that part again.</summary>
    internal int PartlyDrawnFrames { get; private set; }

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
        TextureChanging();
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
        TextureChanging();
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
        TextureChanging();
        UpdateRows(entry.Texture, top, rows, rgba);
    }

    /// <inheritdoc />
    public void DestroyTexture(TextureHandle texture)
    {
        if (!_textures.TryGetValue(texture.Id, out var entry))
            return;
        TextureChanging();
        _textures.Remove(texture.Id);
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
        TextureChanging();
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
        _clear = clear;
        _commands.Clear();
        _drawing = false;
        _recordedClips.Clear();
        _recordedClips.Push(0);
        _changesAtFrameStart = _textureChanges;
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (!_inFrame)
            return;
        var changed = _drawing ? null : ChangedArea();
        var repeats = changed is { Width: <= 0 };
        if (changed is { Width: > 0 } area)
        {
            PartlyDrawnFrames++;
            DrawRecordedOver(area);
        }
        else if (!repeats && !_drawing)
            DrawRecorded();
        (_lastCommands, _commands) = (_commands, _lastCommands);
        _changesAtLastFrameStart = _changesAtFrameStart;
        if (repeats)
        {
            RepeatedFrames++;
            FinishedFrames++;
            CopyToWindow(LastFinishedFrame);
            _inFrame = false;
            return;
        }
        while (_targets.Count > 1)
            LeaveTarget();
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
        _recordedClips.Push(0);
        Submit(new DrawCommand(DrawCommandKind.BeginTarget, target.Id, default, default, default, default, default, clear, 0f));
    }

    /// <inheritdoc />
    public void EndTarget()
    {
        if (!_inFrame || _recordedClips.Count <= 1)
        {
            Log.Error("EndTarget without a matching BeginTarget is ignored");
            return;
        }
        _recordedClips.Pop();
        Submit(new DrawCommand(DrawCommandKind.EndTarget, 0, default, default, default, default, default, default, 0f));
    }

    private void LeaveTarget()
    {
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
        Submit(new DrawCommand(DrawCommandKind.Quad, texture.Id, source, topLeft, topRight, bottomRight, bottomLeft, tint, flash, flashColour ?? Color32.White));
    }

    private void DrawRecordedQuad(in DrawCommand q)
    {
        var (source, topLeft, topRight, bottomRight, bottomLeft, tint, flash, flashColour) = (q.Rect, q.TopLeft, q.TopRight, q.BottomRight, q.BottomLeft, q.Color, q.Amount, q.FlashColour);
        if (!_textures.TryGetValue(q.Texture, out var entry))
        {
            // A caller that lost its texture still gets a visible box rather than nothing.
            DrawSolidQuad(topLeft, topRight, bottomRight, bottomLeft, tint);
            return;
        }
        _flash.Require(Math.Clamp(flash, 0f, 1f), flashColour);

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
        Submit(new DrawCommand(DrawCommandKind.RoundedRect, 0, rect, default, default, default, default, color, radius));
    }

    /// <inheritdoc />
    public void FillCircle(Vector2 centre, float radius, Color32 color)
    {
        if (!_inFrame || color.A == 0 || radius <= 0)
            return;
        Submit(new DrawCommand(DrawCommandKind.Circle, 0, new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), default, default, default, default, color, radius));
    }

    /// <inheritdoc />
    public void PushClip(RectF rect)
    {
        if (!_inFrame)
        {
            Log.Error("PushClip outside BeginFrame/EndFrame is ignored");
            return;
        }
        _recordedClips.Push(_recordedClips.Pop() + 1);
        Submit(new DrawCommand(DrawCommandKind.PushClip, 0, rect, default, default, default, default, default, 0f));
    }

    private void ApplyPushClip(RectF rect)
    {
        var level = _targets.Peek();
        var clip = level.CurrentClip is { } outer ? outer.Intersect(rect) : rect.Intersect(new RectF(0, 0, level.Width, level.Height));
        level.Clips.Push(clip);
        ApplyScissor(clip);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        if (!_inFrame || _recordedClips.Peek() == 0)
        {
            Log.Error("PopClip without a matching PushClip is ignored");
            return;
        }
        _recordedClips.Push(_recordedClips.Pop() - 1);
        Submit(new DrawCommand(DrawCommandKind.PopClip, 0, default, default, default, default, default, default, 0f));
    }

    private void ApplyPopClip()
    {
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

    private void Submit(in DrawCommand command)
    {
        _commands.Add(command);
        if (_drawing)
            Draw(command);
    }

    // What of the last finished frame this frame's calls change, in pixels: nothing (an empty rectangle), one
    // rectangle, or all of it (null). Only quads and shapes that moved or changed in place are followed; a
    // texture changed since the last frame began, a call added, removed or turned into another kind, a clip
    // that changed or a render target drawn into (whose pixels the next frame would read) redraws it all.
    private RectF? ChangedArea()
    {
        if (!_hasFinishedFrame || _textureChanges != _changesAtLastFrameStart)
            return null;
        var commands = CollectionsMarshal.AsSpan(_commands);
        var last = CollectionsMarshal.AsSpan(_lastCommands);
        if (commands.Length != last.Length)
            return null;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var now = ref commands[i];
            if (now.Kind == DrawCommandKind.BeginTarget)
                return null;
            if (now.Equals(last[i]))
                continue;
            if (now.Kind != last[i].Kind || now.Kind is not (DrawCommandKind.Quad or DrawCommandKind.RoundedRect or DrawCommandKind.Circle))
                return null;
            Grow(Covered(now));
            Grow(Covered(last[i]));
        }
        if (left > right)
            return new RectF(0, 0, 0, 0);
        void Grow(RectF b)
        {
            left = MathF.Min(left, b.X);
            top = MathF.Min(top, b.Y);
            right = MathF.Max(right, b.Right);
            bottom = MathF.Max(bottom, b.Bottom);
        }
        // Soft edges and filtering reach a pixel beyond a shape's rectangle.
        const float margin = 2f;
        var area = new RectF(left - margin, top - margin, right - left + 2 * margin, bottom - top + 2 * margin).Intersect(new RectF(0, 0, Width, Height));
        if (area.Width <= 0 || area.Height <= 0)
            return new RectF(0, 0, 0, 0);
        // Past half the frame, the copy and the part cost about what drawing it all does.
        return area.Width * area.Height > Width * Height / 2f ? null : area;
    }

    private static RectF Covered(in DrawCommand c)
    {
        if (c.Kind != DrawCommandKind.Quad)
            return c.Rect;
        var left = MathF.Min(MathF.Min(c.TopLeft.X, c.TopRight.X), MathF.Min(c.BottomRight.X, c.BottomLeft.X));
        var top = MathF.Min(MathF.Min(c.TopLeft.Y, c.TopRight.Y), MathF.Min(c.BottomRight.Y, c.BottomLeft.Y));
        var right = MathF.Max(MathF.Max(c.TopLeft.X, c.TopRight.X), MathF.Max(c.BottomRight.X, c.BottomLeft.X));
        var bottom = MathF.Max(MathF.Max(c.TopLeft.Y, c.TopRight.Y), MathF.Max(c.BottomRight.Y, c.BottomLeft.Y));
        return new RectF(left, top, right - left, bottom - top);
    }

    // A texture is about to change: what this frame recorded so far is drawn first, and the rest of it as it comes.
    private void TextureChanging()
    {
        _textureChanges++;
        if (_inFrame && !_drawing)
            DrawRecorded();
    }

    private void DrawRecorded()
    {
        _drawing = true;
        EnterTarget(new TargetLevel(_frameTargets[_drawingFrame], Width, Height), _clear);
        foreach (var c in CollectionsMarshal.AsSpan(_commands))
            Draw(c);
    }

    // The last finished frame copied into this one, then only what lies in area drawn again over it.
    private void DrawRecordedOver(RectF area)
    {
        _drawing = true;
        var frame = _frameTargets[_drawingFrame];
        var last = LastFinishedFrame;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, last.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, frame.Id);
        BlitFramebuffer(0, 0, last.Texture.Width, last.Texture.Height, 0, 0, frame.Texture.Width, frame.Texture.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        var level = new TargetLevel(frame, Width, Height);
        _targets.Push(level);
        Raylib_cs.Raylib.BeginTextureMode(frame);
        PrepareState();
        // The area is the frame's outermost clip: the clear and every call after it stay inside it.
        ApplyPushClip(area);
        var c = Premultiplied(_clear);
        Raylib_cs.Raylib.ClearBackground(new Color(c.R, c.G, c.B, c.A));
        foreach (var command in CollectionsMarshal.AsSpan(_commands))
            Draw(command);
    }

    private void Draw(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.Quad:
                DrawRecordedQuad(c);
                break;
            case DrawCommandKind.RoundedRect:
            case DrawCommandKind.Circle:
                _flash.Leave();
                _shapes.FillRoundedRect(c.Rect, c.Amount, Premultiplied(c.Color), _whiteTexture);
                break;
            case DrawCommandKind.PushClip:
                ApplyPushClip(c.Rect);
                break;
            case DrawCommandKind.PopClip:
                ApplyPopClip();
                break;
            case DrawCommandKind.BeginTarget:
                // Checked when recorded; a target destroyed since draws nothing of its own.
                if (_textures.TryGetValue(c.Texture, out var entry) && entry.Target is { } renderTexture)
                {
                    Raylib_cs.Raylib.EndTextureMode();
                    EnterTarget(new TargetLevel(renderTexture, renderTexture.Texture.Width, renderTexture.Texture.Height), c.Color);
                }
                else
                {
                    var parent = _targets.Peek();
                    _targets.Push(new TargetLevel(parent.Texture, parent.Width, parent.Height));
                }
                break;
            case DrawCommandKind.EndTarget:
                LeaveTarget();
                break;
        }
    }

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
