using System.Text.Json;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Services.BehaviourTrees;

/// <summary>
/// A behaviour script loaded from JSON and run by ticking it once per frame with the frame time. Nodes:
/// sequence, selector, condition (a registered predicate), action (a registered action), waitEvent (an
/// event posted by the game) and waitSeconds. A script naming an unknown node kind, condition or
/// action is refused at load. An event posted reaches the next tick only: one that no node waits for
/// then is dropped, so a stale event never satisfies a later wait.
/// </summary>
public sealed class BehaviourTree
{
    private readonly BehaviourNode _root;
    private readonly BehaviourTickContext _context = new();
    private readonly HashSet<string> _posted = new(StringComparer.Ordinal);
    private int _generation;

    private BehaviourTree(string name, BehaviourNode root)
    {
        Name = name;
        _root = root;
        _context.ScriptName = name;
    }

    /// <summary>The script's name, used in log lines.</summary>
    public string Name { get; }

    /// <summary>True between <see cref="Start"/> and the root finishing or <see cref="Stop"/>.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The root's result when the script last finished by itself; null while running or after a stop.</summary>
    public BehaviourStatus? LastResult { get; private set; }

    /// <summary>Raised when the root finishes by itself (not on <see cref="Stop"/>), with its result.</summary>
    public event Action<BehaviourStatus>? Finished;

    /// <summary>
    /// Loads a script. Malformed JSON, unknown node kinds, fields, conditions or actions refuse the whole
    /// script: one error line names every problem and its place, and the result is null.
    /// </summary>
    public static BehaviourTree? Load(string name, string json, BehaviourRegistry registry)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"Behaviour script '{name}' refused: malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {e.Message}");
            return null;
        }
        using (document)
        {
            var reader = new BehaviourScriptReader(registry);
            var root = reader.Read(document.RootElement, "root");
            if (root is null || reader.Problems.Count > 0)
            {
                Log.Error($"Behaviour script '{name}' refused: {string.Join("; ", reader.Problems)}");
                return null;
            }
            return new BehaviourTree(name, root);
        }
    }

    /// <summary>Starts the script from its first node; a running script starts over.</summary>
    public void Start()
    {
        _root.Reset();
        _posted.Clear();
        _generation++;
        LastResult = null;
        IsRunning = true;
    }

    /// <summary>Stops the script where it is; <see cref="Start"/> runs it again from the beginning.</summary>
    public void Stop()
    {
        _root.Reset();
        _posted.Clear();
        _generation++;
        IsRunning = false;
    }

    /// <summary>Delivers <paramref name="eventName"/> to the next tick. Ignored while the script is not running.</summary>
    public void PostEvent(string eventName)
    {
        if (IsRunning)
            _posted.Add(eventName);
    }

    /// <summary>Advances the script by one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Tick(float deltaSeconds)
    {
        if (!IsRunning)
            return;
        _context.DeltaSeconds = deltaSeconds;
        _context.PendingEvents.Clear();
        _context.PendingEvents.UnionWith(_posted);
        _posted.Clear();
        var generation = _generation;
        var status = _root.Tick(_context);
        // An action may have stopped or restarted the tree from inside the tick: that run is over.
        if (status == BehaviourStatus.Running || generation != _generation)
            return;
        IsRunning = false;
        LastResult = status;
        Finished?.Invoke(status);
    }
}
