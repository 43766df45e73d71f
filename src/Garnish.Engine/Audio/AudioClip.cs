using System.Buffers.Binary;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Audio;

/// <summary>
/// A named sound: the bytes of a WAV file and what its header says (length, rate, channels). It is
/// loaded onto an audio device the first time it plays there. Bytes that are not a readable WAV file
/// give an error line naming the clip, and the clip then stays silent.
/// </summary>
public sealed class AudioClip
{
    private IAudioDevice? _device;
    private AudioClipHandle _handle;

    /// <summary>A clip of <paramref name="wavBytes"/>; <paramref name="streamed"/> suits long music.</summary>
    public AudioClip(string name, byte[] wavBytes, bool streamed = false)
    {
        Name = name;
        WavBytes = wavBytes;
        Streamed = streamed;
        if (TryReadHeader(wavBytes, out var channels, out var rate, out var length, out var problem))
        {
            Channels = channels;
            SampleRate = rate;
            Length = length;
            IsValid = true;
        }
        else Log.Error($"Sound '{name}' is not a readable WAV file ({problem}); it stays silent");
    }

    /// <summary>The clip's name (a track name of the game).</summary>
    public string Name { get; }

    /// <summary>The WAV file.</summary>
    public byte[] WavBytes { get; }

    /// <summary>Whether devices should stream it rather than hold it decoded.</summary>
    public bool Streamed { get; }

    /// <summary>False when the bytes were not a readable WAV file.</summary>
    public bool IsValid { get; }

    /// <summary>Seconds of sound.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Channels (1 = mono, 2 = stereo).</summary>
    public int Channels { get; }

    /// <summary>The clip on <paramref name="device"/>, loaded on first use; invalid when the device has no sound or the clip is not valid.</summary>
    internal AudioClipHandle HandleOn(IAudioDevice device)
    {
        if (!IsValid || !device.IsAvailable) return default;
        if (_handle.IsValid && ReferenceEquals(_device, device)) return _handle;
        Unload();
        _device = device;
        _handle = device.LoadClip(Name, WavBytes, Streamed);
        if (!_handle.IsValid) Log.Error($"Sound '{Name}' could not be loaded on the audio device");
        return _handle;
    }

    /// <summary>Frees the clip on the device it was loaded on; it loads again when next played.</summary>
    public void Unload()
    {
        if (_handle.IsValid) _device?.UnloadClip(_handle);
        _handle = default;
        _device = null;
    }

    private static bool TryReadHeader(byte[] bytes, out int channels, out int rate, out float length, out string problem)
    {
        channels = rate = 0;
        length = 0;
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "no RIFF/WAVE header";
            return false;
        }
        var byteRate = 0;
        var offset = 12;
        while (offset + 8 <= span.Length)
        {
            var id = span.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(offset + 4, 4));
            var body = offset + 8;
            if (size < 0)
            {
                problem = "a chunk of negative size";
                return false;
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= span.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0 || channels <= 0 || rate <= 0)
                {
                    problem = "no usable format chunk before the data";
                    return false;
                }
                // A truncated file still plays what it has.
                var available = Math.Min(size, span.Length - body);
                length = (float)available / byteRate;
                problem = "";
                return true;
            }
            offset = body + size + (size & 1);
        }
        problem = "no data chunk";
        return false;
    }
}
