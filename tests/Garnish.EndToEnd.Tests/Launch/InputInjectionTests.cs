/*
 * Queues a tap, a back press and a second tap, then replays six frames through an input snapshot
 * to check that one step applies per frame, in queue order.
 */
using System.Numerics;
using Garnish.Engine.Platform;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Launch;

public sealed class InputInjectionTests
{
    [Fact]
    public void Taps_and_back_presses_apply_in_order_one_frame_at_a_time()
    {
        var injection = new InputInjection();
        injection.Tap(new Vector2(100, 200));
        injection.PressBack();
        injection.Tap(new Vector2(5, 6));

        var frames = new List<(Vector2 Position, bool Down, bool Back)>();
        var input = new InputSnapshot();
        // A tap takes two frames, pressed and then released at the same point, and a back press
        // takes one. That makes 2 + 1 + 2 = 5 frames with a step, and the sixth must keep the
        // mouse values set in the loop.
        for (var i = 0; i < 6; i++)
        {
            input.Clear();
            // What the real mouse says is replaced only while an injected step applies.
            input.MousePosition = new Vector2(-1, -1);
            input.MouseDown = false;
            injection.ApplyNext(input);
            frames.Add((input.MousePosition, input.MouseDown, input.KeysPressed.Contains(Key.Escape)));
        }

        Assert.Equal(
        [
            (new Vector2(100, 200), true, false),
            (new Vector2(100, 200), false, false),
            (new Vector2(-1, -1), false, true),
            (new Vector2(5, 6), true, false),
            (new Vector2(5, 6), false, false),
            (new Vector2(-1, -1), false, false),
        ], frames);
        Assert.False(injection.IsPending);
    }
}
