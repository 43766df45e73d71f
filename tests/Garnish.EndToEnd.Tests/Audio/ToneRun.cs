/*
 * Loads and plays a generated tone, keeps the device updated until the voice ends, and reports the
 * outcome as an exit code, with 0 for a completed run.
 */
using System.Diagnostics;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Audio;

/// <summary>Plays a one-second tone through the audio device, without a window, then exits.</summary>
public static class ToneRun
{
    public const int NoDeviceExitCode = 3;
    public const int ClipRefusedExitCode = 4;

    public static int Run(float volume, bool streamed)
    {
        using var audio = new RaylibAudioDevice();
        if (!audio.IsAvailable)
            return NoDeviceExitCode;
        var clip = audio.LoadClip("tone", TestWav.Tone(440, 1.0f), streamed);
        if (!clip.IsValid)
            return ClipRefusedExitCode;
        var voice = audio.Play(clip, volume, 1f, loop: false);
        var clock = Stopwatch.StartNew();
        // The tone lasts one second; the 3-second limit ends the wait even if the voice still
        // counts as playing.
        while (audio.IsPlaying(voice) && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            audio.Update();
            Thread.Sleep(10);
        }
        return 0;
    }
}
