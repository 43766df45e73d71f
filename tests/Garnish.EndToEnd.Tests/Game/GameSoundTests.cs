using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>The game's own music, heard on PulseAudio's null sink while the real game runs in its window.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class GameSoundTests : IDisposable
{
    private const double SilenceFloor = 200;
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-sound-").FullName;

    // The showcase plays its music at once; the game plays the menu music once it reaches the challenge list.
    [NullSinkTheory]
    [InlineData(true, 240)]
    [InlineData(false, 600)]
    public void The_game_plays_its_music_out_loud(bool showcase, int frames)
    {
        var recording = NullSinkRecorder.Record(sink =>
        {
            string[] args = ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_folder, "data")];
            var info = GameExecutable.StartInfo(showcase ? ["--showcase", .. args] : args);
            info.Environment["PULSE_SINK"] = sink;
            var result = ChildProcess.Run(info, TimeSpan.FromSeconds(90));
            Assert.True(result.ExitCode == 0, result.ToString());
        });

        var rms = NullSinkRecorder.Rms(recording);
        Assert.True(rms > SilenceFloor, $"recorded RMS {rms:F0} while the game played its music: not above the silence floor {SilenceFloor}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
