using System.Diagnostics;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Audio;

/// <summary>Closing the sound device at quit: bounded for the caller, and safe for the next device.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class AudioDeviceCloseTests
{
    // PulseAudio's own close can take seconds; the caller is held for the bounded wait and a little work.
    private static readonly TimeSpan CallerBound = RaylibAudioDevice.CloseWait + TimeSpan.FromMilliseconds(850);

    [NullSinkTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_while_a_clip_plays_returns_quickly_and_the_next_device_plays(bool streamed)
    {
        var first = new RaylibAudioDevice();
        Assert.True(first.IsAvailable);
        var clip = first.LoadClip("tone", TestWav.Tone(440, 2f), streamed);
        Assert.True(first.Play(clip, 0.2f, 1f, loop: true).IsValid);
        first.Update();

        var clock = Stopwatch.StartNew();
        first.Dispose();
        Assert.True(clock.Elapsed < CallerBound, $"closing held the caller for {clock.Elapsed.TotalMilliseconds:F0} ms");

        // Opened at once, while the previous close may still be running in the background.
        using var next = new RaylibAudioDevice();
        Assert.True(next.IsAvailable);
        var again = next.LoadClip("tone again", TestWav.Tone(660, 0.5f), streamed);
        var voice = next.Play(again, 0.2f, 1f, loop: false);
        next.Update();
        Assert.True(next.IsPlaying(voice));
    }
}
