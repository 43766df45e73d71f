using Garnish.Engine.Input;
using Garnish.Engine.Media;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Engine.Hosting;

/// <summary>
/// Plays an <see cref="AutomationScript"/> against a running game, one step at a time at the end of frames:
/// taps and back presses go through the input system's injection, so they travel the same route as a
/// player's; screenshots save the finished frame and log steps write what a text shows, so that a test can
/// compare it with what it measured itself. A step that cannot be done logs an error and ends the run
/// with <see cref="Failed"/> set, so a broken script is never mistaken for a passing one.
/// </summary>
public sealed class AutomationRunner
{
    private readonly AutomationScript _script;
    private readonly GameLoop _loop;
    private readonly InputSystem _input;
    private int _index;
    private long _waitUntilFrame;
    private double _waitUntilTime;
    private long _waitForDeadline = -1;
    private long _lastFrameEnd;
    private List<double>? _frameTimes;

    public AutomationRunner(AutomationScript script, GameLoop loop, InputSystem input)
    {
        _script = script;
        _loop = loop;
        _input = input;
        loop.FrameEnded += OnFrameEnded;
    }

    public bool IsDone => _index >= _script.Steps.Count;
    public bool Failed { get; private set; }

    /// <summary>Screenshots written so far.</summary>
    public List<string> Screenshots { get; } = new();

    private void OnFrameEnded(long frame)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_frameTimes is not null && _lastFrameEnd != 0)
            _frameTimes.Add(System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameEnd, now).TotalMilliseconds);
        _lastFrameEnd = now;
        while (!IsDone && !_input.IsInjecting)
        {
            if (frame < _waitUntilFrame || _loop.World.Time.TotalTime < _waitUntilTime) return;
            var step = _script.Steps[_index];
            if (!Run(step, frame)) return;
            _index++;
        }
    }

    /// <summary>Runs one step; false when it has to wait for later frames.</summary>
    private bool Run(AutomationStep step, long frame)
    {
        switch (step)
        {
            case AutomationStep.Tap tap:
                if (!_input.InjectTap(tap.ObjectName)) Fail(step, $"no active object '{tap.ObjectName}' to tap");
                return true;
            case AutomationStep.Type type:
                foreach (var c in type.Text) _input.InjectCharacter(c);
                return true;
            case AutomationStep.Keys keys:
                _input.InjectKeys(keys.Chord);
                return true;
            case AutomationStep.Drag drag:
                _input.InjectDrag(drag.From, drag.To, drag.Frames, drag.Pinch);
                return true;
            case AutomationStep.Wheel wheel:
                _input.InjectWheel(wheel.At, wheel.Steps);
                return true;
            case AutomationStep.Back:
                _input.InjectBack();
                return true;
            case AutomationStep.WaitFrames w:
                _waitUntilFrame = frame + w.Frames;
                return true;
            case AutomationStep.WaitSeconds s:
                _waitUntilTime = _loop.World.Time.TotalTime + s.Seconds;
                return true;
            case AutomationStep.WaitFor wf:
                if (_loop.World.Find(wf.ObjectName) is not null) { _waitForDeadline = -1; return true; }
                if (_waitForDeadline < 0) _waitForDeadline = frame + wf.FrameBudget;
                if (frame >= _waitForDeadline) { Fail(step, $"'{wf.ObjectName}' did not appear within {wf.FrameBudget} frames"); return true; }
                return false;
            case AutomationStep.LogText logText:
                if (_loop.World.Find(logText.ObjectName)?.GetComponent<Text>() is { } text)
                    Log.Info($"Automation: '{logText.ObjectName}' shows '{text.DisplayedText}'");
                else
                    Fail(step, $"no active object '{logText.ObjectName}' with a text to log");
                return true;
            case AutomationStep.Screenshot shot:
                SaveScreenshot(shot.Path);
                return true;
            case AutomationStep.MeasureFrames measure:
                _frameTimes ??= new List<double>(measure.Frames);
                if (_frameTimes.Count < measure.Frames) return false;
                Log.Info($"Automation: frames '{measure.Label}': {FrameSummary(_frameTimes)}");
                _frameTimes = null;
                return true;
            case AutomationStep.ReportMemory memory:
                Log.Info($"Automation: memory '{memory.Label}': {MemoryReport.Capture(_loop.World, _loop.Host.Graphics)}");
                return true;
            case AutomationStep.Quit:
                _loop.World.RequestQuit();
                return true;
            default:
                return true;
        }
    }

    // Frame times are wall time from one presented frame to the next: what a player sees.
    private static string FrameSummary(List<double> times)
    {
        times.Sort();
        double At(double fraction) => times[Math.Clamp((int)Math.Ceiling(fraction * times.Count) - 1, 0, times.Count - 1)];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{times.Count} frames, median {At(0.5):F2} ms, p99 {At(0.99):F2} ms, worst {times[^1]:F2} ms");
    }

    private void SaveScreenshot(string path) => Screenshots.Add(SaveScreenshot(_loop.Host.Graphics, path));

    /// <summary>Saves the last drawn frame of <paramref name="device"/> as a PNG, creating its folder; returns the full path.</summary>
    public static string SaveScreenshot(Platform.IGraphicsDevice device, string path)
    {
        var image = RgbImage.CaptureScreen(device);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, image.EncodePng());
        Log.Info($"Screenshot saved to {full}");
        return full;
    }

    private void Fail(AutomationStep step, string why)
    {
        Failed = true;
        Log.Error($"Automation step at line {step.Line} failed: {why}");
        _index = _script.Steps.Count;
        _loop.World.RequestQuit();
    }
}
