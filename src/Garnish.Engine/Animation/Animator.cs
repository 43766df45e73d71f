using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: enters the entry state when enabled, plays
/// each state's clip on the object and its named descendants, follows transitions on triggers, bools and
/// clip ends, and raises each state's end event to the handlers registered with <see cref="On"/>.
/// The <see cref="AnimatorSystem"/> advances it once per frame.
/// </summary>
public sealed class Animator : Component
{
    // A chain of zero-length states must not spin forever inside one frame.
    private const int MaxTransitionsPerFrame = 8;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action?> _handlers = new(StringComparer.Ordinal);
    private readonly List<BoundTrack> _bound = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private int _endsRaised;

    /// <summary>The state machine to play; changing it starts again from its entry state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bools.Clear();
            _triggers.Clear();
            _state = null;
            // Templates set the controller before the component joins its object.
            if (GameObject is not null && IsActiveAndEnabled) EnterEntryState();
        }
    }

    /// <summary>The name of the state being played, or null without a controller.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime { get; private set; }

    /// <summary>True when the current state's clip does not loop and has reached its end.</summary>
    public bool IsStateFinished => _state is { Loop: false } s && StateTime >= s.Clip.Length;

    /// <summary>True when the current state is <paramref name="state"/>.</summary>
    public bool IsInState(string state) => _state?.Name == state;

    /// <summary>Calls <paramref name="handler"/> whenever a state raises <paramref name="eventName"/> at its clip's end.</summary>
    public void On(string eventName, Action handler)
    {
        _handlers.TryGetValue(eventName, out var existing);
        _handlers[eventName] = existing + handler;
    }

    /// <summary>Stops calling <paramref name="handler"/> for <paramref name="eventName"/>.</summary>
    public void Off(string eventName, Action handler)
    {
        if (_handlers.TryGetValue(eventName, out var existing)) _handlers[eventName] = existing - handler;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it.</summary>
    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterKind.Trigger)) _triggers.Add(name);
    }

    /// <summary>Clears a trigger no transition has used yet.</summary>
    public void ResetTrigger(string name)
    {
        if (Check(name, AnimatorParameterKind.Trigger)) _triggers.Remove(name);
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterKind.Bool)) _bools[name] = value;
    }

    /// <summary>The value of a bool parameter (false when never set or unknown).</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Enters <paramref name="state"/> at once, from its start.</summary>
    public void Play(string state)
    {
        if (_controller is null) { Log.Warning($"Animator on '{Name}' has no controller; cannot play '{state}'"); return; }
        if (!_controller.States.TryGetValue(state, out var s)) { Log.Warning($"Animator on '{Name}' has no state '{state}'"); return; }
        Enter(s);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        AnimatorSystem.For(World).Add(this);
        EnterEntryState();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => AnimatorSystem.For(World).Remove(this);

    /// <summary>One frame: transitions on parameters, the clip advanced, end events and transitions on clip ends.</summary>
    internal void Advance(float deltaTime)
    {
        if (_state is null || _controller is null) return;
        var moved = 0;
        if (TryTransition(clipEnded: false)) moved++;
        else StateTime += deltaTime;
        Evaluate();
        while (_state is not null && RaiseEnds() && moved < MaxTransitionsPerFrame && TryTransition(clipEnded: true))
        {
            moved++;
            Evaluate();
        }
    }

    private void EnterEntryState()
    {
        if (_controller is not null) Enter(_controller.States[_controller.EntryState]);
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        StateTime = 0;
        _endsRaised = 0;
        _bound.Clear();
        foreach (var track in state.Clip.Tracks)
        {
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target is null)
            {
                Log.Warning($"Animator on '{Name}': state '{state.Name}' animates '{track.Path}', which is not below it");
                continue;
            }
            var bound = new BoundTrack(track, target);
            if (bound.Start is null)
            {
                Log.Warning($"Animator on '{Name}': state '{state.Name}' fades or colours '{target.GameObject.Name}', which has nothing to fade or colour");
                continue;
            }
            _bound.Add(bound);
        }
        Evaluate();
    }

    private void Evaluate()
    {
        if (_state is null) return;
        var length = _state.Clip.Length;
        var time = _state.Loop && length > 0 ? StateTime % length : Math.Min(StateTime, length);
        // A looping clip shows its last frame exactly when a loop ends on a frame boundary.
        if (_state.Loop && length > 0 && time == 0 && StateTime > 0) time = length;
        foreach (var bound in _bound) bound.Apply(time);
    }

    /// <summary>Raises the end event for every clip end passed; true when at least one end was passed.</summary>
    private bool RaiseEnds()
    {
        var state = _state!;
        var length = state.Clip.Length;
        var ends = !state.Loop ? (StateTime >= length ? 1 : 0)
                 : length <= 0 ? 1
                 : (int)(StateTime / length);
        var passed = ends > 0;
        while (_endsRaised < ends && _state == state)
        {
            _endsRaised++;
            if (state.EndEvent is { } name && _handlers.TryGetValue(name, out var handler) && handler is not null)
            {
                try { handler(); }
                catch (Exception e) { World.ReportError($"animator event '{name}' on '{Name}'", e); }
            }
            if (!state.Loop) break;
        }
        return passed && _state == state;
    }

    private bool TryTransition(bool clipEnded)
    {
        var current = _state!;
        // Indexed, not enumerated: this runs for every animator every frame and must not allocate.
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is not null && t.From != current.Name) continue;
            if (t.AfterEnd && !clipEnded) continue;
            if (t.Trigger is not null && !_triggers.Contains(t.Trigger)) continue;
            if (!BoolsHold(t)) continue;
            // From any state, only a trigger may restart the state already playing; a bool would restart it every frame.
            if (t.From is null && t.To == current.Name && t.Trigger is null) continue;
            if (t.Trigger is not null) _triggers.Remove(t.Trigger);
            Enter(_controller.States[t.To]);
            return true;
        }
        return false;
    }

    private bool BoolsHold(AnimatorTransition t)
    {
        foreach (var (name, value) in t.BoolPairs)
            if (GetBool(name) != value) return false;
        return true;
    }

    private bool Check(string name, AnimatorParameterKind kind)
    {
        if (_controller is not null && _controller.Parameters.TryGetValue(name, out var k) && k == kind) return true;
        Log.Warning($"Animator on '{Name}' has no {kind.ToString().ToLowerInvariant()} parameter '{name}'");
        return false;
    }

    /// <summary>A track tied to the object it animates, with the value it started from.</summary>
    private sealed class BoundTrack
    {
        private readonly AnimationTrack _track;
        private readonly Transform _target;
        private readonly IHasAlpha? _alpha;
        private readonly IHasColor? _colour;
        private readonly List<IHasFlash>? _flash;

        public BoundTrack(AnimationTrack track, Transform target)
        {
            _track = track;
            _target = target;
            _alpha = track.Property == TrackProperty.Alpha ? target.GameObject.GetComponent<IHasAlpha>() : null;
            _colour = track.Property == TrackProperty.Colour ? target.GameObject.GetComponent<IHasColor>() : null;
            // Every flashable part of the object follows the track: its own sprite and a controller passing the flash on below it.
            _flash = track.Property == TrackProperty.Flash ? target.GameObject.GetComponents<IHasFlash>() is { Count: > 0 } all ? all : null : null;
            Start = track.From ?? Read();
        }

        /// <summary>The value the track starts from; null when the target has nothing the track can change.</summary>
        public Vector4? Start { get; }

        public void Apply(float time)
        {
            if (_target.GameObject.IsDestroyed || Start is not { } start) return;
            var progress = _track.ProgressAt(time);
            // Before its delay a track with a "from" shows that value; one without leaves the property alone.
            if (progress is null && _track.From is null) return;
            var value = progress is { } p ? start + (_track.To - start) * p : start;
            switch (_track.Property)
            {
                case TrackProperty.Position: _target.LocalPosition = new Vector2(value.X, value.Y); break;
                case TrackProperty.Scale: _target.LocalScale = new Vector2(value.X, value.Y); break;
                case TrackProperty.Rotation: _target.LocalRotation = value.X; break;
                case TrackProperty.Alpha: _alpha!.Alpha = Math.Clamp(value.X, 0, 1); break;
                case TrackProperty.Flash:
                    foreach (var flash in _flash!) flash.FlashAmount = Math.Clamp(value.X, 0, 1);
                    break;
                case TrackProperty.Colour:
                    var c = Vector4.Clamp(value, Vector4.Zero, Vector4.One) * 255f;
                    _colour!.Color = new Color32((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W));
                    break;
                case TrackProperty.Active:
                    if (progress is not null) _target.GameObject.SetActive(_track.To.X != 0);
                    break;
            }
        }

        private Vector4? Read() => _track.Property switch
        {
            TrackProperty.Position => new Vector4(_target.LocalPosition, 0, 0),
            TrackProperty.Scale => new Vector4(_target.LocalScale, 0, 0),
            TrackProperty.Rotation => new Vector4(_target.LocalRotation, 0, 0, 0),
            TrackProperty.Alpha => _alpha is null ? null : new Vector4(_alpha.Alpha, 0, 0, 0),
            TrackProperty.Flash => _flash is null ? null : new Vector4(_flash[0].FlashAmount, 0, 0, 0),
            TrackProperty.Colour => _colour is null ? null : new Vector4(_colour.Color.R, _colour.Color.G, _colour.Color.B, _colour.Color.A) / 255f,
            _ => new Vector4(_target.GameObject.ActiveSelf ? 1 : 0, 0, 0, 0),
        };
    }
}
