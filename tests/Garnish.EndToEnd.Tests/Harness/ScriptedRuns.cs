using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Garnish.Engine.Services.Logging;
using Garnish.EndToEnd.Tests.Game;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// Runs of the real game driven by an automation script: the script's {name} marks become screenshot paths
/// (kept for review), and what its "log NAME" steps read is found in the game's log with its time.
/// </summary>
internal sealed class ScriptedRuns(string folder, string shotFolder, TimeSpan runLimit)
{
    /// <summary>
    /// One run of the game on the data folder; without a backend it starts its built-in server.
    /// <paramref name="environment"/> adds variables (a sound sink, a session bus), <paramref name="flags"/> launch flags.
    /// </summary>
    public (ChildResult Result, Dictionary<string, string> Shots) Play(string data, string name, string? backend, string script,
        IReadOnlyDictionary<string, string>? environment = null, params string[] flags)
    {
        var (start, shots) = Prepare(data, name, backend, script, environment, flags);
        return (ChildProcess.Run(start, runLimit), shots);
    }

    /// <summary>As <see cref="Play"/>, with the game left running so that the test can act while it plays.</summary>
    public (RunningGame Game, Dictionary<string, string> Shots) Start(string data, string name, string? backend, string script,
        IReadOnlyDictionary<string, string>? environment = null, params string[] flags)
    {
        var (start, shots) = Prepare(data, name, backend, script, environment, flags);
        return (RunningGame.Start(start), shots);
    }

    private (ProcessStartInfo Start, Dictionary<string, string> Shots) Prepare(string data, string name, string? backend, string script,
        IReadOnlyDictionary<string, string>? environment, string[] flags)
    {
        var shots = new Dictionary<string, string>();
        var text = Regex.Replace(script, @"\{(\w+)\}", m =>
            shots[m.Groups[1].Value] = Path.Combine(shotFolder, $"{name}-{m.Groups[1].Value}.png"));
        var path = Path.Combine(folder, name + ".script");
        File.WriteAllText(path, text);
        var args = new List<string> { "--script", path, "--data-dir", data };
        if (backend is not null)
            args.AddRange(["--backend", backend]);
        args.AddRange(flags);
        var start = GameExecutable.StartInfo([.. args]);
        // The analytics events' details that tests check are debug lines, written out only when asked for.
        start.Environment[Log.DebugVariable] = "1";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        return (start, shots);
    }

    /// <summary>What the last "log NAME" step read, and when.</summary>
    public static (string Text, DateTime At) Shown(string log, string name)
    {
        var match = Regex.Matches(log, $@"^(\d\d:\d\d:\d\d\.\d{{3}}) INFO  Automation: '{Regex.Escape(name)}' shows '([^']*)'$", RegexOptions.Multiline).LastOrDefault();
        Assert.True(match is not null, $"the run logged no text of {name}");
        return (match.Groups[2].Value, DateTime.Now.Date + TimeSpan.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The seconds a running clock's "mm:ss" shows.</summary>
    public static int SecondsLeft(string clock)
    {
        var parts = clock.Split(':');
        Assert.True(parts.Length == 2, $"'{clock}' is not a running clock");
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }
}
