using System.Collections;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Engine.Assets;
using Garnish.Engine.Audio;
using Garnish.Engine.Bundles;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Audio;

/// <summary>
/// Plays the game's music and sound effects by track name. The track catalog says how each track plays; the
/// clips come from the sounds bundle. Each track keeps one <see cref="AudioFile"/> once played; music fades in
/// and out, stingers duck the music, and the music and effects channels follow the "Music" and "SFX" preferences.
/// </summary>
public sealed class AudioMono : SerializableMono<AudioMono, AudioDatabase, AudioData>
{
    public const string MusicGroup = "Music";
    public const string SfxGroup = "SFX";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string SfxVolumeParameter = "SFXVolume";
    public const string MusicPreference = "Music";
    public const string SfxPreference = "SFX";
    public const float OnDecibels = 0;
    public const float OffDecibels = -80;

    public const string ButtonClickTrack = "UI_Click_Subtle_mono";
    public const string MainMenuTrack = "MainMenu_001";
    public const string MysteryBoxTrack = "MysteryBox_001";
    public const string PressureTestTrack = "PressureTest_001";

    private const float MusicFadeSeconds = 1;

    /// <summary>The playback components made so far, in the order they were made.</summary>
    public readonly List<AudioFile> m_instantiatedSources = new();

    private AudioMixer? audioMix;
    private ContentBundle? soundBundle;

    public AudioMono() => m_databaseObject = "audio";

    /// <summary>The mixer whose "MusicVolume" and "SFXVolume" switch the channels.</summary>
    public AudioMixer? AudioMix => audioMix;

    /// <summary>True unless the integer preference <paramref name="key"/> holds something other than 1 (on).</summary>
    public static bool IsPreferenceOn(World world, string key) => (world.GetService<Preferences>()?.GetInt(key, 1) ?? 1) == 1;

    /// <summary>Loads the track catalog, takes the sounds bundle and sets both channels from the preferences.</summary>
    protected override void Start()
    {
        base.Start();
        audioMix = AudioSystem.For(World).Mixer;
        soundBundle = ManagerCollections.Instance?.SoundsBundle;
        audioMix.SetFloat(MusicVolumeParameter, IsPreferenceOn(World, MusicPreference) ? OnDecibels : OffDecibels);
        audioMix.SetFloat(SfxVolumeParameter, IsPreferenceOn(World, SfxPreference) ? OnDecibels : OffDecibels);
    }

    /// <summary>The clip named <paramref name="trackName"/> in the sounds bundle, or null with a warning.</summary>
    public AudioClip? RetrieveSound(string trackName)
    {
        if (soundBundle is { IsClosed: true })
            soundBundle = ManagerCollections.Instance?.SoundsBundle;
        var assets = World.GetService<AssetLibrary>();
        if (soundBundle is null || assets is null || !soundBundle.Contains(trackName, BundleEntryKind.Sound))
        {
            Log.Warning($"No track of name {trackName} found in sound bundle");
            return null;
        }
        return assets.GetClip(trackName);
    }

    /// <summary>Plays a track from its start on its playback component, made on first play on <paramref name="targetObj"/> (this object when null).</summary>
    public void PlayTrack(string trackName, GameObject? targetObj = null) => Obtain(trackName, targetObj, startSilent: false)?.Play();

    /// <summary>Plays a button's sound, unless the manager is shutting down.</summary>
    public void PlayButtonPress(string buttonSFX)
    {
        if (!IsBeingDestroyed())
            PlayTrack(buttonSFX);
    }

    /// <summary>
    /// Starts a track from silence and fades it up to full volume; a track already audible is left as it is.
    /// </summary>
    public void FadeInTrack(string trackName, GameObject? targetObj, float fadeDuration)
    {
        var existed = FindSource(trackName) is not null;
        var file = Obtain(trackName, targetObj, startSilent: true);
        if (file is null || (existed && file.Volume > 0))
            return;
        file.Play();
        file.FadeVolume(1, fadeDuration);
    }

    /// <summary>Fades a track to silence; it keeps playing silently.</summary>
    public void FadeOutTrack(string trackName, float fadeDuration)
    {
        if (FindSource(trackName) is { } file)
            file.FadeVolume(0, fadeDuration);
        else
            Log.Error($"Track: {trackName} not found in instantiated sources! Cannot Fade Out");
    }

    /// <summary>Fades every music track on this object and below to silence; sound effects are left alone.</summary>
    public void FadeOutAllTracks(float fadeDuration)
    {
        foreach (var file in GetComponentsInChildren<AudioFile>(includeInactive: true))
        {
            if (file.IsDestroyed) break;
            if (file.AudioGroup != SfxGroup)
                file.FadeVolume(0, fadeDuration);
        }
    }

