using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport (put a <see cref="Mask"/> on the viewport to clip it) by
/// dragging and by the wheel, with inertia after a fling and elastic or hard ends. The content must be a
/// direct, unturned and unscaled child of the viewport. Positions are in the viewport's reference units;
/// a normalized position of 0 is the top (or left) end, 1 the bottom (or right) end.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float StopSpeed = 1;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _previousPosition;

    /// <summary>The moving rectangle.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves across.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the ends.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a fling.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    /// <summary>Current coasting speed in reference units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Run with the normalized position whenever the content moved.</summary>
    public List<Action<Vector2>> OnValueChanged { get; } = new();

    /// <summary>Where the view is along the content: (0, 0) top left, (1, 1) bottom right; 0 on an axis the content fits.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (content, view) = Bounds();
            return new Vector2(Normalized(content.X, content.Width, view.X, view.Width), Normalized(content.Y, content.Height, view.Y, view.Height));
        }
        set
        {
            if (Content is null) return;
            var (content, view) = Bounds();
            var delta = Vector2.Zero;
            if (Horizontal) delta.X = view.X - Math.Clamp(value.X, 0, 1) * MathF.Max(0, content.Width - view.Width) - content.X;
            if (Vertical) delta.Y = view.Y - Math.Clamp(value.Y, 0, 1) * MathF.Max(0, content.Height - view.Height) - content.Y;
            MoveContentTo(Content.AnchoredPosition + delta);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        _velocity = Vector2.Zero;
        _dragging = true;
        // From the press point, so the content stays under the finger instead of jumping by the drag threshold.
        _dragStartPointer = ViewRect.InverseTransformPoint(e.PressPosition);
        _dragStartContent = Content.AnchoredPosition;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var pointerDelta = ViewRect.InverseTransformPoint(e.Position) - _dragStartPointer;
        var position = _dragStartContent + Masked(pointerDelta);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // Past an end the content follows the finger less and less, like a rubber band.
            var viewSize = ViewRect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        MoveContentTo(position);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        _velocity = Vector2.Zero;
        var step = e.ScrollDelta * ScrollSensitivity;
        // Wheel away from the user shows what is above: the content moves down (or right, for a row).
        var delta = Vertical ? new Vector2(0, step) : new Vector2(step, 0);
        var position = Content.AnchoredPosition + Masked(delta);
        position += Offset(position - Content.AnchoredPosition);
        MoveContentTo(position);
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        var dt = World.Time.DeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var speed = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < StopSpeed && MathF.Abs(o) < 0.5f) { p += o; speed = 0; }
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < StopSpeed) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = p; _velocity.X = speed; } else { position.Y = p; _velocity.Y = speed; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = Offset(position - Content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0) _velocity.X = 0;
                if (clamp.Y != 0) _velocity.Y = 0;
            }
            MoveContentTo(position);
        }
        if (_dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1, dt * 10));
        }
        _previousPosition = Content.AnchoredPosition;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    private Vector2 Masked(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    // How far the content, moved by delta, must move back to fill the view; content smaller than the view sits at its top left.
    private Vector2 Offset(Vector2 delta)
    {
        var (content, view) = Bounds();
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(content.X + delta.X, content.Width, view.X, view.Width);
        if (Vertical) offset.Y = AxisOffset(content.Y + delta.Y, content.Height, view.Y, view.Height);
        return offset;
    }

    private static float AxisOffset(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        var contentMax = contentMin + MathF.Max(contentSize, viewSize);
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMin + viewSize) return viewMin + viewSize - contentMax;
        return 0;
    }

    private (RectF Content, RectF View) Bounds()
    {
        var view = ViewRect;
        var (a, b, c, d) = Content!.WorldCorners();
        var min = Vector2.Min(Vector2.Min(view.InverseTransformPoint(a), view.InverseTransformPoint(b)), Vector2.Min(view.InverseTransformPoint(c), view.InverseTransformPoint(d)));
        var max = Vector2.Max(Vector2.Max(view.InverseTransformPoint(a), view.InverseTransformPoint(b)), Vector2.Max(view.InverseTransformPoint(c), view.InverseTransformPoint(d)));
        return (new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), view.Rect);
    }

    private static float Normalized(float contentMin, float contentSize, float viewMin, float viewSize) =>
        contentSize <= viewSize ? 0 : Math.Clamp((viewMin - contentMin) / (contentSize - viewSize), 0, 1);

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretch);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        var decay = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    private void MoveContentTo(Vector2 position)
    {
        if (Content!.AnchoredPosition == position) return;
        Content.AnchoredPosition = position;
        var normalized = NormalizedPosition;
        foreach (var handler in OnValueChanged.ToArray())
        {
            try { handler(normalized); }
            catch (Exception ex) { Log.Error($"Value handler of scroll view '{Name}' failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
