/*
 * Holds the raw latencies of one measured phase and works out rate and percentiles from them on
 * demand.
 */
using System.Globalization;

namespace Garnish.Server.Bench;

/// <summary>Throughput and latency percentiles of one measured phase.</summary>
internal sealed record LoadFigures(string Name, int Requests, int Failures, double Seconds, double[] LatenciesMs)
{
    public double PerSecond => Requests / Seconds;

    public double Percentile(double p)
    {
        // A phase with no latencies prints NaN instead of failing on an empty array.
        if (LatenciesMs.Length == 0)
            return double.NaN;
        var sorted = LatenciesMs.Order().ToArray();
        // Nearest rank: p50 of five values gives Ceiling(2.5) - 1 = index 2, the middle one.
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0,-28} {1,7} req {2,4} failed {3,9:F0}/s  p50 {4,6:F2} ms  p99 {5,6:F2} ms  max {6,7:F2} ms",
        Name, Requests, Failures, PerSecond, Percentile(50), Percentile(99), Percentile(100));
}
