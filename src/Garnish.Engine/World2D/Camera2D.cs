using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.World2D;

/// <summary>
/// An orthographic camera: it looks at the world from its transform's position (and rotation), showing
/// <see cref="OrthographicSize"/> world units above and below its centre, into its viewport of the screen's
/// reference area or of its render target. World Y points up, so it is flipped onto the Y-down pixels.
/// </summary>
public sealed class Camera2D : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Cameras draw in increasing depth; on screen the deepest is on top and is hit first.</summary>
    public int Depth { get; set; }

    /// <summary>The layers this camera draws and lets pointers reach (see <see cref="LayerMask"/>).</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The part of the screen's reference area (or of the render target) drawn into, as fractions from the top left.</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>When set, the camera draws into this target instead of the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Fills the viewport before drawing; fully transparent leaves what is there (a render target is always cleared with it).</summary>
    public Color32 BackgroundColor { get; set; } = Color32.Transparent;

    /// <summary>The viewport in pixels of the back buffer, or of the render target.</summary>
    public RectF PixelRect
    {
        get
        {
            RectF surface = TargetTexture is { } t ? new RectF(0, 0, t.Width, t.Height) : World.Screen.Viewport;
            return new RectF(surface.X + Viewport.X * surface.Width, surface.Y + Viewport.Y * surface.Height,
                             Viewport.Width * surface.Width, Viewport.Height * surface.Height);
        }
    }

    /// <summary>Viewport width in pixels.</summary>
    public float PixelWidth => PixelRect.Width;

    /// <summary>Viewport height in pixels.</summary>
    public float PixelHeight => PixelRect.Height;

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize > 0 ? PixelRect.Height / (2 * OrthographicSize) : 0;

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => PixelRect.Height > 0 ? PixelRect.Width / PixelRect.Height : 1;

    /// <summary>World space to the camera's pixels.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var rect = PixelRect;
            var ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-Transform.Position)
                   * Matrix3x2.CreateRotation(-Transform.Rotation * MathF.PI / 180f)
                   * Matrix3x2.CreateScale(ppu, -ppu)
                   * Matrix3x2.CreateTranslation(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        }
    }

    /// <summary>A world position in the camera's pixels.</summary>
    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);

    /// <summary>A pixel position (back buffer, or render target) in world units.</summary>
    public Vector2 ScreenToWorld(Vector2 pixels)
    {
        // A camera of size zero sees nothing; its centre is the only sensible answer.
        if (!Matrix3x2.Invert(WorldToScreenMatrix, out var inverse)) return Transform.Position;
        return Vector2.Transform(pixels, inverse);
    }

    /// <summary>The axis-aligned world rectangle the camera sees (Y up: <c>Y</c> is the lowest edge).</summary>
    public RectF VisibleWorldBounds()
    {
        var rect = PixelRect;
        var a = ScreenToWorld(new Vector2(rect.X, rect.Y));
        var b = ScreenToWorld(new Vector2(rect.Right, rect.Y));
        var c = ScreenToWorld(new Vector2(rect.Right, rect.Bottom));
        var d = ScreenToWorld(new Vector2(rect.X, rect.Bottom));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when the camera draws <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => LayerMask.Contains(CullingMask, layer);

    /// <summary>True when <paramref name="renderer"/> is on a layer this camera draws and overlaps its view.</summary>
    public bool CanSee(SpriteRenderer renderer)
    {
        if (!SeesLayer(renderer.GameObject.Layer) || renderer.Sprite is null) return false;
        var view = VisibleWorldBounds();
        var bounds = renderer.WorldBounds();
        return bounds.X <= view.Right && bounds.Right >= view.X && bounds.Y <= view.Bottom && bounds.Bottom >= view.Y;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => WorldSpace2D.For(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => WorldSpace2D.For(World).Remove(this);
}
