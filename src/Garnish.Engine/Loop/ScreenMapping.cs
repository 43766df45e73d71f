using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Loop;

/// <summary>
/// Maps the 1080 x 1920 portrait reference space onto the back buffer: uniformly scaled to fit, centred,
/// with bars on the sides that do not fit (letterboxing).
/// </summary>
public sealed class ScreenMapping
{
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    /// <summary>Back-buffer size in pixels.</summary>
    public Vector2 PixelSize { get; private set; } = ReferenceSize;
    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1;
    /// <summary>Top-left of the reference area in pixels.</summary>
    public Vector2 Offset { get; private set; }
    /// <summary>The reference area in pixels.</summary>
    public RectF Viewport => new(Offset.X, Offset.Y, ReferenceSize.X * Scale, ReferenceSize.Y * Scale);

    public void Update(int pixelWidth, int pixelHeight)
    {
        PixelSize = new Vector2(Math.Max(1, pixelWidth), Math.Max(1, pixelHeight));
        Scale = MathF.Min(PixelSize.X / ReferenceSize.X, PixelSize.Y / ReferenceSize.Y);
        Offset = (PixelSize - ReferenceSize * Scale) / 2f;
    }

    public Vector2 ToReference(Vector2 pixels) => (pixels - Offset) / Scale;
    public Vector2 ToPixels(Vector2 reference) => reference * Scale + Offset;
}
