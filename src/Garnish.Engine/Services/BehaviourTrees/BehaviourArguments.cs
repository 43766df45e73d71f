using System.Globalization;

namespace Garnish.Engine.Services.BehaviourTrees;

/// <summary>
/// The "args" of a condition or action node, as written in the script. Values are kept as their
/// text; the typed readers parse in the invariant culture and give the default for a missing or
/// unreadable value.
/// </summary>
public sealed class BehaviourArguments
{
    /// <summary>No arguments.</summary>
    public static readonly BehaviourArguments None = new(new Dictionary<string, string>());

    private readonly IReadOnlyDictionary<string, string> _values;

    /// <summary>Arguments with these values.</summary>
    public BehaviourArguments(IReadOnlyDictionary<string, string> values) => _values = values;

    /// <summary>The names given.</summary>
    public IEnumerable<string> Names => _values.Keys;

    /// <summary>The text of <paramref name="name"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string name, string defaultValue = "") => _values.GetValueOrDefault(name, defaultValue);

    /// <summary>The integer value of <paramref name="name"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string name, int defaultValue = 0) =>
        _values.TryGetValue(name, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>The number value of <paramref name="name"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string name, float defaultValue = 0) =>
        _values.TryGetValue(name, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>The truth value of <paramref name="name"/> ("true" or "false"), or <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string name, bool defaultValue = false) =>
        _values.TryGetValue(name, out var s) && bool.TryParse(s, out var v) ? v : defaultValue;
}
