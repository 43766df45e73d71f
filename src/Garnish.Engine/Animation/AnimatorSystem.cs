using Garnish.Engine.Loop;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Animation;

/// <summary>Advances every enabled <see cref="Animator"/> of a world once per frame, in the order they were enabled.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _snapshot = new();

    /// <summary>Animators enabled on active objects.</summary>
    public int Count => _animators.Count;

    /// <summary>The animator system of <paramref name="world"/>, added to it on first use.</summary>
    public static AnimatorSystem For(World world)
    {
        var system = world.GetSystem<AnimatorSystem>();
        if (system is null)
        {
            system = new AnimatorSystem();
            world.AddSystem(system);
        }
        return system;
    }

    /// <inheritdoc />
    public void Update(World world, float deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var animator in _snapshot)
        {
            if (!animator.IsActiveAndEnabled) continue;
            try { animator.Advance(deltaTime); }
            catch (Exception e) { world.ReportError($"animator on '{animator.Name}'", e); }
        }
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);
}
