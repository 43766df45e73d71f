namespace Garnish.Engine.Platform;

/// <summary>A clip loaded on an audio device. Id 0 is "no clip".</summary>
public readonly record struct AudioClipHandle(int Id, float LengthSeconds)
{
    public bool IsValid => Id != 0;
}

/// <summary>One playing instance of a clip.</summary>
public readonly record struct VoiceHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// What the engine needs from a sound backend. Volumes are linear gains (0..1 and above);
/// the engine's mixer turns decibels into gains before they reach the device.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound device; every call is then a no-op.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a clip from the bytes of a WAV file. Streamed clips suit long music.</summary>
    AudioClipHandle LoadClip(string name, byte[] wavBytes, bool streamed);
    void UnloadClip(AudioClipHandle clip);

    VoiceHandle Play(AudioClipHandle clip, float volume, float pitch, bool loop);
    void SetVolume(VoiceHandle voice, float volume);
    void SetPitch(VoiceHandle voice, float pitch);
    void Pause(VoiceHandle voice);
    void Resume(VoiceHandle voice);
    void Stop(VoiceHandle voice);
    bool IsPlaying(VoiceHandle voice);

    /// <summary>Called once per frame: feeds streams and restarts looping clips.</summary>
    void Update();
}
