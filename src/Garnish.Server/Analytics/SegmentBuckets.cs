using System.Globalization;

namespace Garnish.Server.Analytics;

/// <summary>How a segmentation property's value is grouped for the charts: averages of stars by half stars
/// from 3 (0 for none yet), counters in widening ranges. Text values (ids, currency codes) are not charted.</summary>
internal static class SegmentBuckets
{
    private static readonly string[] StarLabels = ["none", "3–3.5", "3.5–4", "4–4.5", "4.5–5"];
    private static readonly string[] CountLabels = ["0", "1", "2–4", "5–9", "10–24", "25–99", "100+"];
    private static readonly double[] CountFloors = [0, 1, 2, 5, 10, 25, 100];

    public static bool IsAverage(string property) => property.StartsWith("average", StringComparison.Ordinal);

    /// <summary>The bucket of a value, or null when the value is no number.</summary>
    public static int? Of(string property, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
            return null;
        if (IsAverage(property))
            return number < 3 ? 0 : Math.Min(4, 1 + (int)((number - 3) / 0.5));
        var bucket = 0;
        for (var i = 0; i < CountFloors.Length; i++)
        {
            if (number >= CountFloors[i])
                bucket = i;
        }
        return bucket;
    }

    public static IReadOnlyList<string> Labels(string property) => IsAverage(property) ? StarLabels : CountLabels;

    /// <summary>The name=value items of a group's text ("votes=0;mysteryVotes=2;").</summary>
    public static IEnumerable<(string Property, string Value)> Items(string groupText)
    {
        foreach (var item in groupText.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = item.IndexOf('=');
            if (equals > 0)
                yield return (item[..equals], item[(equals + 1)..]);
        }
    }
}
