using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Services.BehaviourTrees;

/// <summary>What a tick hands every node: the frame time and the events posted since the last tick.</summary>
internal sealed class BehaviourTickContext
{
    public float DeltaSeconds;
    public readonly HashSet<string> PendingEvents = new(StringComparer.Ordinal);
    public string ScriptName = "";
}

/// <summary>
/// A node of a loaded script. A node that finishes (success or failure) resets itself, so a parent can
/// enter it again later; <see cref="Reset"/> also abandons a running node when the tree stops.
/// </summary>
internal abstract class BehaviourNode
{
    protected BehaviourNode(string path) => Path = path;

    /// <summary>Where the node is in the script, for messages.</summary>
    public string Path { get; }

    public abstract BehaviourStatus Tick(BehaviourTickContext context);

    public virtual void Reset()
    {
    }
}

/// <summary>
/// Runs children in order until one ends with <paramref name="stopOn"/>, which it then reports; when every child
/// ends otherwise it reports the opposite. A sequence stops on failure, a selector on success.
/// </summary>
internal sealed class CompositeNode(string path, BehaviourNode[] children, BehaviourStatus stopOn) : BehaviourNode(path)
{
    private int _current;

    /// <summary>Fails at the first failure, succeeds when all succeed.</summary>
    public static CompositeNode Sequence(string path, BehaviourNode[] children) => new(path, children, BehaviourStatus.Failure);

    /// <summary>Succeeds at the first success, fails when all fail.</summary>
    public static CompositeNode Selector(string path, BehaviourNode[] children) => new(path, children, BehaviourStatus.Success);

    public override BehaviourStatus Tick(BehaviourTickContext context)
    {
        while (_current < children.Length)
        {
            var status = children[_current].Tick(context);
            if (status == BehaviourStatus.Running)
                return status;
            if (status == stopOn)
            {
                Reset();
                return status;
            }
            _current++;
        }
        Reset();
        return stopOn == BehaviourStatus.Failure ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }

    public override void Reset()
    {
        _current = 0;
        foreach (var child in children)
            child.Reset();
    }
}

/// <summary>Tests a registered predicate at once: success when it holds, failure otherwise.</summary>
internal sealed class ConditionNode(string path, string name, Func<BehaviourArguments, bool> predicate, BehaviourArguments arguments) : BehaviourNode(path)
{
    public override BehaviourStatus Tick(BehaviourTickContext context)
    {
        try
        {
            return predicate(arguments) ? BehaviourStatus.Success : BehaviourStatus.Failure;
        }
        catch (Exception e)
        {
            // A throwing predicate is the game's fault; the script goes on as if it were false.
            Log.Error($"Behaviour script '{context.ScriptName}': condition '{name}' at {Path} threw {e.GetType().Name}: {e.Message}");
            return BehaviourStatus.Failure;
        }
    }
}

/// <summary>Calls a registered action each tick until it stops running.</summary>
internal sealed class ActionNode(string path, string name, Func<BehaviourArguments, BehaviourStatus> action, BehaviourArguments arguments) : BehaviourNode(path)
{
    public override BehaviourStatus Tick(BehaviourTickContext context)
    {
        try
        {
            return action(arguments);
        }
        catch (Exception e)
        {
            Log.Error($"Behaviour script '{context.ScriptName}': action '{name}' at {Path} threw {e.GetType().Name}: {e.Message}");
            return BehaviourStatus.Failure;
        }
    }
}

/// <summary>Runs until the named event is posted to the tree, then succeeds.</summary>
internal sealed class WaitEventNode(string path, string eventName) : BehaviourNode(path)
{
    public override BehaviourStatus Tick(BehaviourTickContext context) =>
        context.PendingEvents.Remove(eventName) ? BehaviourStatus.Success : BehaviourStatus.Running;
}

/// <summary>Runs for a number of seconds of frame time, counted from the tick after it is entered.</summary>
internal sealed class WaitSecondsNode(string path, float seconds) : BehaviourNode(path)
{
    private bool _entered;
    private float _elapsed;

    public override BehaviourStatus Tick(BehaviourTickContext context)
    {
        if (!_entered)
        {
            _entered = true;
            _elapsed = 0;
        }
        else
        {
            _elapsed += context.DeltaSeconds;
        }
        if (_elapsed < seconds)
            return BehaviourStatus.Running;
        Reset();
        return BehaviourStatus.Success;
    }

    public override void Reset()
    {
        _entered = false;
        _elapsed = 0;
    }
}
