/*
 * Captures one frame's drawing by standing between the engine and a real graphics device. Host
 * hands out the Device in place of the wrapped host's graphics, and Device forwards each call
 * while adding quads, shapes and clip changes to the RecordedFrame it was given. Texture pixels
 * and the clip stack are tracked even when Recording is off, because a recorded frame can use
 * textures created long before it. EndFrame switches Recording off, so it has to be set again
 * before another frame is taken down.
 */
using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Bench;

/// <summary>
/// The drawing of one frame, taken down call by call as it went to the device: textures with their pixels,
/// quads, filled shapes and clips. It is drawn again with raylib's own calls as the floor a screen is measured
/// against, so both draw exactly the same quads.
/// </summary>
public sealed class RecordedFrame
{
    /// <summary>
    /// Keyed by the device's texture id and filled only for textures that a recorded quad uses.
    /// </summary>
    public readonly Dictionary<int, (int Width, int Height, byte[] Rgba)> Textures = new();
    public readonly List<Call> Calls = new();
    public Color32 Clear;

    public abstract record Call;
    public sealed record Quad(int Texture, RectF Source, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, Color32 Tint) : Call;
    /// <summary>
    /// Also stands for circles, which are stored as a square whose radius is half its side.
    /// </summary>
    public sealed record Rounded(RectF Rect, float Radius, Color32 Colour) : Call;
    /// <summary>
    /// Holds the clip in force after a push or pop, with null meaning none, so a replay can set it
    /// directly without keeping a stack.
    /// </summary>
    public sealed record Clip(RectF? Rect) : Call;

    /// <summary>
    /// Clip changes are left out of the count, and the list is walked again on each read.
    /// </summary>
    public int QuadCount => Calls.Count(c => c is Quad or Rounded);

    /// <summary>A device that forwards everything to <paramref name="inner"/> and, while <see cref="Recording"/>, takes the frame down.</summary>
    public sealed class Device(IGraphicsDevice inner, RecordedFrame frame) : IGraphicsDevice
    {
        /// <summary>
        /// Mirrors the pushes made on the inner device, so that a pop can tell which outer clip
        /// comes back into force.
        /// </summary>
        private readonly Stack<RectF> _clips = new();
        /// <summary>
        /// Only textures made by CreateTexture are entered here. Render targets are not, which is
        /// how DrawQuad tells the two apart.
        /// </summary>
        private readonly Dictionary<int, (int Width, int Height, byte[] Rgba)> _pixels = new();

        public bool Recording { get; set; }
        public int Width => inner.Width;
        public int Height => inner.Height;
        public long TextureBytes => inner.TextureBytes;

        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true)
        {
            var handle = inner.CreateTexture(width, height, rgba, mipmaps);
            // The span cannot be stored beyond this call, so its pixels are copied into an array.
            _pixels[handle.Id] = (width, height, rgba.ToArray());
            return handle;
        }

        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
        {
            inner.UpdateTexture(texture, rgba);
            if (_pixels.TryGetValue(texture.Id, out var old))
                _pixels[texture.Id] = (old.Width, old.Height, rgba.ToArray());
        }

        public void UpdateTextureRows(TextureHandle texture, int top, int rows, ReadOnlySpan<byte> rgba)
        {
            inner.UpdateTextureRows(texture, top, rows, rgba);
            // Rows are stored top to bottom at four bytes a pixel, so row 3 of a 64-wide texture
            // starts at byte 768. The span's length, not the rows argument, decides how much is
            // copied, and CopyTo throws if it would run past the end.
            if (_pixels.TryGetValue(texture.Id, out var old))
                rgba.CopyTo(old.Rgba.AsSpan(top * old.Width * 4));
        }

        public void DestroyTexture(TextureHandle texture) => inner.DestroyTexture(texture);
        public TextureHandle CreateRenderTarget(int width, int height) => inner.CreateRenderTarget(width, height);
        public void DestroyRenderTarget(TextureHandle target) => inner.DestroyRenderTarget(target);

        public void BeginFrame(Color32 clear)
        {
            if (Recording)
                frame.Clear = clear;
            inner.BeginFrame(clear);
        }

        public void EndFrame()
        {
            inner.EndFrame();
            // Ends the recording after a single frame, so later frames do not append to the same
            // call list.
            Recording = false;
        }

        public void BeginTarget(TextureHandle target, Color32 clear) => inner.BeginTarget(target, clear);
        public void EndTarget() => inner.EndTarget();

        public void DrawQuad(TextureHandle texture, RectF source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color32 tint, float flash, Color32? flashColour = null)
        {
            // Fully transparent quads and textures without known pixels, such as render targets,
            // are not recorded but still reach the inner device. The flash arguments are forwarded
            // only and have no place in the recorded Quad.
            if (Recording && tint.A > 0 && _pixels.TryGetValue(texture.Id, out var pixels))
            {
                frame.Textures[texture.Id] = pixels;
                frame.Calls.Add(new Quad(texture.Id, source, topLeft, topRight, bottomRight, bottomLeft, tint));
            }
            inner.DrawQuad(texture, source, topLeft, topRight, bottomRight, bottomLeft, tint, flash, flashColour);
        }

        public void FillRoundedRect(RectF rect, float radius, Color32 color)
        {
            if (Recording && color.A > 0)
                frame.Calls.Add(new Rounded(rect, radius, color));
            inner.FillRoundedRect(rect, radius, color);
        }

        public void FillCircle(Vector2 centre, float radius, Color32 color)
        {
            // The circle becomes its bounding square: centre (50, 40) with radius 10 is stored as
            // x 40, y 30, 20 by 20, radius 10.
            if (Recording && color.A > 0)
                frame.Calls.Add(new Rounded(new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), radius, color));
            inner.FillCircle(centre, radius, color);
        }

        public void PushClip(RectF rect)
        {
            _clips.Push(rect);
            if (Recording)
                frame.Calls.Add(new Clip(rect));
            inner.PushClip(rect);
        }

        public void PopClip()
        {
            // TryPop accepts an empty stack, where Pop would throw.
            _clips.TryPop(out _);
            // Records what applies after the pop: with A then B pushed, the first pop records A
            // again and the second records null.
            if (Recording)
                frame.Calls.Add(new Clip(_clips.Count > 0 ? _clips.Peek() : null));
            inner.PopClip();
        }

        public byte[] ReadScreenRgb(out int width, out int height) => inner.ReadScreenRgb(out width, out height);
    }

    /// <summary>The window host with its device recording.</summary>
    public sealed class Host(IPlatformHost inner, Device device) : IPlatformHost
    {
        /// <summary>
        /// Everything else passes through to the inner host; only the graphics device is swapped.
        /// </summary>
        public IGraphicsDevice Graphics => device;
        public IAudioDevice Audio => inner.Audio;
        public void PollInput(InputSnapshot input) => inner.PollInput(input);
        public float FrameDeltaSeconds => inner.FrameDeltaSeconds;
        public bool CloseRequested => inner.CloseRequested;
        public bool IsPaused => inner.IsPaused;
        public void Present() => inner.Present();
    }
}
