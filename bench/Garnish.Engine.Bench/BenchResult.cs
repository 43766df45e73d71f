namespace Garnish.Engine.Bench;

/// <summary>Timings of one case, in milliseconds, and what its measured frames cost besides (null for cases that are not frames).</summary>
public sealed record BenchResult(string Name, string What, IReadOnlyList<double> SamplesMs, FrameCosts? Costs = null)
{
    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Mean => SamplesMs.Average();
    public double Worst => SamplesMs.Max();

    /// <summary>Nearest-rank percentile of the samples.</summary>
    public double Percentile(double fraction)
    {
        var sorted = SamplesMs.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
