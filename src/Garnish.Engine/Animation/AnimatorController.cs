using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Animation;

/// <summary>
/// The data of an animator: parameters, states with their clips, the entry state and the transitions.
/// Templates carry it inline in JSON (see <see cref="Parse(string, string)"/> for the form), so a popup
/// template brings its "Open" and "Close" animations along.
/// </summary>
[JsonConverter(typeof(AnimatorControllerJsonConverter))]
public sealed class AnimatorController
{
    /// <summary>The name of the pseudo-state a transition starts from to apply in every state.</summary>
    public const string AnyState = "Any";

    /// <summary>A controller from its parts; states and parameters named by transitions must exist.</summary>
    public AnimatorController(IReadOnlyDictionary<string, AnimatorParameterKind> parameters, IReadOnlyList<AnimatorState> states,
                              string entryState, IReadOnlyList<AnimatorTransition> transitions, string name = "animator")
    {
        Name = name;
        Parameters = parameters;
        States = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
        EntryState = entryState;
        Transitions = transitions;
        Validate();
    }

    /// <summary>The name used in error messages.</summary>
    public string Name { get; }

    /// <summary>Parameters by name.</summary>
    public IReadOnlyDictionary<string, AnimatorParameterKind> Parameters { get; }

    /// <summary>States by name.</summary>
    public IReadOnlyDictionary<string, AnimatorState> States { get; }

    /// <summary>The state entered when the animator is enabled.</summary>
    public string EntryState { get; }

