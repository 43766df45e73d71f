using System.Numerics;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle, with a colour and an opacity. Graphics are what
/// pointer events hit: a graphic with <see cref="RaycastTarget"/> set catches the pointer for its object.
/// </summary>
public abstract class Graphic : Component, IHasColor
{
    /// <summary>The colour, alpha included; it multiplies a picture's colours.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <inheritdoc />
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255) };
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied in by the control that owns this graphic (a pressed or disabled button).</summary>
    public Color32 StateTint { get; internal set; } = Color32.White;

    /// <summary>The rectangle drawn in; null when the object has a plain transform.</summary>
    public RectTransform? Rect => Transform as RectTransform;

    /// <summary>The colour to draw with: colour, state tint and the inherited opacity.</summary>
    protected Color32 DrawColor(float alpha) => Color.Multiply(StateTint).WithAlpha(alpha);

    /// <summary>True when the pointer at <paramref name="reference"/> (reference space) hits this graphic.</summary>
    public virtual bool HitTest(Vector2 reference) => Rect?.ContainsReferencePoint(reference) ?? false;

    /// <summary>Draws the graphic with the opacity inherited from canvas groups.</summary>
    protected abstract void Draw(UiDrawContext context, float alpha);

    internal void DrawGraphic(UiDrawContext context, float alpha)
    {
        if (Rect is null) return;
        if (!context.IsVisible(CanvasDrawStage.PixelBounds(context, Rect))) return;
        Draw(context, alpha);
    }

    /// <summary>Gets ready to draw, in the pass before any graphic draws; nothing may reach the device here.</summary>
    protected virtual void Prepare(UiDrawContext context, float alpha)
    {
    }

    internal void PrepareGraphic(UiDrawContext context, float alpha)
    {
        if (Rect is null) return;
        if (!context.IsVisible(CanvasDrawStage.PixelBounds(context, Rect))) return;
        Prepare(context, alpha);
    }

    /// <summary>Asks for the layout around this graphic to be rebuilt, after a change of its preferred size.</summary>
    protected void MarkLayoutDirty()
    {
        if (GameObject is not null) UI.LayoutSystem.For(World).MarkForRebuild(Transform);
    }
}
