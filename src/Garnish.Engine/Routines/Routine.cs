using System.Collections;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Routines;

/// <summary>A running routine: an enumerator resumed by the frame loop until it ends or is stopped.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;
    internal Wait? Waiting;
    internal Routine? WaitingFor;

    internal Routine(IEnumerator body, Component? owner, RoutineScheduler scheduler)
    {
        _stack.Push(body);
        Owner = owner;
        _scheduler = scheduler;
    }

    /// <summary>The component that started it; the routine dies with it. Null for free-standing routines.</summary>
    public Component? Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends or is stopped.</summary>
    public event Action<Routine>? Finished;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        _scheduler.Remove(this);
        Finished?.Invoke(this);
    }

    /// <summary>Advances until the next wait; returns false when the routine has ended.</summary>
    internal bool Step()
    {
        Waiting = null;
        WaitingFor = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _scheduler.World.ReportError($"routine of {Owner?.ToString() ?? "world"}", e);
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved) { _stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    Waiting = Wait.NextFrame;
                    return true;
                case Wait w:
                    Waiting = w;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    WaitingFor = other;
                    return true;
                default:
                    Waiting = Wait.NextFrame;
                    return true;
            }
        }
        if (IsRunning)
        {
            IsRunning = false;
            _scheduler.Remove(this);
            Finished?.Invoke(this);
        }
        return false;
    }
}
