namespace Garnish.Content.Audio;

/// <summary>
/// Single-note voices, each a mono float signal with its own envelope: an electric piano, a soft bass, a
/// vibraphone, a plucked string, a brass section, a bell and a few drum sounds.
/// </summary>
public static class Instruments
{
    private const float TwoPi = 2 * MathF.PI;

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2, (midiNote - 69) / 12f);

    /// <summary>Tine piano: a frequency-modulated sine whose brightness fades as the note rings.</summary>
    public static float[] ElectricPiano(int sampleRate, float frequency, float seconds, float velocity)
    {
        var ring = seconds + 0.6f;
        var voice = new float[(int)(ring * sampleRate)];
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            var index = 1.6f * MathF.Exp(-t * 3.5f) * velocity + 0.15f;
            var modulator = MathF.Sin(TwoPi * frequency * t) * index;
            var tine = MathF.Sin(TwoPi * frequency * 7.02f * t) * 0.08f * MathF.Exp(-t * 28);
            var sample = MathF.Sin(TwoPi * frequency * t + modulator) + tine;
            voice[i] = sample * Envelope(t, 0.004f, seconds, 0.45f, 1.1f) * velocity;
        }
        return voice;
    }

    /// <summary>Round upright-style bass: fundamental, a touch of second harmonic, a thumb-soft attack.</summary>
    public static float[] Bass(int sampleRate, float frequency, float seconds, float velocity)
    {
        var voice = new float[(int)((seconds + 0.15f) * sampleRate)];
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            var sample = MathF.Sin(TwoPi * frequency * t) + 0.3f * MathF.Sin(TwoPi * frequency * 2 * t) * MathF.Exp(-t * 6)
                + 0.12f * MathF.Sin(TwoPi * frequency * 3 * t) * MathF.Exp(-t * 12);
            voice[i] = sample * Envelope(t, 0.008f, seconds, 0.1f, 2.2f) * velocity;
        }
        return voice;
    }

    /// <summary>Vibraphone: sine with its fourth partial, a slow tremolo and a long soft ring.</summary>
    public static float[] Vibraphone(int sampleRate, float frequency, float seconds, float velocity)
    {
        var voice = new float[(int)((seconds + 1.2f) * sampleRate)];
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            var tremolo = 1 - 0.25f * (0.5f + 0.5f * MathF.Sin(TwoPi * 5.2f * t));
            var sample = MathF.Sin(TwoPi * frequency * t) + 0.25f * MathF.Sin(TwoPi * frequency * 4 * t) * MathF.Exp(-t * 9);
            voice[i] = sample * tremolo * Envelope(t, 0.002f, seconds, 1.0f, 1.6f) * velocity;
        }
        return voice;
    }

    /// <summary>Plucked string (Karplus-Strong) from seeded noise, for pizzicato and guitar-ish parts.</summary>
    public static float[] Pluck(int sampleRate, float frequency, float seconds, float velocity, Random random)
    {
        var voice = new float[(int)((seconds + 0.3f) * sampleRate)];
        var period = Math.Max(2, (int)(sampleRate / frequency));
        var line = new float[period];
        for (var i = 0; i < period; i++)
            line[i] = (float)(random.NextDouble() * 2 - 1);
        var previous = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            var index = i % period;
            var current = line[index];
            line[index] = 0.996f * 0.5f * (current + previous);
            previous = current;
            var t = (float)i / sampleRate;
            voice[i] = current * velocity * Envelope(t, 0.001f, seconds, 0.05f, 0.25f);
        }
        return voice;
    }

    /// <summary>Brass: a few detuned saw-like stacks through a filter that opens with the swell.</summary>
    public static float[] Brass(int sampleRate, float frequency, float seconds, float velocity, float bend)
    {
        var voice = new float[(int)((seconds + 0.25f) * sampleRate)];
        var phases = new float[3];
        var detune = new[] { 1f, 1.004f, 0.996f };
        var low = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            var pitch = frequency * (1 + bend * Math.Min(1, t / Math.Max(0.01f, seconds)));
            var sum = 0f;
            for (var v = 0; v < phases.Length; v++)
            {
                phases[v] = (phases[v] + pitch * detune[v] / sampleRate) % 1f;
                sum += 2 * phases[v] - 1;
            }
            var envelope = Envelope(t, 0.06f, seconds, 0.05f, 0.2f);
            var cutoff = 0.04f + 0.22f * envelope;
            low += cutoff * (sum / phases.Length - low);
            voice[i] = low * envelope * velocity * 1.6f;
        }
        return voice;
    }

    /// <summary>A struck bell or glockenspiel: inharmonic partials with fast-fading highs.</summary>
    public static float[] Bell(int sampleRate, float frequency, float seconds, float velocity)
    {
        var voice = new float[(int)((seconds + 0.8f) * sampleRate)];
        var partials = new[] { (1f, 1f, 2.2f), (2.76f, 0.45f, 4.5f), (5.4f, 0.25f, 8f), (8.93f, 0.12f, 13f) };
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            var sum = 0f;
            foreach (var (ratio, level, decay) in partials)
                sum += MathF.Sin(TwoPi * frequency * ratio * t) * level * MathF.Exp(-t * decay);
            voice[i] = sum * velocity * Envelope(t, 0.001f, seconds, 0.6f, 0.6f);
        }
        return voice;
    }

    /// <summary>Soft kick: a sine falling from 110 to 48 Hz.</summary>
    public static float[] Kick(int sampleRate, float velocity)
    {
        var voice = new float[(int)(0.35f * sampleRate)];
        var phase = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            phase += TwoPi * (48 + 62 * MathF.Exp(-t * 30)) / sampleRate;
            voice[i] = MathF.Sin(phase) * MathF.Exp(-t * 11) * velocity * Fade(t, 0.35f);
        }
        return voice;
    }

    /// <summary>Brush or hat: band-passed seeded noise with a chosen length.</summary>
    public static float[] Noise(int sampleRate, float seconds, float brightness, float velocity, Random random)
    {
        var voice = new float[(int)(seconds * sampleRate)];
        var low = 0f;
        var previous = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            var white = (float)(random.NextDouble() * 2 - 1);
            low += brightness * (white - low);
            var band = low - previous;
            previous = low;
            // A 1.5 ms rise: noise that starts at full level is a click, not a brush.
            var attack = Math.Min(1, t / 0.0015f);
            voice[i] = (band * 0.7f + low * 0.3f) * velocity * attack * MathF.Exp(-t * 6 / seconds) * Fade(t, seconds);
        }
        return voice;
    }

    /// <summary>Attack, a hold of <paramref name="held"/> seconds with a slow sag, then a release.</summary>
    private static float Envelope(float t, float attack, float held, float sag, float release)
    {
        if (t < attack)
            return t / attack;
        var sustain = MathF.Exp(-(t - attack) * sag);
        if (t < held)
            return sustain;
        var atRelease = MathF.Exp(-(held - attack) * sag);
        return atRelease * MathF.Exp(-(t - held) * 6 / release);
    }

    /// <summary>Forces the last few milliseconds of a voice to zero so nothing ends in a click.</summary>
    private static float Fade(float t, float length) => Math.Clamp((length - t) / 0.005f, 0, 1);
}
