using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// A PulseAudio null sink of this test process's own, under a unique name. A program told to play into it
/// (PULSE_SINK) is heard on its monitor, and nothing else on the machine reaches it: other programs play into
/// the default sink or sinks of their own.
/// </summary>
public sealed partial class SoundSink : IDisposable
{
    // "garnish_test_<pid>_<n>"; tools/test.sh names the sink of its run the same way.
    private const string Prefix = "garnish_test_";

    private static readonly Lazy<bool> LeftoversRemoved = new(RemoveLeftovers);
    public const int SampleRate = 44100;

    private static int _created;

    private readonly string _module;

    private SoundSink(string name, string module)
    {
        Name = name;
        _module = module;
    }

    /// <summary>The sink's name, the value for PULSE_SINK.</summary>
    public string Name { get; }

    /// <summary>The source that records what the sink plays.</summary>
    public string Monitor => Name + ".monitor";

    public static SoundSink Create()
    {
        _ = LeftoversRemoved.Value;
        var name = $"{Prefix}{Environment.ProcessId}_{Interlocked.Increment(ref _created)}";
        var module = Pactl("load-module", "module-null-sink", $"sink_name={name}", "rate=44100", "channels=1",
            $"sink_properties=device.description={name}")?.Trim();
        if (module is null || !int.TryParse(module, out _))
            throw new InvalidOperationException($"PulseAudio did not load a null sink named {name}");
        return new SoundSink(name, module);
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

    /// <summary>Runs pactl; its output, or null when it failed or is not installed.</summary>
    public static string? Pactl(params string[] arguments)
    {
        var info = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(info);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // A test process that was killed leaves its sinks behind in a sound server that outlives it.
    private static bool RemoveLeftovers()
    {
        foreach (var line in (Pactl("list", "short", "modules") ?? "").Split('\n'))
        {
            var columns = line.Split('\t');
            if (columns.Length < 3 || OwnerPattern().Match(columns[2]) is not { Success: true } match)
                continue;
            if (!IsRunning(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
                Pactl("unload-module", columns[0]);
        }
        return true;
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"sink_name=garnish_test_(\d+)_")]
    private static partial Regex OwnerPattern();
}
