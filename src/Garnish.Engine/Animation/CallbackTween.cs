namespace Garnish.Engine.Animation;

/// <summary>A zero-length step of a sequence that only runs a callback when reached.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback) : base(0, null) => OnComplete(callback);

    protected override void Begin() { }

    protected override void Apply(float eased) { }
}
