/*
 * Plays sounds through AudioSource components and checks what the audio system makes of them.
 * Without a device the system keeps records of plays, pauses, stops and ends, with gain and time,
 * and most tests compare those records after stepping the world by 0.1 s frames. The last test
 * installs a fake device, and the same playback then shows up as device calls in a journal while
 * the records stay empty. Clips are silent WAV data from TestWav, whose length decides when a
 * sound ends.
 */
using Garnish.Engine.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly World _world = new();
    private readonly AudioSystem _audio;

    public AudioSourceTests() => _audio = AudioSystem.For(_world);

    /// <summary>
    /// Gives each source its own game object and a clip of exactly the given length. The group
    /// comes from the mixer of _audio, so a mixer volume set in a test reaches the source through
    /// its group.
    /// </summary>
    private AudioSource Source(string clip, float seconds, string group = "SFX", float volume = 1, bool loop = false)
    {
        var source = new GameObject(clip).AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip, TestWav.Seconds(seconds));
        source.Group = _audio.Mixer.FindMatchingGroups(group)[0];
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _world.Update(0.1f);
    }

    [Fact]
    public void Headless_plays_are_recorded_with_their_effective_gain_and_time()
    {
        _audio.Mixer.SetFloat("MusicVolume", -6.0206f);
        var music = Source("MainMenu_001", 10, "Music", volume: 0.8f, loop: true);
        var click = Source("UI_Click_Subtle_mono", 0.25f);
        // Two frames pass first, so that the recorded time of the plays is 0.2 s and not a zero
        // that could also be a default.
        Run(2);
        music.Play();
        click.Play();
        Run(5);

        Assert.True(_audio.IsRecording);
        // The music's gain is its own 0.8 times the group's 0.5. The click lasts 0.25 s, so it
        // ends in the third frame after its start, at 0.2 + 0.3 = 0.5 s. The looping music gets no
        // end record.
        Assert.Equal(
            [(AudioEventKind.Played, "MainMenu_001", 0.4f), (AudioEventKind.Played, "UI_Click_Subtle_mono", 1f), (AudioEventKind.Ended, "UI_Click_Subtle_mono", 1f)],
            _audio.Records.Select(r => (r.Kind, r.ClipName, MathF.Round(r.Volume, 3))));
        Assert.Equal(0.2, _audio.Records[0].Time, 3);
        Assert.Equal(0.5, _audio.Records[2].Time, 3);
        Assert.True(music.IsPlaying);
        Assert.False(click.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_and_disabling_stops()
    {
        var click = Source("click", 1);
        click.Play();
        Run(3);
        click.Play();
        // The click had played for 0.3 s, so a time of 0 shows that the second play went back to
        // the start.
        Assert.Equal(0, click.Time);
        click.GameObject.SetActive(false);

        // A restart is one more play, not a stop and a play.
        Assert.Equal([AudioEventKind.Played, AudioEventKind.Played, AudioEventKind.Stopped], _audio.Records.Select(r => r.Kind));
        Assert.False(click.IsPlaying);
        Assert.Empty(_audio.Playing);
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_a_paused_source_holds_its_time()
    {
        var o = new GameObject("jingle");
        // The object is inactive while the component is set up, so the clip and the flag are in
        // place before the component is first enabled and decides whether to play.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = new AudioClip("jingle", TestWav.Seconds(2));
        source.PlayOnAwake = true;
        Assert.Empty(_audio.Records);
        o.SetActive(true);
        Run(3);
        source.Pause();
        Run(3);

        Assert.Equal(0.3f, source.Time, 0.001f);
        // A paused source still counts as playing. Its time stays at the 0.3 s reached before the
        // pause, although three more frames went by.
        Assert.True(source.IsPlaying);
        Assert.Equal([AudioEventKind.Played, AudioEventKind.Paused], _audio.Records.Select(r => r.Kind));
    }

    /// <summary>
    /// The first row fails at the header; the second gets past that check and fails for want of a
    /// data chunk. In both cases playing must not throw and must leave no record.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "no RIFF/WAVE header")]
    [InlineData(new byte[] { 82, 73, 70, 70, 0, 0, 0, 0, 87, 65, 86, 69 }, "no data chunk")]
    public void A_damaged_clip_is_reported_and_stays_silent(byte[] bytes, string problem)
    {
        var source = new GameObject("bad").AddComponent<AudioSource>();
        source.Clip = new AudioClip("broken_sound", bytes);
        source.Play();

        Assert.False(source.Clip.IsValid);
        Assert.False(source.IsPlaying);
        Assert.Empty(_audio.Records);
        Assert.True(Log.Contains(LogLevel.Error, "Sound 'broken_sound'"));
        Assert.True(Log.Contains(problem));
    }

    [Fact]
    public void With_a_device_voices_follow_the_mixer_every_frame_and_nothing_is_recorded()
    {
        var device = new FakeAudioDevice();
        // The constructor has already asked for this world's audio system, so the tests below ask
        // for it again after the device is installed.
        AudioSystem.Install(_world, device);
        var music = Source("music", 30, "Music", volume: 0.5f, loop: true);
        music.Play();
        Run(1);
        AudioSystem.For(_world).Mixer.SetFloat("MusicVolume", -80);
        Run(1);

        // The clip is loaded when it is first played, and the volume is sent only in the frame
        // where it changed, before that frame's update. The music group starts at gain 1, so the
        // play carries the source's own 0.5.
        Assert.Equal(["load music", "play music 0.5 loop", "update", "volume 0", "update"], device.Journal);
        Assert.Empty(AudioSystem.For(_world).Records);
    }

    /// <summary>
    /// Writes each call down as text in the order it arrives, so one list comparison covers the
    /// calls, their arguments and their order.
    /// </summary>
    private sealed class FakeAudioDevice : IAudioDevice
    {
        public List<string> Journal { get; } = new();
        public bool IsAvailable => true;
        public AudioClipHandle LoadClip(string name, byte[] wavBytes, bool streamed) { Journal.Add($"load {name}"); return new AudioClipHandle(1, 1); }
        public void UnloadClip(AudioClipHandle clip) => Journal.Add("unload");
        /// <summary>
        /// Play receives a handle and no name, so the entry says "music" whatever the clip is. That
        /// fits a test with a single clip of that name.
        /// </summary>
        public VoiceHandle Play(AudioClipHandle clip, float volume, float pitch, bool loop) { Journal.Add($"play music {volume}{(loop ? " loop" : "")}"); return new VoiceHandle(7); }
        public void SetVolume(VoiceHandle voice, float volume) => Journal.Add($"volume {volume}");
        public void SetPitch(VoiceHandle voice, float pitch) => Journal.Add($"pitch {pitch}");
        public void Pause(VoiceHandle voice) => Journal.Add("pause");
        public void Resume(VoiceHandle voice) => Journal.Add("resume");
        public void Stop(VoiceHandle voice) => Journal.Add("stop");
        /// <summary>
        /// A voice on this device does not end by itself, so no end of sound disturbs the journal.
        /// </summary>
        public bool IsPlaying(VoiceHandle voice) => true;
        public void Update() => Journal.Add("update");
    }
}
