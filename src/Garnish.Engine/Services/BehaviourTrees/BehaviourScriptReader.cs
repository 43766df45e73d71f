/*
 * Walks a parsed JSON script recursively and builds the node tree that BehaviourTree.Load runs.
 * Read picks a node type by the element's "kind", and composites call back into Read through
 * ReadChildren, so each node's path grows from its parent's. Problems gather in one shared list
 * while reading goes on. A null result always comes with a problem, but a non-null node can too,
 * so the caller must check both the result and the list. Nodes keep strings, numbers and
 * delegates, not JSON elements, so the document can be disposed after reading.
 */
using System.Globalization;
using System.Text.Json;

namespace Garnish.Engine.Services.BehaviourTrees;

/// <summary>Turns the JSON of a script into nodes, collecting every problem instead of stopping at the first.</summary>
internal sealed class BehaviourScriptReader(BehaviourRegistry registry)
{
    /// <summary>
    /// These lists must name each field its case reads, "kind" included, or CheckFields reports a
    /// valid script. Names match by exact case.
    /// </summary>
    private static readonly string[] CompositeFields = ["kind", "children"];
    private static readonly string[] NamedFields = ["kind", "name", "args"];
    private static readonly string[] EventFields = ["kind", "event"];
    private static readonly string[] SecondsFields = ["kind", "seconds"];

    /// <summary>
    /// Not cleared between reads, so use one reader per script.
    /// </summary>
    public List<string> Problems { get; } = new();

    public BehaviourNode? Read(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return Problem($"{path} is not an object");
        if (!element.TryGetProperty("kind", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
            return Problem($"{path} has no \"kind\"");
        var kind = kindElement.GetString()!;
        switch (kind)
        {
            case "sequence":
            case "selector":
                CheckFields(element, path, CompositeFields);
                var children = ReadChildren(element, path);
                return children is null ? null
                    : kind == "sequence" ? CompositeNode.Sequence(path, children) : CompositeNode.Selector(path, children);
            case "condition":
            {
                CheckFields(element, path, NamedFields);
                var name = RequiredText(element, path, "name");
                // Read before the null test, so a missing name and malformed args are both
                // reported in one load.
                var arguments = ReadArguments(element, path);
                if (name is null || arguments is null)
                    return null;
                // The delegate is bound into the node here; registering the name again later does
                // not change a tree already loaded.
                var predicate = registry.FindCondition(name);
                return predicate is null ? Problem($"unknown condition '{name}' at {path}") : new ConditionNode(path, name, predicate, arguments);
            }
            case "action":
            {
                CheckFields(element, path, NamedFields);
                var name = RequiredText(element, path, "name");
                var arguments = ReadArguments(element, path);
                if (name is null || arguments is null)
                    return null;
                var action = registry.FindAction(name);
                return action is null ? Problem($"unknown action '{name}' at {path}") : new ActionNode(path, name, action, arguments);
            }
            case "waitEvent":
            {
                CheckFields(element, path, EventFields);
                var eventName = RequiredText(element, path, "event");
                return eventName is null ? null : new WaitEventNode(path, eventName);
            }
            case "waitSeconds":
                CheckFields(element, path, SecondsFields);
                // The finite test matters because an infinite wait would never be reached by the
                // elapsed time. Zero is allowed and succeeds on the node's first tick.
                if (!element.TryGetProperty("seconds", out var secondsElement) || !secondsElement.TryGetSingle(out var seconds)
                    || !float.IsFinite(seconds) || seconds < 0)
                    return Problem($"{path} needs \"seconds\", a number of at least 0");
                return new WaitSecondsNode(path, seconds);
            default:
                return Problem($"unknown node kind '{kind}' at {path}");
        }
    }

    /// <summary>
    /// An empty array is accepted: a sequence without children succeeds at once, and a selector
    /// fails at once.
    /// </summary>
    private BehaviourNode[]? ReadChildren(JsonElement element, string path)
    {
        if (!element.TryGetProperty("children", out var childrenElement) || childrenElement.ValueKind != JsonValueKind.Array)
            return ProblemOf<BehaviourNode[]>($"{path} needs \"children\", an array");
        var children = new List<BehaviourNode>();
        var index = 0;
        var complete = true;
        foreach (var child in childrenElement.EnumerateArray())
        {
            // The index advances for refused children as well, so a path such as root.children[2]
            // matches the position in the script. Reading continues after a refusal to find the
            // siblings' problems.
            var node = Read(child, $"{path}.children[{index++}]");
            if (node is null)
                complete = false;
            else
                children.Add(node);
        }
        return complete ? children.ToArray() : null;
    }

    /// <summary>
    /// Null means only that "args" is not an object. A value of the wrong kind is left out and
    /// reported, yet the arguments are still returned; the entry in Problems is what refuses the
    /// script.
    /// </summary>
    private BehaviourArguments? ReadArguments(JsonElement element, string path)
    {
        if (!element.TryGetProperty("args", out var argsElement))
            return BehaviourArguments.None;
        if (argsElement.ValueKind != JsonValueKind.Object)
            return ProblemOf<BehaviourArguments>($"{path}.args is not an object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in argsElement.EnumerateObject())
        {
            var value = property.Value;
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    values[property.Name] = value.GetString()!;
                    break;
                case JsonValueKind.Number:
                    // Keeps the number as written: 1e3 reads as 1000 through GetFloat, but GetInt
                    // cannot parse the exponent and gives its default.
                    values[property.Name] = value.GetRawText();
                    break;
                case JsonValueKind.True or JsonValueKind.False:
                    // Boolean text is "True" or "False" in .NET; lowering it gives GetString the
                    // script's own spelling.
                    values[property.Name] = value.GetBoolean().ToString(CultureInfo.InvariantCulture).ToLowerInvariant();
                    break;
                default:
                    Problems.Add($"{path}.args.{property.Name} is not a text, number or true/false");
                    break;
            }
        }
        return new BehaviourArguments(values);
    }

    private string? RequiredText(JsonElement element, string path, string field)
    {
        // Blank text counts as missing; other text is returned untrimmed.
        if (element.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString()))
            return value.GetString();
        Problems.Add($"{path} needs \"{field}\", a text");
        return null;
    }

    // Unknown fields are refused so that a misspelt "children" or "args" is not silently ignored.
    private void CheckFields(JsonElement element, string path, string[] allowed)
    {
        foreach (var property in element.EnumerateObject())
            if (Array.IndexOf(allowed, property.Name) < 0)
                Problems.Add($"unknown field '{property.Name}' at {path}");
    }

    private BehaviourNode? Problem(string message)
    {
        Problems.Add(message);
        return null;
    }

    /// <summary>
    /// Serves the helpers whose result is not a node, letting them record a problem and return null
    /// in one statement.
    /// </summary>
    private T? ProblemOf<T>(string message) where T : class
    {
        Problems.Add(message);
        return null;
    }
}
