namespace Garnish.Engine.Audio;

/// <summary>A channel of the mixer ("Music", "SFX", ...) with its own volume in decibels, under a parent channel.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDecibels;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>The group's name.</summary>
    public string Name { get; }

    /// <summary>The group this one feeds into; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The path from the master group, like "Master/Music".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>This group's own volume in decibels: 0 leaves the sound as it is, −80 and below is silent.</summary>
    public float VolumeDecibels
    {
        get => _volumeDecibels;
        set => _volumeDecibels = Math.Clamp(value, AudioMixer.SilentDecibels, AudioMixer.MaxDecibels);
    }

    /// <summary>The linear gain this group applies, its parents' included.</summary>
    public float Gain => AudioMixer.DecibelsToGain(_volumeDecibels) * (Parent?.Gain ?? 1);
}
