/*
 * Builds test sounds in memory: Tone computes the samples and Encode puts a 44-byte WAV header
 * before them.
 */
namespace Garnish.EndToEnd.Tests.Audio;

/// <summary>Small WAV files made on the spot.</summary>
public static class TestWav
{
    public const int SampleRate = 44100;

    /// <summary>A sine tone as a 16-bit mono PCM WAV file.</summary>
    public static byte[] Tone(float frequency, float seconds, short amplitude = 8000)
    {
        // Half a second gives 22050 samples; a fraction of a sample is dropped.
        var samples = new short[(int)(SampleRate * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Sin(2 * Math.PI * frequency * i / SampleRate) * amplitude);
        return Encode(samples);
    }

    public static byte[] Encode(short[] samples)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Counts what follows the first 8 bytes: 36 header bytes plus 2 per sample, so one second
        // gives 88236.
        writer.Write(36 + samples.Length * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        // Bytes per second, as a mono 16-bit sample takes 2 bytes.
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        foreach (var s in samples)
            writer.Write(s);
        writer.Flush();
        return stream.ToArray();
    }
}
