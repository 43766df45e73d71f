using System.Diagnostics;
using System.Globalization;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// A PulseAudio null sink of the test's own, under a name nobody else uses, recorded from its monitor while a
/// program plays into it (PULSE_SINK); unloaded when disposed. Other sound tests on the machine never reach it.
/// </summary>
public sealed class OwnNullSink : IDisposable
{
    public const int SampleRate = 44100;

    private readonly string _module;

    private OwnNullSink(string name, string module)
    {
        Name = name;
        _module = module;
    }

    /// <summary>The value for PULSE_SINK.</summary>
    public string Name { get; }

    public static OwnNullSink Create()
    {
        var name = "garnish_test_" + Guid.NewGuid().ToString("N")[..12];
        var module = Pactl("load-module", "module-null-sink", "sink_name=" + name).Trim();
        if (!int.TryParse(module, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw new InvalidOperationException($"pactl did not load a null sink: '{module}'");
        return new OwnNullSink(name, module);
    }

    /// <summary>Records the sink while <paramref name="play"/> runs: 16-bit mono samples and the moment recording began.</summary>
    public (short[] Samples, DateTime Started) Record(Action play)
    {
        // An idle sink is suspended and its monitor sends nothing: silence played into it keeps the recording
        // continuous, so that a moment of the recording is its start plus its sample's place.
        var keepAwake = new ProcessStartInfo("pacat") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-d", Name, "--format=s16le", "--rate=44100", "--channels=1", "--raw", "/dev/zero" })
            keepAwake.ArgumentList.Add(arg);
        using var silence = Process.Start(keepAwake)!;
        Thread.Sleep(200);
        var info = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-d", Name + ".monitor", "--format=s16le", "--rate=44100", "--channels=1", "--raw", "--latency-msec=20" })
            info.ArgumentList.Add(arg);
        using var parec = Process.Start(info)!;
        using var captured = new MemoryStream();
        var copy = parec.StandardOutput.BaseStream.CopyToAsync(captured);
        var started = DateTime.Now;
        try
        {
            play();
            Thread.Sleep(300);
        }
        finally
        {
            parec.Kill();
            parec.WaitForExit();
            silence.Kill();
            silence.WaitForExit();
            copy.Wait(TimeSpan.FromSeconds(5));
        }
        var bytes = captured.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return (samples, started);
    }

    /// <summary>The RMS of each consecutive window of <paramref name="window"/> of a recording.</summary>
    public static List<double> Loudness(short[] samples, TimeSpan window)
    {
        var size = Math.Max(1, (int)(window.TotalSeconds * SampleRate));
        var levels = new List<double>();
        for (var start = 0; start + size <= samples.Length; start += size)
        {
            double sum = 0;
            for (var i = start; i < start + size; i++)
                sum += (double)samples[i] * samples[i];
            levels.Add(Math.Sqrt(sum / size));
        }
        return levels;
    }

    public void Dispose() => Pactl("unload-module", _module);

    private static string Pactl(params string[] args)
    {
        var info = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        return output;
    }
}
