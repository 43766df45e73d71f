using System.Globalization;

namespace Garnish.Engine.Hosting;

/// <summary>
/// A script that drives the game the way a player would, one command per line:
/// <code>
/// # comments and blank lines are ignored
/// wait 30            # frames
/// wait 1.5s          # seconds of frame time
/// waitfor PlayButton 600   # until an active object of that name exists (frame budget, default 600)
/// tap PlayButton     # taps the centre of the active object of that name (a world object where the camera shows it)
/// drag 540 900 300 900 20    # one finger from (540, 900) to (300, 900) in reference units, over 20 frames
/// pinch 540 900 700 900 20   # two fingers around (540, 900) spreading as the first moves to (700, 900)
/// wheel 540 900 3    # three wheel steps at (540, 900); negative rolls the other way
/// back               # the device back key
/// log TimerLabel     # writes "Automation: 'TimerLabel' shows '09:41'" to the log
/// screenshot shots/list.png
/// measure shop 300   # times the next 300 frames: "Automation: frames 'shop': 300 frames, median 3.10 ms, p99 6.20 ms, worst 7.90 ms"
/// memory shop        # "Automation: memory 'shop': resident 231.4 MB, managed heap 41.0 MB, ..."
/// quit
/// </code>
/// </summary>
public sealed class AutomationScript
{
    public const int DefaultWaitForBudget = 600;
    public const int DefaultDragFrames = 20;

    private AutomationScript(IReadOnlyList<AutomationStep> steps) => Steps = steps;

    public IReadOnlyList<AutomationStep> Steps { get; }

    public static AutomationScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a script; a bad line is a <see cref="FormatException"/> naming the file, line and reason.</summary>
    public static AutomationScript Parse(string text, string sourceName)
    {
        var steps = new List<AutomationStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var n = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
            var arg = parts.Length > 1 ? parts[1].Trim() : "";
            FormatException Bad(string why) => new($"{sourceName}:{n}: {why}: '{lines[i].Trim()}'");
            steps.Add(parts[0].ToLowerInvariant() switch
            {
                "tap" when arg.Length > 0 => new AutomationStep.Tap(n, arg),
                "tap" => throw Bad("tap needs an object name"),
                "wait" when arg.EndsWith('s') && float.TryParse(arg[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0
                    => new AutomationStep.WaitSeconds(n, s),
                "wait" when int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0
                    => new AutomationStep.WaitFrames(n, f),
                "wait" => throw Bad("wait needs a frame count or seconds like 1.5s"),
                "waitfor" => ParseWaitFor(n, arg) ?? throw Bad("waitfor needs an object name and an optional frame budget"),
                "drag" or "pinch" => ParseDrag(n, arg, parts[0].Equals("pinch", StringComparison.OrdinalIgnoreCase))
                    ?? throw Bad($"{parts[0].ToLowerInvariant()} needs x0 y0 x1 y1 in reference units and an optional frame count"),
                "wheel" => ParseWheel(n, arg) ?? throw Bad("wheel needs x y in reference units and a whole number of steps"),
                "back" => new AutomationStep.Back(n),
                "type" when arg.Length > 0 => new AutomationStep.Type(n, arg),
                "type" => throw Bad("type needs the text to type"),
                "keys" => ParseKeys(n, arg) ?? throw Bad("keys needs a chord of key names joined by '+', such as ctrl+shift+d"),
                "log" when arg.Length > 0 => new AutomationStep.LogText(n, arg),
                "log" => throw Bad("log needs an object name"),
                "screenshot" when arg.Length > 0 => new AutomationStep.Screenshot(n, arg),
                "screenshot" => throw Bad("screenshot needs a file path"),
                "measure" => ParseMeasure(n, arg) ?? throw Bad("measure needs a label and a frame count"),
                "memory" when arg.Length > 0 => new AutomationStep.ReportMemory(n, arg),
                "memory" => throw Bad("memory needs a label"),
                "quit" => new AutomationStep.Quit(n),
                _ => throw Bad($"unknown command '{parts[0]}'"),
            });
        }
        return new AutomationScript(steps);
    }

    private static AutomationStep? ParseMeasure(int line, string arg)
    {
        var pieces = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length >= 2 && int.TryParse(pieces[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames > 0
            ? new AutomationStep.MeasureFrames(line, string.Join(' ', pieces[..^1]), frames)
            : null;
    }

    private static AutomationStep? ParseKeys(int line, string arg)
    {
        var chord = new List<Platform.Key>();
        foreach (var name in arg.Split('+', StringSplitOptions.TrimEntries))
        {
            var key = name.ToLowerInvariant() switch
            {
                "ctrl" => Platform.Key.LeftControl,
                "shift" => Platform.Key.LeftShift,
                "alt" => Platform.Key.LeftAlt,
                _ => Enum.TryParse<Platform.Key>(name, ignoreCase: true, out var named) && named != Platform.Key.None ? named : (Platform.Key?)null,
            };
            if (key is null) return null;
            chord.Add(key.Value);
        }
        return chord.Count > 0 ? new AutomationStep.Keys(line, chord) : null;
    }

    private static AutomationStep? ParseDrag(int line, string arg, bool pinch)
    {
        var numbers = Numbers(arg);
        if (numbers is not { Length: 4 or 5 } || (numbers.Length == 5 && (numbers[4] < 1 || numbers[4] != MathF.Floor(numbers[4])))) return null;
        var frames = numbers.Length == 5 ? (int)numbers[4] : DefaultDragFrames;
        return new AutomationStep.Drag(line, new(numbers[0], numbers[1]), new(numbers[2], numbers[3]), frames, pinch);
    }

    private static AutomationStep? ParseWheel(int line, string arg)
    {
        var numbers = Numbers(arg);
        if (numbers is not { Length: 3 } || numbers[2] == 0 || numbers[2] != MathF.Floor(numbers[2])) return null;
        return new AutomationStep.Wheel(line, new(numbers[0], numbers[1]), (int)numbers[2]);
    }

    private static float[]? Numbers(string arg)
    {
        var pieces = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i])) return null;
        return numbers;
    }

    private static AutomationStep? ParseWaitFor(int line, string arg)
    {
        if (arg.Length == 0) return null;
        var pieces = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 1) return new AutomationStep.WaitFor(line, pieces[0], DefaultWaitForBudget);
        return int.TryParse(pieces[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var budget) && budget > 0
            ? new AutomationStep.WaitFor(line, string.Join(' ', pieces[..^1]), budget)
            : new AutomationStep.WaitFor(line, arg, DefaultWaitForBudget);
    }
}
