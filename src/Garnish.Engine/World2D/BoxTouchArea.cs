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

    /// <inheritdoc />
    protected override bool ContainsLocal(Vector2 point) =>
        MathF.Abs(point.X) <= Size.X / 2 && MathF.Abs(point.Y) <= Size.Y / 2;
}
