using System.Numerics;
using Garnish.Engine.Loop;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Engine.Input;

/// <summary>
/// Turns each frame's raw input into touches and pointer events. The mouse is finger 0 and the one
/// pointer that events are routed for: to the topmost hit across the registered raycasters (highest
/// order first), bubbling up the parent chain to the first object with a handler of the event's kind.
/// Desktop stand-ins for two fingers: the wheel over nothing scrollable pinches around the mouse, and a
/// drag started with Ctrl or Alt held pinches and twists two fingers mirrored around the press point.
/// Escape is the device back key. Automation injects taps and back presses through the same path.
/// </summary>
public sealed class InputSystem : IInputStage
{
    private readonly World _world;
    private readonly List<IRaycaster> _raycasters = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<Touch> _touches = new();
    private readonly List<char> _characters = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _held = new();
    private readonly Queue<Action<InputSnapshot>> _injected = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newHoverChain = new();

    private bool _mouseWasDown;
    private Vector2 _lastPixel;
    private PointerEventData? _press;
    private GameObject? _clickCandidate;
    private bool _clickEligible;

    private bool _twisting;
    private Vector2 _twistPress;
    private Vector2 _twistOffset;
    private bool _wheelPinching;
    private Vector2 _wheelCentre;
    private float _wheelDistance;
    private float _wheelIdle;

    /// <summary>An input system for <paramref name="world"/>; <see cref="UiModule.Install"/> makes it the world's input stage.</summary>
    public InputSystem(World world) => _world = world;

    /// <summary>How far, in reference units, a pressed pointer moves before a drag begins (and the click is off).</summary>
    public float DragThreshold { get; set; } = 20;

    /// <summary>Distance between the two emulated fingers when a pinch starts, in reference units.</summary>
    public float PinchStartDistance { get; set; } = 300;

    /// <summary>How much one wheel step spreads the emulated fingers, in reference units.</summary>
    public float PinchWheelStep { get; set; } = 40;

    /// <summary>Seconds without wheel movement after which a wheel pinch lifts its fingers.</summary>
    public float PinchWheelRelease { get; set; } = 0.25f;

    /// <summary>The raycasters pointer events go through.</summary>
    public IReadOnlyList<IRaycaster> Raycasters => _raycasters;

    /// <summary>Fingers on the screen this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>Finger <paramref name="index"/> of this frame (0 .. <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>True in the frame the device back key (Escape) went down.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The mouse position in reference units.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedCharacters => _characters;

    /// <summary>True while injected taps or back presses wait to be played.</summary>
    public bool IsInjecting => _injected.Count > 0;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>Adds a raycaster; raycasters with a higher order are tested first.</summary>
    public void AddRaycaster(IRaycaster raycaster)
    {
        if (_raycasters.Contains(raycaster)) return;
        _raycasters.Add(raycaster);
        _raycasters.Sort((a, b) => b.Order.CompareTo(a.Order));
    }

