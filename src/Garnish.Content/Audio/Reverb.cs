namespace Garnish.Content.Audio;

/// <summary>
/// A small room reverb (parallel damped combs into series all-passes, slightly different per channel so
/// the tail is wide). Run over a loop twice so the tail of its end rings into its start.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassLengths = [556, 441, 341];
    private const int StereoSpread = 23;

    public static void Apply(StereoBuffer buffer, float wet, float roomSize, bool loop)
    {
        var left = Process(buffer.Left, buffer.SampleRate, roomSize, 0, loop);
        var right = Process(buffer.Right, buffer.SampleRate, roomSize, StereoSpread, loop);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer.Left[i] = buffer.Left[i] * (1 - wet * 0.5f) + left[i] * wet;
            buffer.Right[i] = buffer.Right[i] * (1 - wet * 0.5f) + right[i] * wet;
        }
    }

    private static float[] Process(float[] input, int sampleRate, float roomSize, int spread, bool loop)
    {
        var scale = sampleRate / 44100f;
        var combs = CombLengths.Select(length => new float[(int)((length + spread) * scale)]).ToArray();
        var combPositions = new int[combs.Length];
        var combFilter = new float[combs.Length];
        var allPasses = AllPassLengths.Select(length => new float[(int)((length + spread) * scale)]).ToArray();
        var allPassPositions = new int[allPasses.Length];
        var feedback = 0.7f + roomSize * 0.28f;
        const float damping = 0.35f;
        var output = new float[input.Length];
        // A loop is fed twice and the second pass kept, so the seam carries the tail like any other bar.
        var passes = loop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < input.Length; i++)
            {
                var dry = input[i] * 0.015f;
                var sum = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var delayed = line[combPositions[c]];
                    combFilter[c] = delayed * (1 - damping) + combFilter[c] * damping;
                    line[combPositions[c]] = dry + combFilter[c] * feedback;
                    combPositions[c] = (combPositions[c] + 1) % line.Length;
                    sum += delayed;
                }
                for (var a = 0; a < allPasses.Length; a++)
                {
                    var line = allPasses[a];
                    var delayed = line[allPassPositions[a]];
                    line[allPassPositions[a]] = sum + delayed * 0.5f;
                    sum = delayed - sum;
                    allPassPositions[a] = (allPassPositions[a] + 1) % line.Length;
                }
                output[i] = sum;
            }
        }
        return output;
    }
}
