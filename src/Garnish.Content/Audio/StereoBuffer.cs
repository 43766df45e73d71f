namespace Garnish.Content.Audio;

/// <summary>A stereo float signal being synthesised, with helpers to mix voices into it.</summary>
public sealed class StereoBuffer(int length, int sampleRate)
{
    public float[] Left { get; } = new float[length];
    public float[] Right { get; } = new float[length];
    public int Length => Left.Length;
    public int SampleRate { get; } = sampleRate;

    public int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Mixes a mono voice in at <paramref name="start"/> samples with a pan of -1 (left) to 1 (right).</summary>
    /// <param name="wrap">Samples past the end continue from the start, so a loop's ringing notes close its seam.</param>
    public void Mix(ReadOnlySpan<float> voice, int start, float gain, float pan, bool wrap = false)
    {
        var leftGain = gain * MathF.Sqrt((1 - pan) / 2);
        var rightGain = gain * MathF.Sqrt((1 + pan) / 2);
        // The last 5 ms fade out so a voice cut at its end never clicks.
        var fadeStart = voice.Length - Math.Max(1, SampleRate / 200);
        for (var i = 0; i < voice.Length; i++)
        {
            var sample = i < fadeStart ? voice[i] : voice[i] * (voice.Length - i) / (float)(voice.Length - fadeStart);
            var index = start + i;
            if (index >= Length)
            {
                if (!wrap)
                    break;
                index %= Length;
            }
            if (index < 0)
                continue;
            Left[index] += sample * leftGain;
            Right[index] += sample * rightGain;
        }
    }

    public void Add(StereoBuffer other, float gain)
    {
        for (var i = 0; i < Math.Min(Length, other.Length); i++)
        {
            Left[i] += other.Left[i] * gain;
            Right[i] += other.Right[i] * gain;
        }
    }

    /// <summary>Scales to a peak of <paramref name="peak"/> after a gentle saturation that tames stacked notes.</summary>
    public void Master(float peak)
    {
        var max = 1e-9f;
        for (var i = 0; i < Length; i++)
        {
            Left[i] = MathF.Tanh(Left[i] * 1.2f);
            Right[i] = MathF.Tanh(Right[i] * 1.2f);
            max = Math.Max(max, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        }
        var scale = peak / max;
        for (var i = 0; i < Length; i++)
        {
            Left[i] *= scale;
            Right[i] *= scale;
        }
    }
}
