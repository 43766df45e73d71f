using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Hosting;

/// <summary>
/// A host without a window: a fixed frame time, input that tests script, and any graphics device
/// (the software device draws real pixels, so headless runs can take screenshots).
/// </summary>
public sealed class HeadlessHost(IGraphicsDevice graphics, float frameSeconds = 1 / 60f) : IPlatformHost
{
    private readonly Queue<Action<InputSnapshot>> _scripted = new();
    private Vector2 _mouse;
    private bool _mouseDown;

    public IGraphicsDevice Graphics { get; } = graphics;
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public float FrameDeltaSeconds { get; set; } = frameSeconds;
    public bool CloseRequested { get; set; }
    public bool IsPaused { get; set; }

    /// <summary>Queues a change of input for the next polled frame (one entry per frame).</summary>
    public void Script(Action<InputSnapshot> change) => _scripted.Enqueue(change);

    public void MoveMouse(Vector2 pixels) => Script(i => _mouse = pixels);
    public void PressMouse(Vector2 pixels) => Script(_ => { _mouse = pixels; _mouseDown = true; });
    public void ReleaseMouse() => Script(_ => _mouseDown = false);
    public void PressKey(Key key) => Script(i => { i.KeysPressed.Add(key); i.KeysHeld.Add(key); });

    public void PollInput(InputSnapshot input)
    {
        if (_scripted.TryDequeue(out var change)) change(input);
        input.MousePosition = _mouse;
        input.MouseDown = _mouseDown;
    }

    public void Present() { }
}
