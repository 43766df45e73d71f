namespace Garnish.Engine.Platform;

/// <summary>
/// A place the engine runs in: a desktop window or the headless host of the tests.
/// The engine's frame loop asks it for input and time, and draws through its devices.
/// </summary>
public interface IPlatformHost
{
    IGraphicsDevice Graphics { get; }
    IAudioDevice Audio { get; }

    /// <summary>Reads the devices into <paramref name="input"/> (cleared by the caller).</summary>
    void PollInput(InputSnapshot input);

    /// <summary>Seconds since the previous frame as the host measures it.</summary>
    float FrameDeltaSeconds { get; }

    /// <summary>The user asked to close (window close button).</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised or has lost focus: the application is paused.</summary>
    bool IsPaused { get; }

    /// <summary>Presents the frame and waits for the next one.</summary>
    void Present();
}
