namespace Garnish.Content.Audio;

/// <summary>
/// A gentle two-voice chorus: slowly wobbling short delays, opposite on each side. Made for loops: the
/// wobble is tuned to a whole number of cycles over the buffer and the delay reads wrap around its start.
/// </summary>
public static class Chorus
{
    public static void Apply(StereoBuffer buffer, float depthMilliseconds, float rateHertz, float mix)
    {
        var rate = buffer.SampleRate;
        var baseDelay = 0.012f * rate;
        var depth = depthMilliseconds / 1000f * rate;
        var left = (float[])buffer.Left.Clone();
        var right = (float[])buffer.Right.Clone();
        var length = buffer.Length;
        // A wobble that ended mid-cycle would jump the delay, and so the signal, at the loop's seam.
        var cycles = Math.Max(1, MathF.Round(rateHertz * length / rate));
        for (var i = 0; i < length; i++)
        {
            var phase = 2 * MathF.PI * cycles * i / length;
            buffer.Left[i] = left[i] * (1 - mix) + Tap(left, i - baseDelay - depth * (1 + MathF.Sin(phase)) / 2, length) * mix;
            buffer.Right[i] = right[i] * (1 - mix) + Tap(right, i - baseDelay - depth * (1 + MathF.Cos(phase)) / 2, length) * mix;
        }
    }

    /// <summary>Reads between samples; positions before the start wrap, which keeps loops seamless.</summary>
    private static float Tap(float[] signal, float position, int length)
    {
        var floor = (int)MathF.Floor(position);
        var fraction = position - floor;
        var a = signal[((floor % length) + length) % length];
        var b = signal[(((floor + 1) % length) + length) % length];
        return a + (b - a) * fraction;
    }
}
