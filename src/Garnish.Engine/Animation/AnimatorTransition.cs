namespace Garnish.Engine.Animation;

/// <summary>
/// A move from one state (null = from any state) to another, taken when every condition holds: the
/// trigger is set (it is then used up), each bool has its value, and, with <see cref="AfterEnd"/>, the
/// current clip has reached its end. Transitions are tried in their order.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger, IReadOnlyDictionary<string, bool> Bools, bool AfterEnd)
{
    /// <summary>The bools as an array, for testing them every frame without an enumerator.</summary>
    internal KeyValuePair<string, bool>[] BoolPairs { get; } = Bools.ToArray();
}