    /// <summary>As <see cref="FadeOutAllTracks(float)"/>, skipping <paramref name="trackToIgnore"/>.</summary>
    public void FadeOutAllTracks(string trackToIgnore, float fadeDuration)
    {
        foreach (var file in GetComponentsInChildren<AudioFile>(includeInactive: true))
            if (!file.IsDestroyed && file.AudioGroup != SfxGroup && file.ID != trackToIgnore)
                file.FadeVolume(0, fadeDuration);
    }

    /// <summary>Destroys every playback component on this object and below named as <paramref name="aFile"/>, and forgets it.</summary>
    public void RemoveTrack(AudioFile aFile)
    {
        foreach (var file in GetComponentsInChildren<AudioFile>(includeInactive: true))
            if (file.ID == aFile.ID)
                GameObject.Destroy(file);
        m_instantiatedSources.Remove(aFile);
    }

    /// <summary>Removes the first playback component named <paramref name="trackName"/>.</summary>
    public void RemoveTrack(string trackName)
    {
        if (GetComponentsInChildren<AudioFile>(includeInactive: true).FirstOrDefault(f => f.ID == trackName) is { } file)
            RemoveTrack(file);
        else
            Log.Warning("Unable to find track to remove");
    }

    /// <summary>Destroys every playback component on this object and below except those named <paramref name="trackToIgnore"/>.</summary>
    public void RemoveAllTracks(string? trackToIgnore = null)
    {
        foreach (var file in GetComponentsInChildren<AudioFile>(includeInactive: true))
        {
            if (trackToIgnore is not null && file.ID == trackToIgnore) continue;
            GameObject.Destroy(file);
            m_instantiatedSources.Remove(file);
        }
    }

    public bool DoesTrackExist(string trackToSearch) => FindSource(trackToSearch) is not null;

    /// <summary>Whether the track is playing, as refreshed at the last frame.</summary>
    public bool IsTrackPlaying(string trackToSearch) => m_instantiatedSources.Any(f => !f.IsDestroyed && f.ID == trackToSearch && f.isplaying);

    /// <summary>Plays a short track and, when music and effects are both on, holds the music at <paramref name="targetVol"/> dB for <paramref name="duration"/> seconds.</summary>
    public void PlayStinger(string trackName, float duration, float targetVol)
    {
        PlayTrack(trackName);
        StartRoutine(DuckMusic(duration, targetVol));
    }

    /// <summary>Fades the other music out and the main menu music in.</summary>
    public void PlayMainMenuMusic()
    {
        FadeOutAllTracks(MainMenuTrack, MusicFadeSeconds);
        FadeInTrack(MainMenuTrack, null, MusicFadeSeconds);
    }

    /// <summary>Fades the music out and the music of the challenge type in.</summary>
    public void PlayChallengeMusic(ChallengeType currChallengeType)
    {
        if (IsBeingDestroyed()) return;
        FadeOutAllTracks(MusicFadeSeconds);
        FadeInTrack(currChallengeType == ChallengeType.PressureTest ? PressureTestTrack : MysteryBoxTrack, null, MusicFadeSeconds);
    }

    private IEnumerator DuckMusic(float duration, float targetVol)
    {
        if (!IsPreferenceOn(World, MusicPreference) || !IsPreferenceOn(World, SfxPreference) || audioMix is null)
            yield break;
        audioMix.SetFloat(MusicVolumeParameter, targetVol);
        yield return Wait.Seconds(duration);
        audioMix.SetFloat(MusicVolumeParameter, OnDecibels);
    }

    private AudioFile? FindSource(string trackName) => m_instantiatedSources.FirstOrDefault(f => !f.IsDestroyed && f.ID == trackName);

    // The track's playback component, made from a copy of its record when it has none; null for an unknown track.
    private AudioFile? Obtain(string trackName, GameObject? targetObj, bool startSilent)
    {
        if (FindSource(trackName) is { } existing)
            return existing;
        if (FindById(trackName) is not { } record)
        {
            Log.Warning("[AudioMono] the track [" + trackName + "] does not exist!");
            return null;
        }
        var host = targetObj ?? GameObject;
        var file = host.AddComponent<AudioFile>();
        file.ID = trackName;
        file.Initialize(new AudioData(record), host, RetrieveSound(trackName));
        if (startSilent)
            file.Volume = 0;
        m_instantiatedSources.Add(file);
        return file;
    }
}
