using System.Numerics;
using Garnish.Client.Economy;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Plating;

/// <summary>
/// A sticker on the photograph: dragged with one finger (kept on the picture), pinch-scaled and twist-rotated
/// with two, brought to the top when touched, and removed when let go over the trash. A sticker made from a
/// pantry effect gives its use back when it goes.
/// </summary>
public sealed class StickerObject : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public StickerController? controller;
    public Image? stickerImage;
    public float minScale = 0.5f;
    public FoodItemData? itemData;
    public Vector2 initScale = Vector2.One;
    public Vector2 dragOffset;
    public float initTouchDistance;
    public float initRotate;
    public float rotateOffset;
    public bool willRemove;

    private bool m_twoFingers;

    private RectTransform Rect => (RectTransform)Transform;

    public void OnPointerDown(PointerEventData e)
    {
        if (controller is null)
            return;
        if (controller.SelectedSticker is null)
            controller.SetSelectedSticker(this);
        dragOffset = Rect.AnchoredPosition - controller.ToPictureSpace(e.Position);
        Transform.SetAsLastSibling();
    }

    public void OnDrag(PointerEventData e)
    {
        if (controller is null || controller.SelectedSticker != this || TouchCount > 1)
            return;
        Rect.AnchoredPosition = controller.ClampToPicture(controller.ToPictureSpace(e.Position) + dragOffset);
        var overTrash = controller.IsOverTrash(e.Position);
        if (overTrash != willRemove)
        {
            willRemove = overTrash;
            if (willRemove) controller.SizeUpTrash();
            else controller.ResetTrashSize();
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (controller is null)
            return;
        if (TouchCount <= 1 && willRemove)
            controller.RemoveSticker(this);
        controller.SetSelectedSticker(null);
    }

    // Two fingers on the selected sticker scale it by their spread and turn it by the second finger's turn.
    protected override void Update()
    {
        if (controller is null || controller.SelectedSticker != this || World.Input is not InputSystem input)
            return;
        if (input.TouchCount != 2)
        {
            m_twoFingers = false;
            return;
        }
        var first = input.GetTouch(0).Position;
        var second = input.GetTouch(1).Position;
        var centre = World.Screen.ToPixels(Rect.WorldCentre);
        var angle = Angle(second - centre);
        if (!m_twoFingers)
        {
            m_twoFingers = true;
            initScale = Transform.LocalScale;
            initTouchDistance = MathF.Max(1, Vector2.Distance(first, second));
            initRotate = Transform.LocalRotation;
            rotateOffset = initRotate + angle;
            return;
        }
        Transform.LocalScale = initScale * MathF.Max(minScale, Vector2.Distance(first, second) / initTouchDistance);
        Transform.LocalRotation = initRotate + DeltaAngle(rotateOffset, initRotate + angle);
    }

    protected override void OnDestroy()
    {
        if (controller is { IsProfile: false } && itemData is not null && !FoodInventoryMono.IsBeingDestroyed())
            FoodInventoryMono.Manager?.EffectDeleted(itemData.itemId);
    }

    private int TouchCount => (World.Input as InputSystem)?.TouchCount ?? 0;

    // Degrees, y down as on the screen.
    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180 / MathF.PI;

    private static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360;
        if (delta > 180) delta -= 360;
        if (delta < -180) delta += 360;
        return delta;
    }
}
