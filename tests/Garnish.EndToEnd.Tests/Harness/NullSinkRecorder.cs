/*
 * Captures what a program plays by giving it a temporary PulseAudio sink and reading that sink's
 * monitor through parec. Recording loads the sink, runs the caller's action between two short
 * pauses, stops parec, turns its raw bytes into samples and unloads the sink even when the action
 * or a check throws. The loudness of the result can then be measured as an RMS.
 */
using System.Diagnostics;
using Garnish.EndToEnd.Tests.Audio;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>Records what reaches a null sink of PulseAudio, to hear that sound really comes out.</summary>
public static class NullSinkRecorder
{
    /// <summary>
    /// Together with the process id, this count keeps sink names distinct across recordings and
    /// across test processes running at once.
    /// </summary>
    private static int _sinks;

    /// <summary>
    /// A null sink of this recording's own (anything else playing on the machine cannot reach it), as 16-bit
    /// mono samples of its monitor while <paramref name="play"/> plays into the sink it is given.
    /// </summary>
    public static short[] Record(Action<string> play)
    {
        var sink = $"garnish_rec_{Environment.ProcessId}_{Interlocked.Increment(ref _sinks)}";
        // On success pactl prints the new module's index, which unloading needs later; anything
        // that isn't a number is an error text and fails the test.
        var module = Pactl("load-module", "module-null-sink", $"sink_name={sink}").Trim();
        Assert.True(int.TryParse(module, out _), $"pactl did not load a null sink '{sink}': {module}");
        try
        {
            return RecordMonitor(sink, play);
        }
        finally
        {
            Pactl("unload-module", module);
        }
    }

    private static short[] RecordMonitor(string sink, Action<string> play)
    {
        var info = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-d", sink + ".monitor", "--format=s16le", "--rate=44100", "--channels=1", "--raw", "--latency-msec=20" })
            info.ArgumentList.Add(arg);
        using var parec = Process.Start(info)!;
        using var captured = new MemoryStream();
        var copy = parec.StandardOutput.BaseStream.CopyToAsync(captured);
        // Gives parec time to connect, so the start of the sound isn't lost.
        Thread.Sleep(300);
        try
        {
            play(sink);
            // Lets sound still in the buffers reach the recording before parec is stopped.
            Thread.Sleep(300);
        }
        finally
        {
            // parec records until killed; its exit closes the pipe, which lets the copy finish
            // before the bytes are read.
            parec.Kill();
            parec.WaitForExit();
            copy.Wait(TimeSpan.FromSeconds(5));
        }
        var bytes = captured.ToArray();
        // Two bytes make a sample, and the division drops a cut-off last byte: 5 bytes give 2
        // samples.
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        Assert.True(samples.Length > TestWav.SampleRate / 2, $"parec recorded only {samples.Length} samples");
        return samples;
    }

    private static string Pactl(params string[] args)
    {
        var info = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var pactl = Process.Start(info)!;
        var output = pactl.StandardOutput.ReadToEnd() + pactl.StandardError.ReadToEnd();
        pactl.WaitForExit(5000);
        return output;
    }

    /// <summary>
    /// Samples 300 and -300 give 300, since squaring removes the sign; an empty array gives NaN.
    /// </summary>
    public static double Rms(short[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }
}
