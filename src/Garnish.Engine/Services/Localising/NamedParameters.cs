using System.Text;

namespace Garnish.Engine.Services.Localising;

/// <summary>Fills named parameters such as {VAL} in a translated text.</summary>
public static class NamedParameters
{
    /// <summary>
    /// <paramref name="text"/> with every {NAME} whose NAME is in <paramref name="values"/> replaced by
    /// its value. Unknown names and lone braces stay as written, so a missing value shows where it belongs.
    /// </summary>
    public static string Apply(string text, IReadOnlyDictionary<string, string> values)
    {
        if (values.Count == 0 || !text.Contains('{'))
            return text;
        StringBuilder? result = null;
        var copied = 0;
        var open = text.IndexOf('{');
        while (open >= 0)
        {
            var close = text.IndexOf('}', open + 1);
            if (close < 0)
                break;
            var nested = text.IndexOf('{', open + 1, close - open - 1);
            if (nested >= 0)
            {
                open = nested;
                continue;
            }
            var name = text.Substring(open + 1, close - open - 1);
            if (values.TryGetValue(name, out var value))
            {
                result ??= new StringBuilder(text.Length + 16);
                result.Append(text, copied, open - copied).Append(value);
                copied = close + 1;
            }
            open = text.IndexOf('{', close + 1);
        }
        if (result is null)
            return text;
        return result.Append(text, copied, text.Length - copied).ToString();
    }
}
