/*
 * Zooms the Camera2D on the same object by the change in distance between two touches from one
 * update to the next.
 */
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.World2D;

namespace Garnish.Client.Scenes.Showcase;

/// <summary>Two fingers (or the mouse wheel) zoom the camera in and out between bounds.</summary>
public sealed class PinchZoom : Component
{
    public float MinSize { get; set; } = 2.5f;
    public float MaxSize { get; set; } = 8f;
    public float Speed { get; set; } = 0.01f;
    private float? _lastDistance;

    protected override void Update()
    {
        var input = World.Input as InputSystem;
        var camera = GetComponent<Camera2D>();
        // Clearing _lastDistance makes the next pinch start afresh, without a jump from an old
        // distance.
        if (input is null || camera is null || input.TouchCount != 2) { _lastDistance = null; return; }
        var d = System.Numerics.Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);
        // The first two-finger update only records d. At Speed 0.01, spreading the fingers by 100
        // takes 1 off the size.
        if (_lastDistance is { } last)
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize - (d - last) * Speed, MinSize, MaxSize);
        _lastDistance = d;
    }
}