    /// <summary>Removes a raycaster.</summary>
    public void RemoveRaycaster(IRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>Queues a tap (press, then release a frame later) at a reference-space position.</summary>
    public void InjectTap(Vector2 reference)
    {
        _injected.Enqueue(input => { input.MousePosition = _world.Screen.ToPixels(reference); input.MouseDown = true; });
        _injected.Enqueue(input => { input.MousePosition = _world.Screen.ToPixels(reference); input.MouseDown = false; });
    }

    /// <summary>
    /// Queues a tap on the active object named <paramref name="name"/>: the centre of its rectangle, or for an
    /// object of the 2D world, where a screen camera shows its touch area. False, with an error line, when there
    /// is no such object or it is nowhere on the screen.
    /// </summary>
    public bool InjectTap(string name)
    {
        var target = _world.Find(name);
        if (target is null)
        {
            Log.Error($"Tap: no active object named '{name}'");
            return false;
        }
        if (!TryTapPoint(_world, target, out var reference))
        {
            Log.Error($"Tap: '{name}' is nowhere on the screen to tap");
            return false;
        }
        InjectTap(reference);
        return true;
    }

    /// <summary>Queues one typed character, for the focused text field.</summary>
    public void InjectCharacter(char character) => _injected.Enqueue(input => input.Characters.Add(character));

    /// <summary>Queues a key chord: every key held for the frame and the last one pressed in it.</summary>
    public void InjectKeys(IReadOnlyList<Key> chord) => _injected.Enqueue(input =>
    {
        foreach (var key in chord) input.KeysHeld.Add(key);
        input.KeysPressed.Add(chord[^1]);
    });

    /// <summary>Where a tap on <paramref name="target"/> lands, in reference units: a rectangle's centre, or where the world shows it.</summary>
    public static bool TryTapPoint(World world, GameObject target, out Vector2 reference)
    {
        if (target.Transform is RectTransform rect)
        {
            reference = rect.WorldCentre;
            return true;
        }
        if (World2D.WorldSpace2D.For(world).TryScreenPoint(target, out var pixels))
        {
            reference = world.Screen.ToReference(pixels);
            return true;
        }
        reference = default;
        return false;
    }

    /// <summary>
    /// Queues a drag from <paramref name="from"/> to <paramref name="to"/> (reference units): press, move in
    /// <paramref name="frames"/> even steps, release. With <paramref name="pinch"/> the modifier is held, which
    /// makes it a two-finger pinch and twist around the press point.
    /// </summary>
    public void InjectDrag(Vector2 from, Vector2 to, int frames, bool pinch = false)
    {
        frames = Math.Max(1, frames);
        void Hold(InputSnapshot input, Vector2 at, bool down)
        {
            input.MousePosition = _world.Screen.ToPixels(at);
            input.MouseDown = down;
            if (pinch) input.KeysHeld.Add(Key.LeftControl);
        }
        _injected.Enqueue(input => Hold(input, from, true));
        for (var i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)frames);
            _injected.Enqueue(input => Hold(input, at, true));
        }
        _injected.Enqueue(input => Hold(input, to, false));
    }

    /// <summary>Queues wheel steps at <paramref name="at"/> (reference units), one a frame; positive rolls away from the player.</summary>
    public void InjectWheel(Vector2 at, int steps)
    {
        for (var i = 0; i < Math.Abs(steps); i++)
            _injected.Enqueue(input =>
            {
                input.MousePosition = _world.Screen.ToPixels(at);
                input.WheelDelta = Math.Sign(steps);
            });
    }

    /// <summary>Queues a press of the device back key.</summary>
    public void InjectBack() => _injected.Enqueue(input => { input.KeysPressed.Add(Key.Escape); input.KeysHeld.Add(Key.Escape); });

    /// <summary>Every hit under a back-buffer position, topmost first.</summary>
    public IReadOnlyList<RaycastResult> RaycastAll(Vector2 screenPosition)
    {
        _hits.Clear();
        foreach (var raycaster in _raycasters)
            raycaster.Raycast(_world, screenPosition, _hits);
        _hits.Sort(static (a, b) =>
            a.RaycasterOrder != b.RaycasterOrder ? b.RaycasterOrder.CompareTo(a.RaycasterOrder)
            : a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder)
            : b.Depth.CompareTo(a.Depth));
        return _hits;
    }

    /// <inheritdoc />
    public void Process(InputSnapshot input, World world)
    {
        // An injected step stands in for the mouse, so a real mouse resting on the window cannot undo it.
        if (_injected.TryDequeue(out var step))
        {
            input.MouseDown = false;
            step(input);
        }
        _pressed.Clear();
        _pressed.UnionWith(input.KeysPressed);
        _held.Clear();
        _held.UnionWith(input.KeysHeld);
        _characters.Clear();
        _characters.AddRange(input.Characters);
        BackPressed = input.KeysPressed.Contains(Key.Escape);

        var pixel = input.MousePosition;
        PointerPosition = world.Screen.ToReference(pixel);
        _touches.Clear();

        var modifier = _held.Contains(Key.LeftControl) || _held.Contains(Key.LeftAlt);
        if (input.MouseDown && (_mouseWasDown ? _twisting : modifier)) Twist(pixel, began: !_mouseWasDown);
        else if (_twisting) EndTwist();
        else RoutePointer(input.MouseDown, pixel);

        if (input.WheelDelta != 0) Wheel(input.WheelDelta, pixel, input.MouseDown);
        else if (_wheelPinching) HoldWheelPinch(world.Time.DeltaTime);

        _mouseWasDown = input.MouseDown;
        _lastPixel = pixel;
    }

    // ---- two-finger emulation ----

    private void Twist(Vector2 pixel, bool began)
    {
        var scale = _world.Screen.Scale;
        if (began)
        {
            _twisting = true;
            _twistPress = pixel;
            _twistOffset = new Vector2(PinchStartDistance * scale / 2, 0);
        }
        var v = pixel - _twistPress + _twistOffset;
        var delta = began ? Vector2.Zero : pixel - _lastPixel;
        var phase = began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        _touches.Add(new Touch(0, _twistPress + v, delta, phase));
        _touches.Add(new Touch(1, _twistPress - v, -delta, phase));
    }

    private void EndTwist()
    {
        var v = _lastPixel - _twistPress + _twistOffset;
        _touches.Add(new Touch(0, _twistPress + v, Vector2.Zero, TouchPhase.Ended));
        _touches.Add(new Touch(1, _twistPress - v, Vector2.Zero, TouchPhase.Ended));
        _twisting = false;
    }

    private void Wheel(float wheel, Vector2 pixel, bool mouseDown)
    {
        var hits = RaycastAll(pixel);
        var target = hits.Count > 0 ? FindHandler<IScrollHandler>(hits[0].GameObject) : null;
        if (target is not null)
        {
            var data = new PointerEventData { PointerId = 0, Position = PointerPosition, ScreenPosition = pixel, PressPosition = PointerPosition, ScrollDelta = wheel, PointerEnter = hits[0].GameObject };
            Execute<IScrollHandler>(target, h => h.OnScroll(data));
            return;
        }
        if (mouseDown || _twisting) return;
        var scale = _world.Screen.Scale;
        var began = !_wheelPinching;
        if (began)
        {
            _wheelPinching = true;
            _wheelCentre = pixel;
            _wheelDistance = PinchStartDistance * scale;
        }
        var before = _wheelDistance;
        if (!began) _wheelDistance = MathF.Max(scale * 10, _wheelDistance + wheel * PinchWheelStep * scale);
        _wheelIdle = 0;
        var spread = (_wheelDistance - before) / 2;
        AddWheelTouches(began ? TouchPhase.Began : TouchPhase.Moved, spread);
    }

    private void HoldWheelPinch(float deltaTime)
    {
        _wheelIdle += deltaTime;
        if (_wheelIdle < PinchWheelRelease)
        {
            AddWheelTouches(TouchPhase.Stationary, 0);
            return;
        }
        AddWheelTouches(TouchPhase.Ended, 0);
        _wheelPinching = false;
    }

    private void AddWheelTouches(TouchPhase phase, float spread)
    {
        var half = new Vector2(_wheelDistance / 2, 0);
        _touches.Add(new Touch(0, _wheelCentre - half, new Vector2(-spread, 0), phase));
        _touches.Add(new Touch(1, _wheelCentre + half, new Vector2(spread, 0), phase));
    }

    // ---- pointer routing ----

    private void RoutePointer(bool down, Vector2 pixel)
    {
        var reference = PointerPosition;
        var hits = RaycastAll(pixel);
        var hit = hits.Count > 0 ? hits[0].GameObject : null;

        if (down || _mouseWasDown)
        {
            var phase = down && !_mouseWasDown ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : pixel == _lastPixel ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(0, pixel, phase == TouchPhase.Began ? Vector2.Zero : pixel - _lastPixel, phase));
        }

        UpdateHover(hit, reference, pixel);

        if (down && !_mouseWasDown) PointerDown(hit, reference, pixel);
        else if (down && _press is not null) PointerHeld(reference, pixel);
        else if (!down && _mouseWasDown && _press is not null) PointerUp(hit, reference, pixel);
    }

    private void PointerDown(GameObject? hit, Vector2 reference, Vector2 pixel)
    {
        var data = new PointerEventData { PointerId = 0, Position = reference, ScreenPosition = pixel, PressPosition = reference, PointerEnter = hit };
        _press = data;
        _clickEligible = true;
        _clickCandidate = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        var downTarget = hit is null ? null : FindHandler<IPointerDownHandler>(hit);
        if (downTarget is not null) Execute<IPointerDownHandler>(downTarget, h => h.OnPointerDown(data));
        data.PointerPress = downTarget ?? _clickCandidate;
        data.PointerDrag = hit is null ? null : FindHandler<IDragHandler>(hit);
    }

    private void PointerHeld(Vector2 reference, Vector2 pixel)
    {
        var data = _press!;
        data.Delta = reference - data.Position;
        data.Position = reference;
        data.ScreenPosition = pixel;
        if (!data.Dragging && data.PointerDrag is { IsDestroyed: false } && Vector2.Distance(data.PressPosition, reference) >= DragThreshold)
        {
            data.Dragging = true;
            _clickEligible = false;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            // The dragged object takes over: a button pressed under a scrolling list lets go.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is not null)
            Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void PointerUp(GameObject? hit, Vector2 reference, Vector2 pixel)
    {
        var data = _press!;
        _press = null;
        data.Delta = reference - data.Position;
        data.Position = reference;
        data.ScreenPosition = pixel;
        if (data.PointerPress is not null) Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHere = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        if (_clickEligible && clickHere is not null && clickHere == _clickCandidate)
            Execute<IPointerClickHandler>(clickHere, h => h.OnPointerClick(data));
        if (data.Dragging && data.PointerDrag is not null)
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        _clickCandidate = null;
    }

    private void UpdateHover(GameObject? hit, Vector2 reference, Vector2 pixel)
    {
        _newHoverChain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _newHoverChain.Add(t.GameObject);
        if (_newHoverChain.SequenceEqual(_hoverChain)) return;
        var data = new PointerEventData { PointerId = 0, Position = reference, ScreenPosition = pixel, PointerEnter = hit };
        foreach (var old in _hoverChain)
            if (!_newHoverChain.Contains(old)) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        foreach (var entered in _newHoverChain)
            if (!_hoverChain.Contains(entered)) Execute<IPointerEnterHandler>(entered, h => h.OnPointerEnter(data));
        _hoverChain.Clear();
        _hoverChain.AddRange(_newHoverChain);
    }

    /// <summary>The first object from <paramref name="start"/> up its parent chain with an enabled handler of kind T.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            for (var i = 0; i < t.GameObject.Components.Count; i++)
            {
                var c = t.GameObject.Components[i];
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
            }
        return null;
    }

    private static void Execute<T>(GameObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} on '{target.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
