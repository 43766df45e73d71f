using System.Numerics;
using Garnish.Engine.Loop;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Platform;

namespace Garnish.Engine.UI;

/// <summary>What a UI graphic draws with: the device, the screen mapping, textures, glyphs and the clip in force.</summary>
public sealed class UiDrawContext
{
    private readonly Stack<RectF> _clips = new();
    private TextureHandle _white;

    internal UiDrawContext(IGraphicsDevice device, ScreenMapping screen, PictureCache pictures, GlyphAtlas glyphs, FontLibrary fonts)
    {
        Device = device;
        Screen = screen;
        Pictures = pictures;
        Glyphs = glyphs;
        Fonts = fonts;
    }

    /// <summary>The device being drawn to.</summary>
    public IGraphicsDevice Device { get; }

    /// <summary>Reference space to back-buffer pixels.</summary>
    public ScreenMapping Screen { get; }

    /// <summary>Textures of pictures.</summary>
    public PictureCache Pictures { get; }

    /// <summary>Glyphs of texts.</summary>
    public GlyphAtlas Glyphs { get; }

    /// <summary>Fonts, for texts that name none.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>The clip in force, in pixels (the whole back buffer when no mask is open).</summary>
    public RectF Clip => _clips.Count > 0 ? _clips.Peek() : new RectF(0, 0, Device.Width, Device.Height);

    /// <summary>A 1 x 1 white texture, for plain colours drawn as turned quads.</summary>
    public TextureHandle WhiteTexture
    {
        get
        {
            if (!_white.IsValid) _white = Device.CreateTexture(1, 1, new byte[] { 255, 255, 255, 255 });
            return _white;
        }
    }

    /// <summary>A reference-space point in pixels.</summary>
    public Vector2 ToPixels(Vector2 reference) => Screen.ToPixels(reference);

    /// <summary>A rectangle's corners in pixels, clockwise from the top left.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) PixelCorners(RectTransform rect)
    {
        var (a, b, c, d) = rect.WorldCorners();
        return (ToPixels(a), ToPixels(b), ToPixels(c), ToPixels(d));
    }

    /// <summary>True when something covering <paramref name="pixels"/> would be visible inside the clip.</summary>
    public bool IsVisible(RectF pixels)
    {
        var clip = Clip;
        return pixels.Right > clip.X && pixels.X < clip.Right && pixels.Bottom > clip.Y && pixels.Y < clip.Bottom;
    }

    /// <summary>True during the pass before drawing, in which graphics prepare and nothing reaches the device.</summary>
    internal bool Preparing { get; set; }

    internal void PushClip(RectF pixels)
    {
        var clip = Clip.Intersect(pixels);
        _clips.Push(clip);
        if (!Preparing) Device.PushClip(clip);
    }

    internal void PopClip()
    {
        _clips.Pop();
        if (!Preparing) Device.PopClip();
    }
}
