namespace Garnish.Engine.Hosting;

/// <summary>One line of an automation script.</summary>
public abstract record AutomationStep(int Line)
{
    /// <summary>Taps the centre of the active object with this name.</summary>
    public sealed record Tap(int Line, string ObjectName) : AutomationStep(Line);
    /// <summary>Waits this many frames.</summary>
    public sealed record WaitFrames(int Line, int Frames) : AutomationStep(Line);
    /// <summary>Waits this many seconds of frame time.</summary>
    public sealed record WaitSeconds(int Line, float Seconds) : AutomationStep(Line);
    /// <summary>Waits until an active object with this name exists, for at most a number of frames.</summary>
    public sealed record WaitFor(int Line, string ObjectName, int FrameBudget) : AutomationStep(Line);
    /// <summary>Drags one finger (or, as a pinch, two around the press point) from one reference point to another over some frames.</summary>
    public sealed record Drag(int Line, System.Numerics.Vector2 From, System.Numerics.Vector2 To, int Frames, bool Pinch) : AutomationStep(Line);
    /// <summary>Rolls the mouse wheel at a reference point, a number of steps (negative rolls towards the player).</summary>
    public sealed record Wheel(int Line, System.Numerics.Vector2 At, int Steps) : AutomationStep(Line);
    /// <summary>Presses the device back key (Escape).</summary>
    public sealed record Back(int Line) : AutomationStep(Line);
    /// <summary>Presses keys together, such as ctrl+shift+d: the last goes down while the others are held.</summary>
    public sealed record Keys(int Line, IReadOnlyList<Platform.Key> Chord) : AutomationStep(Line);
    /// <summary>Types text into the focused text field, one character a frame.</summary>
    public sealed record Type(int Line, string Text) : AutomationStep(Line);
    /// <summary>Writes the text the active object of this name shows to the log, with the time it was read.</summary>
    public sealed record LogText(int Line, string ObjectName) : AutomationStep(Line);
    /// <summary>Saves the drawn frame as a PNG.</summary>
    public sealed record Screenshot(int Line, string Path) : AutomationStep(Line);
    /// <summary>Times the next frames and logs their median, 99th percentile and worst under a label.</summary>
    public sealed record MeasureFrames(int Line, string Label, int Frames) : AutomationStep(Line);
    /// <summary>Logs where the process's memory goes, under a label.</summary>
    public sealed record ReportMemory(int Line, string Label) : AutomationStep(Line);
    /// <summary>Ends the run.</summary>
    public sealed record Quit(int Line) : AutomationStep(Line);
}
