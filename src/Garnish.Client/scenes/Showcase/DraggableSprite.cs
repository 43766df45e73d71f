/*
 * Moves its object with a dragging pointer, keeping the offset taken at the start, and brightens
 * the sprite meanwhile. Without a camera it does not move.
 */
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.World2D;

namespace Garnish.Client.Scenes.Showcase;

/// <summary>Follows the finger that drags it, in the world of the camera that sees it.</summary>
public sealed class DraggableSprite : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Camera2D? Camera { get; set; }
    private System.Numerics.Vector2 _grab;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Camera is null) return;
        // Keeps the gap between object and finger: grabbed at 4 with the object at 5, the offset
        // is 1, so the sprite does not jump to the finger.
        _grab = Transform.Position - Camera.ScreenToWorld(e.ScreenPosition);
        if (GetComponent<SpriteRenderer>() is { } r) r.FlashAmount = 0.25f;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Camera is not null) Transform.Position = Camera.ScreenToWorld(e.ScreenPosition) + _grab;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.FlashAmount = 0;
    }
}
