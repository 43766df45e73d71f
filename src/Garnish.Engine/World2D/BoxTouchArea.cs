using System.Numerics;
using Garnish.Engine.Media;

namespace Garnish.Engine.World2D;

/// <summary>A rectangular touch area centred on <see cref="TouchArea.Offset"/>.</summary>
public sealed class BoxTouchArea : TouchArea
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Fits the box around <paramref name="sprite"/> as a renderer on this object draws it.</summary>
    public void FitTo(Sprite sprite)
    {
        var size = sprite.WorldSize;
        Size = size;
        // The pivot is measured from the picture's top left; world Y points up.
        Offset = new Vector2((0.5f - sprite.Pivot.X) * size.X, (sprite.Pivot.Y - 0.5f) * size.Y);
    }

    /// <summary>Fits the box around what <paramref name="renderer"/> draws, at its drawn size; nothing without a sprite.</summary>
    public void FitTo(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { } sprite) return;
        FitTo(sprite);
        var scale = DrawnScale(renderer, sprite);
        Size *= scale;
        Offset *= scale;
    }

    /// <summary>How much larger <paramref name="renderer"/> draws <paramref name="sprite"/> than its own size, per axis.</summary>
    internal static Vector2 DrawnScale(SpriteRenderer renderer, Sprite sprite)
    {
        var own = sprite.WorldSize;
        return own.X > 0 && own.Y > 0 ? renderer.DrawnSize / own : Vector2.One;
    }

    /// <inheritdoc />
    protected override bool ContainsLocal(Vector2 point) =>
        MathF.Abs(point.X) <= Size.X / 2 && MathF.Abs(point.Y) <= Size.Y / 2;
}
