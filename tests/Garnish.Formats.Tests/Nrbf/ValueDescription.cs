/*
 * Turns a value graph into text by walking it recursively from Of through Append, so that tests
 * can compare two graphs with a plain string check. Records are described by their public fields,
 * and a default ChallengeSaveData gives
 * ChallengeSaveData(challengeID=null;isFinished=Boolean:False;minsElapsed=Single:0;secsElapsed=Single:0;).
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Garnish.Formats.Tests.Nrbf;

/// <summary>A text of a value graph with every runtime type spelled out, so two graphs compare as strings.</summary>
public static class ValueDescription
{
    public static string Of(object? value)
    {
        var text = new StringBuilder();
        Append(text, value, 0);
        return text.ToString();
    }

    private static void Append(StringBuilder text, object? value, int depth)
    {
        // A cycle would otherwise recurse without end; the limit turns it into an ordinary
        // exception.
        if (depth > 20)
            throw new InvalidOperationException("value graph too deep to describe");
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                text.Append('"').Append(s).Append('"');
                break;
            case DateTime date:
                text.Append($"DateTime({date.Ticks},{date.Kind})");
                break;
            case Enum or bool or int or long or float or double:
                // The type prefix keeps an int 7 (Int32:7) apart from a long 7 (Int64:7), and the
                // invariant culture keeps the decimal point the same on any machine.
                text.Append(value.GetType().Name).Append(':').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case IDictionary dictionary:
                text.Append(value.GetType().Name).Append('{');
                // Entries appear in enumeration order, so equal dictionaries filled in a different
                // order give different texts.
                foreach (DictionaryEntry entry in dictionary)
                {
                    Append(text, entry.Key, depth + 1);
                    text.Append("=>");
                    Append(text, entry.Value, depth + 1);
                    text.Append(',');
                }
                text.Append('}');
                break;
            case IList list:
                text.Append(value.GetType().Name).Append('[');
                foreach (var item in list)
                {
                    Append(text, item, depth + 1);
                    text.Append(',');
                }
                text.Append(']');
                break;
            default:
                text.Append(value.GetType().Name).Append('(');
                // Sorted because reflection promises no field order.
                foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
                {
                    text.Append(field.Name).Append('=');
                    Append(text, field.GetValue(value), depth + 1);
                    text.Append(';');
                }
                text.Append(')');
                break;
        }
    }
}
