using Garnish.Client.Core;

namespace Garnish.Client.Audio;

/// <summary>How one track plays: its mixer group, volume, pitch and looping. The track id is also its clip name.</summary>
public class AudioData : AbstractData
{
    public string m_trackId = "";

    /// <summary>"Music" or "SFX".</summary>
    public string m_audioMixerGroup = "";

    public List<string> m_playlists = new();
    public float m_volume = 1;
    public float m_pitch = 1;
    public bool m_isLooping;
    public bool m_willPlayOnAwake;

    public AudioData()
    {
    }

    /// <summary>A copy that shares the playlist list.</summary>
    public AudioData(AudioData other)
    {
        m_trackId = other.m_trackId;
        m_audioMixerGroup = other.m_audioMixerGroup;
        m_playlists = other.m_playlists;
        m_volume = other.m_volume;
        m_pitch = other.m_pitch;
        m_isLooping = other.m_isLooping;
        m_willPlayOnAwake = other.m_willPlayOnAwake;
    }

    public override string ID => m_trackId;
    public string AudioMixerGroup => m_audioMixerGroup;
    public List<string> Playlists => m_playlists;
    public float Volume => m_volume;
    public float Pitch => m_pitch;
    public bool IsLooping => m_isLooping;
    public bool WillPlayOnAwake => m_willPlayOnAwake;
}
