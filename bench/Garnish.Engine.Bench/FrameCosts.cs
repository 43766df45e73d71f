using System.Diagnostics;

namespace Garnish.Engine.Bench;

/// <summary>
/// What the measured frames cost besides wall time: the frame thread's allocations and the collections
/// that ran meanwhile (allocations turn into GC pauses, which spoil the 99th percentile), and the processor
/// time of every thread of the process, the software rasteriser's included, which a shared machine's load
/// disturbs far less than wall time.
/// </summary>
public sealed record FrameCosts(long AllocatedBytes, int Frames, int Gen0Collections, int Gen1Collections, int Gen2Collections, TimeSpan ProcessorTime)
{
    public double BytesPerFrame => Frames > 0 ? (double)AllocatedBytes / Frames : 0;

    public double ProcessorMsPerFrame => Frames > 0 ? ProcessorTime.TotalMilliseconds / Frames : 0;

    /// <summary>Starts counting; <see cref="Probe.Stop"/> gives the costs since.</summary>
    public static Probe Start() => new(GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), ProcessTime());

    private static TimeSpan ProcessTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    /// <summary>The counters at the start of a measurement.</summary>
    public readonly record struct Probe(long Allocated, int Gen0, int Gen1, int Gen2, TimeSpan Processor)
    {
        public FrameCosts Stop(int frames) => new(
            GC.GetAllocatedBytesForCurrentThread() - Allocated, frames,
            GC.CollectionCount(0) - Gen0, GC.CollectionCount(1) - Gen1, GC.CollectionCount(2) - Gen2,
            ProcessTime() - Processor);
    }
}
