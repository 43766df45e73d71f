using Garnish.Client.Core;
using Garnish.Engine.Animation;
using Garnish.Engine.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Audio;

/// <summary>
/// One track's playback: an audio source set up from the track's record, routed to its mixer group. It is
/// made once per track name and reused, so playing the track again restarts it instead of layering a copy.
/// </summary>
public sealed class AudioFile : Component
{
    /// <summary>The track name.</summary>
    public string ID { get; set; } = "";

    /// <summary>Copied from the source every frame: whether the track is playing.</summary>
    public bool isplaying;

    private AudioSource? m_audioSource;
    private string audioGroup = "";
    private AudioMixer? mixer;
    private UpdateMono? m_updates;
    private Tween? m_fade;

    /// <summary>The mixer group name, "Music" or "SFX".</summary>
    public string AudioGroup => audioGroup;

    /// <summary>The source's current volume (0 for a silent component); setting it stops a running fade.</summary>
    public float Volume
    {
        get => m_audioSource?.Volume ?? 0;
        set
        {
            if (m_audioSource is null) return;
            m_fade?.Kill();
            m_audioSource.Volume = value;
        }
    }

    /// <summary>
    /// Adds the audio source to <paramref name="targetObj"/> with the record's clip settings and routes it to
    /// the first mixer group of the record's group name. With any argument missing the component stays silent.
    /// </summary>
    public void Initialize(AudioData? audioData, GameObject? targetObj, AudioClip? audioClip)
    {
        if (audioData is null || targetObj is null || audioClip is null)
            return;
        mixer = AudioSystem.For(World).Mixer;
        audioGroup = audioData.AudioMixerGroup;
        m_audioSource = targetObj.AddComponent<AudioSource>();
        m_audioSource.Clip = audioClip;
        m_audioSource.Volume = audioData.Volume;
        m_audioSource.Pitch = audioData.Pitch;
        m_audioSource.Loop = audioData.IsLooping;
        m_audioSource.PlayOnAwake = audioData.WillPlayOnAwake;
        m_audioSource.Group = mixer.FindMatchingGroups(audioGroup).FirstOrDefault();
        if (!UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
        {
            m_updates = updates;
            updates.OnUpdate += RefreshPlaying;
        }
    }

    /// <summary>Plays from the start; a music track first opens or shuts the music channel as the "Music" preference says.</summary>
    public void Play()
    {
        if (m_audioSource is null) return;
        if (audioGroup == AudioMono.MusicGroup)
            mixer?.SetFloat(AudioMono.MusicVolumeParameter, AudioMono.IsPreferenceOn(World, AudioMono.MusicPreference) ? AudioMono.OnDecibels : AudioMono.OffDecibels);
        m_audioSource.Play();
    }

    /// <summary>Changes the volume to <paramref name="newVol"/> over <paramref name="duration"/> seconds, replacing a running fade.</summary>
    public void FadeVolume(float newVol, float duration)
    {
        if (m_audioSource is not { } source) return;
        m_fade?.Kill();
        m_fade = Tween.Value(source.Volume, newVol, duration, v => source.Volume = v).SetEase(Ease.Linear);
    }

    protected override void OnDestroy()
    {
        m_fade?.Kill();
        if (m_audioSource is not null)
            GameObject.Destroy(m_audioSource);
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.RemoveTrack(this);
        if (m_updates is not null && !UpdateMono.IsBeingDestroyed())
            m_updates.OnUpdate -= RefreshPlaying;
    }

    private void RefreshPlaying() => isplaying = m_audioSource is { IsPlaying: true };
}
