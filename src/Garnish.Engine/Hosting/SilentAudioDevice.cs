/*
 * Answers every audio call at once and keeps no state, so HeadlessHost can expose it and calls may
 * come in any order.
 */
using Garnish.Engine.Platform;

namespace Garnish.Engine.Hosting;

/// <summary>The audio device of a machine without sound: unavailable, so the audio model only records.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    /// <summary>
    /// The bytes go unread, so malformed data raises no error; all clips share the default handle.
    /// </summary>
    public AudioClipHandle LoadClip(string name, byte[] wavBytes, bool streamed) => default;
    public void UnloadClip(AudioClipHandle clip) { }
    public VoiceHandle Play(AudioClipHandle clip, float volume, float pitch, bool loop) => default;
    public void SetVolume(VoiceHandle voice, float volume) { }
    public void SetPitch(VoiceHandle voice, float pitch) { }
    public void Pause(VoiceHandle voice) { }
    public void Resume(VoiceHandle voice) { }
    public void Stop(VoiceHandle voice) { }
    /// <summary>
    /// False even straight after a looping Play.
    /// </summary>
    public bool IsPlaying(VoiceHandle voice) => false;
    public void Update() { }
}
