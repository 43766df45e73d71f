/*
 * Builds a WAV file in memory, a 44-byte header followed by zero samples, so that audio tests can
 * have clips of a chosen length without sound files.
 */
using System.Buffers.Binary;

namespace Garnish.Engine.Tests.Audio;

/// <summary>Silent 16-bit mono WAV files of a given length.</summary>
internal static class TestWav
{
    public static byte[] Seconds(float seconds, int rate = 8000)
    {
        // The cast to whole samples comes before the doubling to bytes, which keeps the size even.
        // For 0.25 s at 8000 Hz this is 2000 samples, 4000 bytes of data and a file of 4044 bytes.
        var data = (int)(seconds * rate) * 2;
        // A new array is filled with zeros, and zero is silence in signed 16-bit audio, so the
        // samples need no writing.
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes of the file, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second are the sample rate times one channel of two bytes. This must agree
        // with the block size and bit depth written next.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        return bytes;
    }
}
