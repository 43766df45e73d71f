using System.Text.Json;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Json;

namespace Garnish.Client.Core;

/// <summary>A catalog of records of type <typeparamref name="T"/>, in authoring order.</summary>
public class Database<T> : AbstractDatabase where T : class, IData
{
    /// <summary>The records in authoring order; some consumers index it by position.</summary>
    public List<T> m_entries = new();

    /// <summary>The record list.</summary>
    public List<T> Entries => m_entries;

    /// <inheritdoc />
    public override bool ReplaceData(string json)
    {
        m_entries ??= new List<T>();
        m_entries.Clear();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException failure)
        {
            Log.Error($"[{GetType().Name}] catalog text does not parse: {failure.Message}");
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
            {
                Log.Error($"[{GetType().Name}] catalog text is a {root.ValueKind}, not an object or an array of records");
                return false;
            }
            var index = 0;
            foreach (var child in Children(root))
            {
                T? record;
                try
                {
                    record = RecordFrom(child);
                }
                catch (Exception failure) when (failure is JsonFormatException or JsonException or InvalidOperationException or FormatException)
                {
                    Log.Error($"[{GetType().Name}] catalog child {index} does not convert: {failure.Message}");
                    return false;
                }
                if (record is not null)
                    m_entries.Add(record);
                index++;
            }
        }
        return true;
    }

    /// <summary>
    /// Builds one record from a child of the root; null skips the child. The default reads the child's
    /// members into the record's fields of the same names.
    /// </summary>
    protected virtual T? RecordFrom(JsonElement child)
    {
        if (child.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException($"it is a {child.ValueKind}, not a record object");
        return JsonRecordMapper.FromJson<T>(child.GetRawText());
    }

    // Object members or array elements, in document order.
    private static IEnumerable<JsonElement> Children(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object ? root.EnumerateObject().Select(member => member.Value) : root.EnumerateArray();
}
