/*
 * Checks what the sound device does with good and bad clips. The volume test plays a tone in a
 * child process whose output goes to a recorded null sink, then judges the recording's RMS; the
 * bad-clip test loads unreadable bytes in this process and looks for the logged error.
 */
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Raylib;
using Garnish.Engine.Services.Logging;

namespace Garnish.EndToEnd.Tests.Audio;

/// <summary>Sound through the real device, heard by recording PulseAudio's null sink.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class AudioDeviceTests
{
    // Digital silence records as zeros; the tone at full volume is several thousand.
    private const double SilenceFloor = 200;

    [NullSinkTheory]
    [InlineData(1.0f, false, true)]
    [InlineData(1.0f, true, true)]
    [InlineData(0.0f, false, false)]
    [InlineData(0.0f, true, false)]
    public void A_playing_clip_reaches_the_sound_server_at_its_volume(float volume, bool streamed, bool audible)
    {
        var recording = NullSinkRecorder.Record(sink =>
        {
            var info = ChildProcess.SelfStartInfo(ChildProgram.ToneMode, volume.ToString(System.Globalization.CultureInfo.InvariantCulture), streamed ? "streamed" : "decoded");
            // The variable is set for the child alone, so its PulseAudio output goes to the sink
            // being recorded.
            info.Environment["PULSE_SINK"] = sink;
            var result = ChildProcess.Run(info, TimeSpan.FromSeconds(30));
            // Without this check a child that failed to play would pass the volume 0 cases as
            // silence.
            Assert.True(result.ExitCode == 0, result.ToString());
        });

        var rms = NullSinkRecorder.Rms(recording);
        if (audible)
            Assert.True(rms > SilenceFloor, $"recorded RMS {rms:F0} is not above the silence floor {SilenceFloor}");
        else
            Assert.True(rms < SilenceFloor, $"recorded RMS {rms:F0} at volume 0 should be silence");
    }

    public static TheoryData<string, byte[]> BadClips => new()
    {
        { "empty", [] },
        { "not a wav", "this is not a sound"u8.ToArray() },
        { "header only", TestWav.Tone(440, 0.5f)[..20] },
    };

    [NullSinkTheory]
    [MemberData(nameof(BadClips))]
    public void A_clip_that_cannot_be_read_is_refused_with_an_error_naming_it(string name, byte[] bytes)
    {
        using var audio = new RaylibAudioDevice();
        Assert.True(audio.IsAvailable);
        foreach (var streamed in new[] { false, true })
        {
            // The mode is part of the name, so the error logged for the decoded load cannot
            // satisfy the check for the streamed one.
            var clipName = $"{name} ({(streamed ? "streamed" : "decoded")})";
            var clip = audio.LoadClip(clipName, bytes, streamed);
            Assert.False(clip.IsValid);
            Assert.True(Log.Contains(LogLevel.Error, $"'{clipName}'"), $"no error line names '{clipName}'");
            Assert.False(audio.Play(clip, 1, 1, false).IsValid);
        }
    }
}
