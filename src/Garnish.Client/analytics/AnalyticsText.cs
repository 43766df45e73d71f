using System.Globalization;

namespace Garnish.Client.Analytics;

/// <summary>How analytics values are written as text: numbers in the invariant culture, whatever the device culture.</summary>
public static class AnalyticsText
{
    public static string Of(object? value) => value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// A 32-bit hash that stays the same across runs and machines (FNV-1a over the UTF-16 code units);
    /// the runtime's own string hash changes every process.
    /// </summary>
    public static int EngineHash(string text)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in text)
                hash = (hash ^ c) * 16777619;
            return hash;
        }
    }
}
