namespace Garnish.Engine.Animation;

/// <summary>A tween of one value read and written through accessors, from its value at the start to a target.</summary>
internal sealed class PropertyTween<T>(object? target, float duration, Func<T> read, Action<T> write, T to, Func<T, T, float, T> lerp)
    : Tween(duration, target)
{
    private T _from = default!;

    protected override void Begin() => _from = read();

    protected override void Apply(float eased) => write(lerp(_from, to, eased));
}
