using Garnish.EndToEnd.Tests.Audio;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>Records what reaches a null sink of the test's own, to hear that sound really comes out.</summary>
public static class NullSinkRecorder
{
    /// <summary>
    /// The monitor of a new null sink as 16-bit mono samples while <paramref name="play"/> runs; it gets the sink's
    /// name for PULSE_SINK. Sound other programs play elsewhere on the machine never reaches it.
    /// </summary>
    public static short[] Record(Action<string> play)
    {
        using var sink = OwnNullSink.Create();
        var (samples, _) = sink.Record(() => play(sink.Name));
        Assert.True(samples.Length > TestWav.SampleRate / 2, $"parec recorded only {samples.Length} samples");
        return samples;
    }

    public static double Rms(short[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }
}
