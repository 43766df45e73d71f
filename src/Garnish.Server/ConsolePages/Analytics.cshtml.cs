using Garnish.Server.Analytics;

namespace Garnish.Server.ConsolePages;

/// <summary>New players and sessions a day, day-1 and day-7 retention, events by name and the segmentation
/// groups, drawn as charts from the day counts.</summary>
internal sealed class AnalyticsModel(AnalyticsReport report, TimeProvider clock) : ConsolePage
{
    public static readonly int[] Spans = [7, 30, 90];

    public int Span { get; private set; } = 30;
    public List<DailyFigures> Days { get; private set; } = [];
    public List<string> Labels { get; private set; } = [];
    public List<(string Name, long Count)> Events { get; private set; } = [];
    public List<(string Group, string Property, int Bucket, long Players)> Segments { get; private set; } = [];
    public long SegmentsBuiltMs { get; private set; }

    private long today;

    public async Task OnGetAsync(int? days)
    {
        Span = Spans.Contains(days ?? 0) ? days!.Value : 30;
        today = clock.GetUtcNow().ToUnixTimeMilliseconds() / AnalyticsRollup.MsPerDay;
        Days = await report.DailyAsync(today - Span + 1, today);
        Labels = [.. Days.Select(d => Format.Day(d.Day))];
        Events = await report.EventsAsync(today - Span + 1, today);
        (Segments, SegmentsBuiltMs) = await report.SegmentsAsync();
    }

    /// <summary>The share of each day's new players back <paramref name="after"/> days later, in percent; 0 while that day is to come.</summary>
    public List<double> Retention(int after) => [.. Days.Select(d =>
        d.NewPlayers == 0 || d.Day + after > today ? 0 : 100.0 * (after == 1 ? d.Retained1 : d.Retained7) / d.NewPlayers)];

    public List<(string Name, double Value)> Buckets(string property, IEnumerable<(int Bucket, long Players)> counts)
    {
        var labels = SegmentBuckets.Labels(property);
        var byBucket = counts.ToDictionary(c => c.Bucket, c => c.Players);
        return [.. labels.Select((label, i) => (label, (double)byBucket.GetValueOrDefault(i)))];
    }
}
