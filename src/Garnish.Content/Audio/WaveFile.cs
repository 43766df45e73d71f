/*
 * Packs a stereo float signal into a WAV file held in memory: a 44-byte header, then little-endian
 * 16-bit samples. The public Write sizes the array and fills the header, then passes each sample
 * to the private one, which converts it and moves the shared position on.
 */
using System.Buffers.Binary;

namespace Garnish.Content.Audio;

/// <summary>Writes 16-bit PCM WAV files, the clip format the engine's audio device loads.</summary>
public static class WaveFile
{
    public static byte[] Write(StereoBuffer buffer, bool mono)
    {
        var channels = mono ? 1 : 2;
        var dataLength = buffer.Length * channels * 2;
        var bytes = new byte[44 + dataLength];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, 8 bytes, so it is 44 - 8 +
        // dataLength.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataLength);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], buffer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], buffer.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataLength);
        var position = 44;
        for (var i = 0; i < buffer.Length; i++)
        {
            if (mono)
            {
                // Averaging keeps two full-scale channels within range.
                Write(span, ref position, (buffer.Left[i] + buffer.Right[i]) * 0.5f);
                continue;
            }
            Write(span, ref position, buffer.Left[i]);
            Write(span, ref position, buffer.Right[i]);
        }
        return bytes;
    }

    private static void Write(Span<byte> span, ref int position, float sample)
    {
        // Full scale 1.0 becomes 32767; louder samples are clamped, since a plain cast could wrap
        // round.
        var value = (short)Math.Clamp(MathF.Round(sample * 32767f), -32768, 32767);
        BinaryPrimitives.WriteInt16LittleEndian(span[position..], value);
        position += 2;
    }
}
