namespace Garnish.Engine.Services.BehaviourTrees;

/// <summary>
/// The named conditions and actions a behaviour script may use. The game registers them before it
/// loads a script; names are checked when the script loads, so a typo is found at once.
/// </summary>
public sealed class BehaviourRegistry
{
    private readonly Dictionary<string, Func<BehaviourArguments, bool>> _conditions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<BehaviourArguments, BehaviourStatus>> _actions = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the predicate a "condition" node of that name tests.</summary>
    public void RegisterCondition(string name, Func<BehaviourArguments, bool> predicate) => _conditions[name] = predicate;

    /// <summary>
    /// Registers (or replaces) what an "action" node of that name does. The action is called once per
    /// tick until it returns something other than <see cref="BehaviourStatus.Running"/>; an action that
    /// ends at once simply returns <see cref="BehaviourStatus.Success"/>.
    /// </summary>
    public void RegisterAction(string name, Func<BehaviourArguments, BehaviourStatus> action) => _actions[name] = action;

    internal Func<BehaviourArguments, bool>? FindCondition(string name) => _conditions.GetValueOrDefault(name);

    internal Func<BehaviourArguments, BehaviourStatus>? FindAction(string name) => _actions.GetValueOrDefault(name);
}
