using System.Diagnostics;
using Garnish.EndToEnd.Tests.Audio;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>Records what reaches a null sink of the test's own, to hear that sound really comes out.</summary>
public static class NullSinkRecorder
{
    /// <summary>
    /// The monitor of a new <see cref="SoundSink"/> as 16-bit mono samples while <paramref name="play"/> runs;
    /// <paramref name="play"/> gets the sink's name and must send its sound there (PULSE_SINK).
    /// </summary>
    public static short[] Record(Action<string> play)
    {
        using var sink = SoundSink.Create();
        var info = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-d", sink.Monitor, "--format=s16le", "--rate=44100", "--channels=1", "--raw", "--latency-msec=20" })
            info.ArgumentList.Add(arg);
        using var parec = Process.Start(info)!;
        using var captured = new MemoryStream();
        var copy = parec.StandardOutput.BaseStream.CopyToAsync(captured);
        Thread.Sleep(300);
        try
        {
            play(sink.Name);
            Thread.Sleep(300);
        }
        finally
        {
            parec.Kill();
            parec.WaitForExit();
            copy.Wait(TimeSpan.FromSeconds(5));
        }
        var bytes = captured.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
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
