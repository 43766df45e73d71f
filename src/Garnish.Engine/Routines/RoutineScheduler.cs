using System.Collections;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Routines;

/// <summary>Keeps the running routines and resumes them at the frame loop's two routine points.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(World world) => World = world;

    internal World World { get; }

    public int Count => _running.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        if (owner is not null && !owner.IsActiveAndEnabled && !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive '{owner.GameObject.Name}'");
        var routine = new Routine(body, owner, this);
        _running.Add(routine);
        routine.Step();
        return routine;
    }

    internal void Remove(Routine routine) => _running.Remove(routine);

    public void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (i < _running.Count && _running[i].Owner == owner) _running[i].Stop();
    }

    /// <summary>Resumes routines waiting for the next frame, for time, for a condition or for another routine.</summary>
    internal void ResumeFrame(float deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
        {
            if (!r.IsRunning) continue;
            if (r.WaitingFor is { } other)
            {
                if (!other.IsRunning) r.Step();
                continue;
            }
            switch (r.Waiting)
            {
                case Wait.NextFrameWait:
                    r.Step();
                    break;
                case Wait.SecondsWait s:
                    s.Remaining -= deltaTime;
                    if (s.Remaining <= 0) r.Step();
                    break;
                case Wait.UntilWait u:
                    bool done;
                    try { done = u.Condition(); }
                    catch (Exception e) { World.ReportError("routine condition", e); r.Stop(); break; }
                    if (done) r.Step();
                    break;
            }
        }
    }

    /// <summary>Resumes routines that waited for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
            if (r.IsRunning && r.Waiting is Wait.EndOfFrameWait) r.Step();
    }
}