    /// <summary>Transitions in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>
    /// Reads the JSON form:
    /// <code>
    /// {
    ///   "parameters": { "isFlashing": "bool", "Open": "trigger" },
    ///   "entry": "Closed",
    ///   "states": {
    ///     "Closed": { "tracks": [ { "property": "active", "to": false } ] },
    ///     "Open": { "endEvent": "OnOpenFinished", "tracks": [
    ///       { "property": "active", "to": true },
    ///       { "path": "Panel", "property": "scale", "from": [0.6, 0.6], "to": [1, 1], "duration": 0.3, "ease": "OutBack" },
    ///       { "property": "alpha", "from": 0, "to": 1, "duration": 0.2, "delay": 0.05 },
    ///       { "path": "Panel/Title", "property": "colour", "to": "#FFE8C0" } ] },
    ///     "Flash": { "loop": true, "tracks": [ ... ] }
    ///   },
    ///   "transitions": [
    ///     { "from": "Any", "to": "Open", "trigger": "Open" },
    ///     { "from": "Closed", "to": "Flash", "when": { "isFlashing": true } },
    ///     { "from": "Pressed", "to": "Closed", "afterEnd": true }
    ///   ]
    /// }
    /// </code>
    /// Properties are position and scale ([x, y]; a scale may be one number), rotation, alpha and flash (a
    /// number), colour ("#RRGGBB" or "#RRGGBBAA") and active (true or false). Without "from" a track starts
    /// from the value the property holds when the state is entered. Eases are named as in <see cref="Ease"/>.
    /// Anything malformed or naming what does not exist is a <see cref="FormatException"/> naming it.
    /// </summary>
    public static AnimatorController Parse(string json, string sourceName)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException e)
        {
            throw new FormatException($"Animator '{sourceName}': malformed JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}", e);
        }
        return FromJson(root as JsonObject ?? throw new FormatException($"Animator '{sourceName}': expected a JSON object"), sourceName);
    }

    /// <summary>Reads the JSON form from an already parsed object (see <see cref="Parse(string, string)"/>).</summary>
    public static AnimatorController FromJson(JsonObject root, string sourceName)
    {
        FormatException Bad(string what) => new($"Animator '{sourceName}': {what}");
        try
        {
            var parameters = new Dictionary<string, AnimatorParameterKind>(StringComparer.Ordinal);
            if (root["parameters"] is JsonObject ps)
                foreach (var (name, kind) in ps)
                    parameters[name] = ParseEnum<AnimatorParameterKind>(kind, $"parameter '{name}'", Bad);

            var states = new List<AnimatorState>();
            if (root["states"] is not JsonObject ss || ss.Count == 0) throw Bad("needs at least one state in \"states\"");
            foreach (var (name, node) in ss)
            {
                if (node is not JsonObject s) throw Bad($"state '{name}' is not an object");
                var tracks = new List<AnimationTrack>();
                if (s["tracks"] is JsonArray ts)
                    for (var i = 0; i < ts.Count; i++)
                        tracks.Add(ParseTrack(ts[i] as JsonObject ?? throw Bad($"state '{name}', track {i + 1} is not an object"), $"state '{name}', track {i + 1}", Bad));
                states.Add(new AnimatorState(name, new AnimationClip(tracks), s["loop"]?.GetValue<bool>() ?? false, s["endEvent"]?.GetValue<string>()));
            }

            var entry = root["entry"]?.GetValue<string>() ?? states[0].Name;
            var transitions = new List<AnimatorTransition>();
            if (root["transitions"] is JsonArray trs)
                for (var i = 0; i < trs.Count; i++)
                {
                    if (trs[i] is not JsonObject t) throw Bad($"transition {i + 1} is not an object");
                    var from = t["from"]?.GetValue<string>();
                    var bools = new Dictionary<string, bool>(StringComparer.Ordinal);
                    if (t["when"] is JsonObject when)
                        foreach (var (name, value) in when) bools[name] = value?.GetValue<bool>() ?? throw Bad($"transition {i + 1}: '{name}' needs true or false");
                    transitions.Add(new AnimatorTransition(
                        string.Equals(from, AnyState, StringComparison.OrdinalIgnoreCase) ? null : from ?? throw Bad($"transition {i + 1} has no \"from\""),
                        t["to"]?.GetValue<string>() ?? throw Bad($"transition {i + 1} has no \"to\""),
                        t["trigger"]?.GetValue<string>(), bools, t["afterEnd"]?.GetValue<bool>() ?? false));
                }
            return new AnimatorController(parameters, states, entry, transitions, sourceName);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Wrong JSON kinds (a number where a string belongs, say) surface from the node accessors.
            throw Bad($"unexpected value: {e.Message}");
        }
    }

    private static AnimationTrack ParseTrack(JsonObject t, string where, Func<string, FormatException> bad)
    {
        var property = ParseEnum<TrackProperty>(t["property"], $"{where} property", bad);
        Vector4 Value(JsonNode? node, string key) => node switch
        {
            null => throw bad($"{where} has no \"{key}\""),
            JsonArray a when property is TrackProperty.Position or TrackProperty.Scale && a.Count == 2
                => new Vector4(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), 0, 0),
            JsonValue v when property == TrackProperty.Scale && v.TryGetValue<float>(out var s) => new Vector4(s, s, 0, 0),
            JsonValue v when property is TrackProperty.Rotation or TrackProperty.Alpha or TrackProperty.Flash && v.TryGetValue<float>(out var x) => new Vector4(x, 0, 0, 0),
            JsonValue v when property == TrackProperty.Colour && v.TryGetValue<string>(out var hex) => ColourValue(hex, where, bad),
            JsonValue v when property == TrackProperty.Active && v.TryGetValue<bool>(out var on) => new Vector4(on ? 1 : 0, 0, 0, 0),
            _ => throw bad($"{where}: \"{key}\" {node.ToJsonString()} does not suit a {property} track"),
        };
        var from = t["from"] is { } f ? Value(f, "from") : (Vector4?)null;
        var duration = t["duration"]?.GetValue<float>() ?? 0;
        var delay = t["delay"]?.GetValue<float>() ?? 0;
        if (duration < 0 || delay < 0) throw bad($"{where}: duration and delay cannot be negative");
        var ease = t["ease"] is { } e ? ParseEnum<Ease>(e, $"{where} ease", bad) : Ease.Linear;
        return new AnimationTrack(t["path"]?.GetValue<string>() ?? "", property, from, Value(t["to"], "to"), duration, delay, ease);
    }

    private static Vector4 ColourValue(string hex, string where, Func<string, FormatException> bad)
    {
        Color32 c;
        try { c = Color32.FromHex(hex); }
        catch (FormatException e) { throw bad($"{where}: {e.Message}"); }
        return new Vector4(c.R, c.G, c.B, c.A) / 255f;
    }

    private static T ParseEnum<T>(JsonNode? node, string what, Func<string, FormatException> bad) where T : struct, Enum
    {
        var text = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        if (text is not null && Enum.TryParse<T>(text, ignoreCase: true, out var value) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return value;
        throw bad($"{what} '{node?.ToJsonString()}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    private void Validate()
    {
        FormatException Bad(string what) => new($"Animator '{Name}': {what}");
        if (States.ContainsKey(AnyState)) throw Bad($"'{AnyState}' is reserved for transitions from every state");
        if (!States.ContainsKey(EntryState)) throw Bad($"entry state '{EntryState}' does not exist");
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            var where = $"transition {i + 1}";
            if (t.From is not null && !States.ContainsKey(t.From)) throw Bad($"{where} starts from unknown state '{t.From}'");
            if (!States.ContainsKey(t.To)) throw Bad($"{where} goes to unknown state '{t.To}'");
            if (t.Trigger is not null && (!Parameters.TryGetValue(t.Trigger, out var k) || k != AnimatorParameterKind.Trigger))
                throw Bad($"{where} uses '{t.Trigger}', which is not a trigger parameter");
            foreach (var name in t.Bools.Keys)
                if (!Parameters.TryGetValue(name, out var kind) || kind != AnimatorParameterKind.Bool)
                    throw Bad($"{where} uses '{name}', which is not a bool parameter");
            if (t.Trigger is null && t.Bools.Count == 0 && !t.AfterEnd)
                throw Bad($"{where} has no condition (a trigger, \"when\" or \"afterEnd\") and would fire every frame");
        }
    }
}
