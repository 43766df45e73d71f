using Garnish.Engine.Loop;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Animation;

/// <summary>Advances every running tween of a world once per frame, by frame time, and drops finished ones.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    /// <summary>Running tweens (sequences count once; their parts are inside them).</summary>
    public int Count => _tweens.Count;

    /// <summary>The tween system of <paramref name="world"/>, added to it on first use.</summary>
    public static TweenSystem For(World world)
    {
        var system = world.GetSystem<TweenSystem>();
        if (system is null)
        {
            system = new TweenSystem();
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>Starts running <paramref name="tween"/>.</summary>
    public void Add(Tween tween)
    {
        if (tween.System == this || tween.InSequence) return;
        tween.System?.Detach(tween);
        tween.System = this;
        _tweens.Add(tween);
    }

    /// <inheritdoc />
    public void Update(World world, float deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var tween in _snapshot)
        {
            if (tween.System != this) continue;
            bool finished;
            try { finished = tween.Advance(deltaTime); }
            catch (Exception e)
            {
                world.ReportError($"tween of {tween.Target ?? tween.Id ?? tween.GetType().Name}", e);
                tween.Kill();
                finished = true;
            }
            if (finished) Detach(tween);
        }
    }

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>: the object itself, or, for a game object, anything
    /// on it (its transform, its components). Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false) => KillWhere(t => Targets(t, target), complete);

    /// <summary>Kills the tweens named <paramref name="id"/>. Returns how many were killed.</summary>
    public int KillById(string id, bool complete = false) => KillWhere(t => t.Id == id, complete);

    /// <summary>Kills every running tween.</summary>
    public int KillAll(bool complete = false) => KillWhere(_ => true, complete);

    /// <summary>True when a running tween changes <paramref name="target"/> (as <see cref="Kill"/> matches it).</summary>
    public bool IsTweening(object target) => _tweens.Exists(t => !t.IsKilled && !t.IsComplete && Targets(t, target));

    internal void Detach(Tween tween)
    {
        if (tween.System != this) return;
        _tweens.Remove(tween);
        tween.System = null;
    }

    private int KillWhere(Predicate<Tween> match, bool complete)
    {
        var killed = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.IsKilled || !match(tween)) continue;
            tween.Kill(complete);
            Detach(tween);
            killed++;
        }
        return killed;
    }

    private static bool Targets(Tween tween, object target) =>
        ReferenceEquals(tween.Target, target)
        || (target is GameObject o && tween.Target switch
        {
            Transform t => t.GameObject == o,
            Component c => c.GameObject == o,
            _ => false,
        });
}
