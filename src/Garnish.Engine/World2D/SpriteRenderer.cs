using System.Numerics;
using Garnish.Engine.Animation;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.World2D;

/// <summary>
/// Draws a sprite in the 2D world at its object's transform, seen through every camera whose culling
/// mask holds the object's layer. World units have Y pointing up; a sprite's size in units is its source
/// size divided by its pixels per unit, unless <see cref="Size"/> overrides it.
/// </summary>
public sealed class SpriteRenderer : Component, IHasColor, IHasFlash
{
    /// <summary>The picture to draw; nothing is drawn without one.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the picture's colours; its alpha is the renderer's opacity.</summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>Drawing order among the sprites a camera sees: higher is drawn on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Blends the picture towards <see cref="FlashColor"/> (0 = none, 1 = a silhouette) for highlights.</summary>
    public float FlashAmount { get; set; }

    /// <inheritdoc />
    public Color32 FlashColor { get; set; } = Color32.White;

    /// <summary>Mirrors the picture left to right around the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom around the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Drawn size in world units; zero means the sprite's own size.</summary>
    public Vector2 Size { get; set; }

    /// <inheritdoc />
    public Color32 Color { get => Tint; set => Tint = value; }

    /// <inheritdoc />
    public float Alpha
    {
        get => Tint.A / 255f;
        set => Tint = Tint with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255) };
    }

    /// <summary>The drawn size in world units (before the transform's scale).</summary>
    public Vector2 DrawnSize => Size != Vector2.Zero ? Size : Sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>
    /// The picture's corners in world space, clockwise from the picture's top left (flips move the
    /// corners, so the picture's own top left may land anywhere).
    /// </summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) WorldCorners()
    {
        var size = DrawnSize;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var left = -pivot.X * size.X;
        var right = (1 - pivot.X) * size.X;
        var top = pivot.Y * size.Y;
        var bottom = -(1 - pivot.Y) * size.Y;
        if (FlipX) (left, right) = (-left, -right);
        if (FlipY) (top, bottom) = (-top, -bottom);
        var m = Transform.WorldMatrix;
        return (Vector2.Transform(new Vector2(left, top), m), Vector2.Transform(new Vector2(right, top), m),
                Vector2.Transform(new Vector2(right, bottom), m), Vector2.Transform(new Vector2(left, bottom), m));
    }

    /// <summary>The axis-aligned world rectangle around the drawn picture (Y up: <c>Y</c> is the lowest edge).</summary>
    public RectF WorldBounds()
    {
        var (a, b, c, d) = WorldCorners();
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => WorldSpace2D.For(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => WorldSpace2D.For(World).Remove(this);
}
