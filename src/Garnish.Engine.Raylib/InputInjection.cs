using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Input that automation adds on top of the devices: taps at back-buffer positions and back-key
/// presses, applied in order, one step per frame, to the snapshots that follow.
/// A tap takes two frames (finger down, then up at the same place) so it reads as a click.
/// </summary>
public sealed class InputInjection
{
    private readonly Queue<Action<InputSnapshot>> _steps = new();

    /// <summary>True while injected steps wait to be applied.</summary>
    public bool IsPending => _steps.Count > 0;

    /// <summary>Queues a tap at <paramref name="position"/> (back-buffer pixels).</summary>
    public void Tap(Vector2 position)
    {
        _steps.Enqueue(input =>
        {
            input.MousePosition = position;
            input.MouseDown = true;
        });
        _steps.Enqueue(input =>
        {
            input.MousePosition = position;
            input.MouseDown = false;
        });
    }

    /// <summary>Queues a press of the device back key (Escape).</summary>
    public void PressBack() => _steps.Enqueue(input =>
    {
        input.KeysPressed.Add(Key.Escape);
        input.KeysHeld.Add(Key.Escape);
    });

    /// <summary>Applies the next queued step, if any, over what the devices reported.</summary>
    public void ApplyNext(InputSnapshot input)
    {
        if (_steps.TryDequeue(out var step))
            step(input);
    }
}
