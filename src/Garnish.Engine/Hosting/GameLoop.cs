using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Hosting;

/// <summary>
/// Runs a world on a host, one frame at a time: poll input, follow the host's pause state, update the world,
/// draw it, present. The same loop serves the window and the headless test host.
/// </summary>
public sealed class GameLoop(World world, IPlatformHost host)
{
    /// <summary>Logged once through <see cref="ProcessClock"/> when frame 1 has been presented.</summary>
    public const string FirstFramePresented = "first frame presented";

    private readonly InputSnapshot _input = new();

    public World World { get; } = world;
    public IPlatformHost Host { get; } = host;

    /// <summary>Colour behind everything, seen in the letterbox bars.</summary>
    public Color32 ClearColor { get; set; } = new(43, 27, 23);

    /// <summary>Stop after this many frames (automation); null = until quit.</summary>
    public long? FrameLimit { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>Raised after each frame was drawn and presented, with the frame number.</summary>
    public event Action<long>? FrameEnded;

    /// <summary>Raised before each frame's update, after input was polled: automation injects input here.</summary>
    public event Action<InputSnapshot>? InputPolled;

    public bool IsFinished => World.IsQuitting || (FrameLimit is { } limit && FramesRun >= limit);

    public void RunFrame()
    {
        using var _ = World.MakeCurrent();
        _input.Clear();
        Host.PollInput(_input);
        InputPolled?.Invoke(_input);
        if (Host.IsPaused != World.IsPaused) World.SetPaused(Host.IsPaused);
        World.Screen.Update(Host.Graphics.Width, Host.Graphics.Height);

        World.Update(Host.FrameDeltaSeconds, _input);

        var g = Host.Graphics;
        g.BeginFrame(ClearColor);
        World.Draw(g);
        g.EndFrame();
        Host.Present();
        FramesRun++;
        if (FramesRun == 1) ProcessClock.Mark(FirstFramePresented);
        FrameEnded?.Invoke(FramesRun);

        if (Host.CloseRequested) World.Quit();
    }

    /// <summary>Runs frames until the world quits or the frame limit is reached.</summary>
    public void Run()
    {
        while (!IsFinished) RunFrame();
        if (!World.IsQuitting) World.Quit();
    }
}
