using Garnish.Engine.Objects;

namespace Garnish.Engine.Audio;

/// <summary>
/// Plays a clip from its object: volume, pitch, looping and a mixer group (the master group when none).
/// What reaches the speakers is <see cref="Volume"/> times the group's gain; the <see cref="AudioSystem"/>
/// keeps the device in step every frame. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1;
    private float _pitch = 1;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The source's own volume, 0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0, 1); }

    /// <summary>Playback speed and pitch (1 = as recorded); kept between 0.1 and 3.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.1f, 3f); }

    /// <summary>Starts again from the beginning at the end.</summary>
    public bool Loop { get; set; }

    /// <summary>The mixer group the source feeds; null feeds the master group.</summary>
    public AudioMixerGroup? Group { get; set; }

    /// <summary>Plays as soon as the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True from <see cref="Play"/> until stopped or, without looping, the clip's end; also true while paused.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>The gain that reaches the device: volume times the group's gain.</summary>
    public float EffectiveGain => _volume * (Group?.Gain ?? AudioSystem.For(World).Mixer.Master.Gain);

    /// <summary>Plays the clip from its start (a source already playing restarts).</summary>
    public void Play() => AudioSystem.For(World).Play(this);

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop() => AudioSystem.For(World).Stop(this);

    /// <summary>Holds playback where it is.</summary>
    public void Pause() => AudioSystem.For(World).Pause(this);

    /// <summary>Carries on after <see cref="Pause"/>.</summary>
    public void UnPause() => AudioSystem.For(World).Resume(this);

    internal Platform.VoiceHandle Voice { get; set; }
    internal float LastGain { get; set; } = -1;
    internal float LastPitch { get; set; } = -1;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (IsPlaying) Stop();
    }
}
