using System.Runtime.InteropServices;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Plays clips through raylib's audio (miniaudio). Short clips are decoded once into a sound and every
/// voice plays an alias of it; streamed clips keep their WAV bytes in native memory and every voice
/// decodes its own music stream, fed in <see cref="Update"/>. Without a sound device
/// <see cref="IsAvailable"/> is false, one warning is logged and every call does nothing.
/// raylib has one sound device per process, so open one of these at a time (the window host owns
/// one), and call it from one thread (the frame loop's).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How long <see cref="Dispose"/> waits for the sound device to close before it lets the caller go on.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(150);

    private const string WavType = ".wav";

    // On PulseAudio, closing the device waits until the server next asks for samples, which can be seconds
    // away: the close runs on a thread of its own, and the next device to open waits for it.
    private static Thread? _closing;

    private readonly Dictionary<int, Clip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextClipId = 1;
    private int _nextVoiceId = 1;
    private bool _disposed;

    /// <summary>Opens the default sound device.</summary>
    public RaylibAudioDevice()
    {
        RaylibLog.Install();
        _closing?.Join();
        _closing = null;
        // Without a device the sound library has a lot to say about each place it looked: one line says it all.
        var messages = RaylibLog.Collect(() => AlsaErrors.Silenced(Raylib_cs.Raylib.InitAudioDevice));
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            var why = messages.Count > 0 ? $" ({string.Join("; ", messages)})" : "";
            Log.Warning($"Audio: no sound device could be opened{why}; the game runs silent");
            return;
        }
        foreach (var message in messages)
            Log.Warning(message);
    }

    /// <inheritdoc />
    public bool IsAvailable { get; }

    /// <summary>Voices currently playing or paused.</summary>
    public int VoiceCount => _voices.Count;

    /// <inheritdoc />
    public AudioClipHandle LoadClip(string name, byte[] wavBytes, bool streamed)
    {
        if (!IsAvailable)
            return default;
        if (wavBytes.Length == 0)
        {
            Log.Error($"Audio clip '{name}' is empty");
            return default;
        }
        return streamed ? LoadStreamed(name, wavBytes) : LoadDecoded(name, wavBytes);
    }

    /// <inheritdoc />
    public void UnloadClip(AudioClipHandle clip)
    {
        if (!_clips.Remove(clip.Id, out var entry))
            return;
        foreach (var (id, voice) in _voices.ToArray())
        {
            if (voice.Clip != entry)
                continue;
            Release(voice);
            _voices.Remove(id);
        }
        if (entry.Streamed)
            NativeMemory.Free(entry.Bytes);
        else
            Raylib_cs.Raylib.UnloadSound(entry.Sound);
    }

    /// <inheritdoc />
    public VoiceHandle Play(AudioClipHandle clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || !_clips.TryGetValue(clip.Id, out var entry))
            return default;
        Voice voice;
        if (entry.Streamed)
        {
            var music = OpenStream(entry.Bytes, entry.Length);
            if (!Raylib_cs.Raylib.IsMusicValid(music))
            {
                Log.Error($"Audio clip '{entry.Name}' could not be streamed");
                return default;
            }
            music.Looping = loop;
            voice = new Voice(entry, loop) { Music = music };
        }
        else
        {
            voice = new Voice(entry, loop) { Sound = Raylib_cs.Raylib.LoadSoundAlias(entry.Sound) };
        }
        var id = _nextVoiceId++;
        _voices[id] = voice;
        ApplyVolume(voice, volume);
        ApplyPitch(voice, pitch);
        if (voice.Music is { } m)
            Raylib_cs.Raylib.PlayMusicStream(m);
        else
            Raylib_cs.Raylib.PlaySound(voice.Sound);
        return new VoiceHandle(id);
    }

    /// <inheritdoc />
    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
            ApplyVolume(v, volume);
    }

    /// <inheritdoc />
    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
            ApplyPitch(v, pitch);
    }

    /// <inheritdoc />
    public void Pause(VoiceHandle voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var v) || v.Paused)
            return;
        v.Paused = true;
        if (v.Music is { } m)
            Raylib_cs.Raylib.PauseMusicStream(m);
        else
            Raylib_cs.Raylib.PauseSound(v.Sound);
    }

    /// <inheritdoc />
    public void Resume(VoiceHandle voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var v) || !v.Paused)
            return;
        v.Paused = false;
        if (v.Music is { } m)
            Raylib_cs.Raylib.ResumeMusicStream(m);
        else
            Raylib_cs.Raylib.ResumeSound(v.Sound);
    }

    /// <inheritdoc />
    public void Stop(VoiceHandle voice)
    {
        if (_voices.Remove(voice.Id, out var v))
            Release(v);
    }

    /// <summary>True while the voice plays; a paused or finished voice is not playing.</summary>
    public bool IsPlaying(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) && !v.Paused;

    /// <inheritdoc />
    public void Update()
    {
        if (!IsAvailable)
            return;
        foreach (var (id, voice) in _voices)
        {
            if (voice.Paused)
                continue;
            if (voice.Music is { } music)
            {
                Raylib_cs.Raylib.UpdateMusicStream(music);
                if (!Raylib_cs.Raylib.IsMusicStreamPlaying(music))
                    _finished.Add(id);
            }
            else if (!Raylib_cs.Raylib.IsSoundPlaying(voice.Sound))
            {
                if (voice.Loop)
                    Raylib_cs.Raylib.PlaySound(voice.Sound);
                else
                    _finished.Add(id);
            }
        }
        foreach (var id in _finished)
        {
            if (_voices.Remove(id, out var voice))
                Release(voice);
        }
        _finished.Clear();
    }

    /// <summary>
    /// Stops every voice, frees every clip and closes the device, waiting at most <see cref="CloseWait"/>
    /// for the close: a close still running then goes on in the background, and never keeps the process alive.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var voice in _voices.Values)
            Release(voice);
        _voices.Clear();
        foreach (var clip in _clips.Keys.ToArray())
            UnloadClip(new AudioClipHandle(clip, 0));
        if (!IsAvailable)
            return;
        var closing = new Thread(Raylib_cs.Raylib.CloseAudioDevice) { IsBackground = true, Name = "Audio device close" };
        _closing = closing;
        closing.Start();
        if (!closing.Join(CloseWait))
            Log.Info($"Audio: the sound device is still closing after {CloseWait.TotalMilliseconds:F0} ms; it finishes in the background");
    }

    private AudioClipHandle LoadDecoded(string name, byte[] wavBytes)
    {
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(WavType, wavBytes);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            Log.Error($"Audio clip '{name}' is not a readable WAV file");
            return default;
        }
        var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            Log.Error($"Audio clip '{name}' could not be loaded");
            return default;
        }
        var length = sound.Stream.SampleRate == 0 ? 0f : (float)sound.FrameCount / sound.Stream.SampleRate;
        return Register(new Clip(name, false) { Sound = sound }, length);
    }

    private AudioClipHandle LoadStreamed(string name, byte[] wavBytes)
    {
        // A music stream reads from the bytes while it plays: they must not move or go away.
        var bytes = (byte*)NativeMemory.Alloc((nuint)wavBytes.Length);
        wavBytes.CopyTo(new Span<byte>(bytes, wavBytes.Length));
        var probe = OpenStream(bytes, wavBytes.Length);
        if (!Raylib_cs.Raylib.IsMusicValid(probe))
        {
            NativeMemory.Free(bytes);
            Log.Error($"Audio clip '{name}' is not a readable WAV file");
            return default;
        }
        var length = Raylib_cs.Raylib.GetMusicTimeLength(probe);
        Raylib_cs.Raylib.UnloadMusicStream(probe);
        return Register(new Clip(name, true) { Bytes = bytes, Length = wavBytes.Length }, length);
    }

    private static Music OpenStream(byte* bytes, int length)
    {
        fixed (byte* type = ".wav\0"u8)
            return Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, bytes, length);
    }

    private AudioClipHandle Register(Clip clip, float lengthSeconds)
    {
        var id = _nextClipId++;
        _clips[id] = clip;
        return new AudioClipHandle(id, lengthSeconds);
    }

    private static void ApplyVolume(Voice voice, float volume)
    {
        var gain = MathF.Max(0f, volume);
        if (voice.Music is { } m)
            Raylib_cs.Raylib.SetMusicVolume(m, gain);
        else
            Raylib_cs.Raylib.SetSoundVolume(voice.Sound, gain);
    }

    private static void ApplyPitch(Voice voice, float pitch)
    {
        // Zero or negative pitch would stall the resampler.
        var p = MathF.Max(0.01f, pitch);
        if (voice.Music is { } m)
            Raylib_cs.Raylib.SetMusicPitch(m, p);
        else
            Raylib_cs.Raylib.SetSoundPitch(voice.Sound, p);
    }

    private static void Release(Voice voice)
    {
        if (voice.Music is { } m)
        {
            Raylib_cs.Raylib.StopMusicStream(m);
            Raylib_cs.Raylib.UnloadMusicStream(m);
        }
        else
        {
            Raylib_cs.Raylib.StopSound(voice.Sound);
            Raylib_cs.Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    private sealed class Clip(string name, bool streamed)
    {
        public string Name { get; } = name;
        public bool Streamed { get; } = streamed;
        public Sound Sound { get; init; }
        public byte* Bytes { get; init; }
        public int Length { get; init; }
    }

    private sealed class Voice(Clip clip, bool loop)
    {
        public Clip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public bool Paused { get; set; }
        public Sound Sound { get; init; }
        public Music? Music { get; init; }
    }
}
