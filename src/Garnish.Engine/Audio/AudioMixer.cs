using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Audio;

/// <summary>
/// Mixer groups in a tree under "Master", and exposed parameters: names (like "MusicVolume") standing
/// for a group's volume in decibels, set and read by name.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Decibels at and below which a group is silent.</summary>
    public const float SilentDecibels = -80;

    /// <summary>The loudest a group may be made.</summary>
    public const float MaxDecibels = 20;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    /// <summary>A mixer holding only the master group.</summary>
    public AudioMixer()
    {
        Master = new AudioMixerGroup("Master", null);
        _groups.Add(Master);
    }

    /// <summary>The group every other feeds into.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, in the order added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    /// <summary>
    /// The game's layout: "Master" with "Music" and "SFX" below it, exposed as "MasterVolume",
    /// "MusicVolume" and "SFXVolume".
    /// </summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer();
        mixer.Expose("MasterVolume", mixer.Master);
        mixer.Expose("MusicVolume", mixer.AddGroup("Music"));
        mixer.Expose("SFXVolume", mixer.AddGroup("SFX"));
        return mixer;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && !_groups.Contains(parent)) throw new ArgumentException($"Group '{parent.Name}' belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    /// <summary>The groups whose name or path is <paramref name="nameOrPath"/>, in the order added.</summary>
    public List<AudioMixerGroup> FindMatchingGroups(string nameOrPath) =>
        _groups.Where(g => g.Name == nameOrPath || g.Path == nameOrPath).ToList();

    /// <summary>Makes <paramref name="group"/>'s volume settable as <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (!_groups.Contains(group)) throw new ArgumentException($"Group '{group.Name}' belongs to another mixer", nameof(group));
        _parameters[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels; an unknown name logs a warning and returns false.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var group))
        {
            Log.Warning($"Audio mixer has no exposed parameter '{parameter}'");
            return false;
        }
        group.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        var found = _parameters.TryGetValue(parameter, out var group);
        decibels = group?.VolumeDecibels ?? 0;
        return found;
    }

    /// <summary>Decibels to a linear gain: 0 dB = 1, −6 dB ≈ 0.5, −80 dB and below = 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0 : MathF.Pow(10, decibels / 20);
}
