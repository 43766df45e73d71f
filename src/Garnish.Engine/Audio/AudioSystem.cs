using Garnish.Engine.Loop;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Audio;

/// <summary>
/// Plays a world's audio sources on its audio device: starts and stops voices, pushes each playing
/// source's effective gain and pitch to the device every frame, and lets the device feed its streams.
/// Without a device (or with one that has no sound) it keeps <see cref="Records"/>, a list of what was
/// played, stopped and ended, with clip, gain and time, so tests can check what would be heard.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _playing = new();
    private readonly List<AudioSource> _snapshot = new();
    private readonly List<AudioPlayRecord> _records = new();
    private World _world = null!;

    private AudioSystem(IAudioDevice? device, AudioMixer mixer)
    {
        Device = device;
        Mixer = mixer;
    }

    /// <summary>The device sounds go to; null when the world has none.</summary>
    public IAudioDevice? Device { get; private set; }

    /// <summary>The mixer whose groups the sources feed.</summary>
    public AudioMixer Mixer { get; private set; }

    /// <summary>True when nothing can be heard, so plays are recorded instead.</summary>
    public bool IsRecording => Device is not { IsAvailable: true };

    /// <summary>What was played, stopped, paused and ended while recording, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Records => _records;

    /// <summary>Sources playing now (paused ones included).</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>
    /// Gives <paramref name="world"/> its audio: the device to play on (null = none) and the mixer (the
    /// default layout when null). Calling it again replaces the device and mixer.
    /// </summary>
    public static AudioSystem Install(World world, IAudioDevice? device, AudioMixer? mixer = null)
    {
        var system = world.GetSystem<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem(device, mixer ?? AudioMixer.CreateDefault()) { _world = world };
            world.AddSystem(system);
            return system;
        }
        foreach (var source in system._playing.ToArray()) system.Stop(source);
        system.Device = device;
        system.Mixer = mixer ?? system.Mixer;
        return system;
    }

    /// <summary>The audio of <paramref name="world"/>; one without a device and with the default mixer when none was installed.</summary>
    public static AudioSystem For(World world) => world.GetSystem<AudioSystem>() ?? Install(world, null);

    /// <summary>Forgets the record.</summary>
    public void ClearRecords() => _records.Clear();

    /// <inheritdoc />
    public void Update(World world, float deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_playing);
        foreach (var source in _snapshot)
        {
            if (source.IsPaused) continue;
            var clip = source.Clip!;
            source.Time += deltaTime * source.Pitch;
            var ended = !source.Loop && (source.Time >= clip.Length
                                         || (source.Voice.IsValid && Device!.IsAvailable && !Device.IsPlaying(source.Voice)));
            if (ended)
            {
                Finish(source, AudioEventKind.Ended);
                continue;
            }
            if (source.Loop && clip.Length > 0) source.Time %= clip.Length;
            PushToDevice(source);
        }
        Device?.Update();
    }

    internal void Play(AudioSource source)
    {
        if (_playing.Contains(source)) StopVoice(source);
        var clip = source.Clip;
        if (clip is not { IsValid: true } || !source.IsActiveAndEnabled) return;
        source.IsPlaying = true;
        source.IsPaused = false;
        source.Time = 0;
        var gain = source.EffectiveGain;
        if (Device is { IsAvailable: true } device)
        {
            var handle = clip.HandleOn(device);
            source.Voice = handle.IsValid ? device.Play(handle, gain, source.Pitch, source.Loop) : default;
        }
        source.LastGain = gain;
        source.LastPitch = source.Pitch;
        if (!_playing.Contains(source)) _playing.Add(source);
        Record(AudioEventKind.Played, source);
    }

    internal void Stop(AudioSource source)
    {
        if (!_playing.Contains(source)) return;
        Finish(source, AudioEventKind.Stopped);
    }

    internal void Pause(AudioSource source)
    {
        if (!_playing.Contains(source) || source.IsPaused) return;
        source.IsPaused = true;
        if (source.Voice.IsValid) Device?.Pause(source.Voice);
        Record(AudioEventKind.Paused, source);
    }

    internal void Resume(AudioSource source)
    {
        if (!_playing.Contains(source) || !source.IsPaused) return;
        source.IsPaused = false;
        if (source.Voice.IsValid) Device?.Resume(source.Voice);
        Record(AudioEventKind.Resumed, source);
    }

    private void Finish(AudioSource source, AudioEventKind kind)
    {
        Record(kind, source);
        StopVoice(source);
        _playing.Remove(source);
        source.IsPlaying = false;
        source.IsPaused = false;
        source.Time = 0;
    }

    private void StopVoice(AudioSource source)
    {
        if (source.Voice.IsValid) Device?.Stop(source.Voice);
        source.Voice = default;
    }

    private void PushToDevice(AudioSource source)
    {
        if (!source.Voice.IsValid || Device is null) return;
        var gain = source.EffectiveGain;
        if (gain != source.LastGain)
        {
            Device.SetVolume(source.Voice, gain);
            source.LastGain = gain;
        }
        if (source.Pitch != source.LastPitch)
        {
            Device.SetPitch(source.Voice, source.Pitch);
            source.LastPitch = source.Pitch;
        }
    }

    private void Record(AudioEventKind kind, AudioSource source)
    {
        if (!IsRecording) return;
        _records.Add(new AudioPlayRecord(kind, source.Clip?.Name ?? "", source.EffectiveGain, _world.Time.TotalTime, source.Name));
    }
}
