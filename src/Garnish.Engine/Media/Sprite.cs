using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Media;

/// <summary>
/// A drawable piece of a picture: the whole picture or one atlas entry. <see cref="Source"/> is in the
/// picture's pixels from its top left; <see cref="Pivot"/> is the point the sprite is placed and rotated
/// by, as a fraction of the source size from its top left ((0.5, 0.5) is the centre).
/// <see cref="PixelsPerUnit"/> turns pixels into world units.
/// </summary>
public sealed record Sprite(string Name, Picture Picture, RectF Source, Vector2 Pivot, float PixelsPerUnit)
{
    /// <summary>The pixels per world unit when a picture says nothing.</summary>
    public const float DefaultPixelsPerUnit = 100;

    /// <summary>The whole of <paramref name="picture"/>, pivot at its centre.</summary>
    public static Sprite Whole(Picture picture) =>
        new(picture.Name, picture, new RectF(0, 0, picture.Width, picture.Height), new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    /// <summary>True when the picture behind it is a placeholder.</summary>
    public bool IsPlaceholder => Picture.IsPlaceholder;
}
