/*
 * Turns one sound recipe into a finished stereo signal. Render picks a generator by the recipe's
 * effect name and hands it the sample rate plus the seed, length or level it needs. The generators
 * follow one course: size a buffer with room for the tail, mix mono voices in at their start
 * times, add reverb where the sound has one, and call Master last because it sets the final peak.
 * Nothing carries over between calls; the random source is made per call and passed down.
 */
namespace Garnish.Content.Audio;

/// <summary>Synthesises the game's short sounds: UI clicks, toasts, the shutter, coins, chimes and stingers.</summary>
public static class SoundEffects
{
    /// <summary>
    /// Must hold the same names as the switch in Render. ContentSources checks recipes against this
    /// set while loading, so a name left out here is refused there, while a name without a switch
    /// arm passes loading and then throws in Render. Case matters.
    /// </summary>
    public static readonly IReadOnlySet<string> Generators = new HashSet<string>(StringComparer.Ordinal)
    {
        "click", "toast", "shutter", "coins", "chime", "reward", "brass_fail", "ticking", "stars", "jingle",
    };

    /// <exception cref="ArgumentException">The effect names no known generator.</exception>
    public static StereoBuffer Render(SoundEffect effect, int sampleRate)
    {
        // A fresh generator per call, seeded from the recipe, makes the noise repeatable and
        // independent of which sounds were rendered before. "click", "shutter" and "ticking" draw
        // from it.
        var random = new Random(effect.Seed);
        return effect.Effect switch
        {
            "click" => Click(sampleRate, random),
            "toast" => Notes(sampleRate, [(79, 0.0, 0.2), (86, 0.09, 0.35)], Instrument.Bell, 0.18f),
            "shutter" => Shutter(sampleRate, random),
            "coins" => Notes(sampleRate, [(84, 0.0, 0.12), (88, 0.06, 0.12), (91, 0.12, 0.14), (96, 0.19, 0.4)], Instrument.Bell, 0.2f),
            "chime" => Notes(sampleRate, [(76, 0.0, 0.5), (83, 0.08, 0.5), (88, 0.16, 0.6), (92, 0.24, 0.9), (95, 0.34, 1.2)], Instrument.Bell, 0.3f),
            "reward" => Reward(sampleRate),
            "brass_fail" => BrassFail(sampleRate),
            "ticking" => Ticking(sampleRate, effect.Seconds, random),
            "stars" => Stars(sampleRate, effect.Level),
            "jingle" => Notes(sampleRate, [(effect.Level, 0.0, 0.25), (effect.Level + 4, 0.18, 0.25), (effect.Level + 7, 0.36, 0.25), (effect.Level + 12, 0.54, 0.7)], Instrument.Vibraphone, 0.25f),
            _ => throw new ArgumentException($"Unknown sound effect generator '{effect.Effect}'. Known: {string.Join(", ", Generators)}."),
        };
    }

    private enum Instrument
    {
        Bell,
        Vibraphone,
        Piano,
    }

    private static StereoBuffer Notes(int sampleRate, (int Note, double Start, double Seconds)[] notes, Instrument instrument, float reverb)
    {
        // The buffer lasts 1.4 s beyond the latest note end so the reverb can die away. For
        // "toast" the ends are 0.2 and 0.44, giving about 1.84 s. The list must hold at least one
        // note, since Max throws on an empty one.
        var end = notes.Max(n => n.Start + n.Seconds) + 1.4;
        var buffer = new StereoBuffer((int)(end * sampleRate), sampleRate);
        // Notes walk from left to right in steps of 0.2 and then stay put: five notes get pans of
        // -0.3, -0.1, 0.1, 0.3 and 0.3.
        var pan = -0.3f;
        foreach (var (note, start, seconds) in notes)
        {
            var frequency = Instruments.Frequency(note);
            var voice = instrument switch
            {
                Instrument.Bell => Instruments.Bell(sampleRate, frequency, (float)seconds, 0.6f),
                Instrument.Vibraphone => Instruments.Vibraphone(sampleRate, frequency, (float)seconds, 0.6f),
                _ => Instruments.ElectricPiano(sampleRate, frequency, (float)seconds, 0.6f),
            };
            buffer.Mix(voice, buffer.ToSamples(start), 0.6f, pan);
            pan = Math.Min(0.3f, pan + 0.2f);
        }
        Reverb.Apply(buffer, reverb, 0.5f, loop: false);
        // Comes after the reverb, which changes the level; the other way round the peak would no
        // longer be 0.8.
        buffer.Master(0.8f);
        return buffer;
    }

    /// <summary>A short, soft wooden tick: a damped resonance at 1.8 kHz over a breath of noise.</summary>
    private static StereoBuffer Click(int sampleRate, Random random)
    {
        var buffer = new StereoBuffer((int)(0.09 * sampleRate), sampleRate);
        var voice = new float[buffer.Length];
        for (var i = 0; i < voice.Length; i++)
        {
            var t = (float)i / sampleRate;
            // The decay of 90 per second brings the tone to about 0.0003 of its start by the end
            // of the 0.09 s buffer, so it ends without an audible cut.
            voice[i] = (MathF.Sin(2 * MathF.PI * 1800 * t) * 0.8f + MathF.Sin(2 * MathF.PI * 3100 * t) * 0.25f) * MathF.Exp(-t * 90);
        }
        buffer.Mix(voice, 0, 0.8f, 0);
        buffer.Mix(Instruments.Noise(sampleRate, 0.02f, 0.7f, 0.25f, random), 0, 1, 0);
        buffer.Master(0.55f);
        return buffer;
    }

    /// <summary>Mirror slap and curtain: two mechanical clacks with a noise swish between them.</summary>
    private static StereoBuffer Shutter(int sampleRate, Random random)
    {
        var buffer = new StereoBuffer((int)(0.35 * sampleRate), sampleRate);
        // The second clack is lower and quieter. The first lasts 60 ms and the second starts at 85
        // ms, which leaves a 25 ms gap between them.
        foreach (var (start, pitch, level) in new[] { (0.0, 2400f, 0.9f), (0.085, 1500f, 0.7f) })
        {
            var clack = new float[(int)(0.06 * sampleRate)];
            for (var i = 0; i < clack.Length; i++)
            {
                var t = (float)i / sampleRate;
                // Noise is drawn sample by sample from the shared generator, and the swish below
                // draws after both clacks. Reordering these steps changes the sound that a given
                // seed produces.
                clack[i] = ((float)(random.NextDouble() * 2 - 1) * 0.6f + MathF.Sin(2 * MathF.PI * pitch * t)) * MathF.Exp(-t * 70) * level;
            }
            buffer.Mix(clack, buffer.ToSamples(start), 0.8f, 0);
        }
        buffer.Mix(Instruments.Noise(sampleRate, 0.09f, 0.5f, 0.4f, random), buffer.ToSamples(0.01), 0.6f, 0);
        Reverb.Apply(buffer, 0.12f, 0.3f, loop: false);
        buffer.Master(0.8f);
        return buffer;
    }

    /// <summary>A bright rising arpeggio ending on a held major chord.</summary>
    private static StereoBuffer Reward(int sampleRate)
    {
        var buffer = new StereoBuffer((int)(2.2 * sampleRate), sampleRate);
        var arpeggio = new[] { 72, 76, 79, 84 };
        // Starts fall at 0, 0.08, 0.16 and 0.24 s, so the chord and bell at 0.34 s land just after
        // the last step.
        for (var i = 0; i < arpeggio.Length; i++)
            buffer.Mix(Instruments.Vibraphone(sampleRate, Instruments.Frequency(arpeggio[i]), 0.18f, 0.6f), buffer.ToSamples(i * 0.08), 0.5f, -0.2f + i * 0.13f);
        foreach (var note in new[] { 72, 76, 79, 84, 88 })
            buffer.Mix(Instruments.ElectricPiano(sampleRate, Instruments.Frequency(note), 0.9f, 0.5f), buffer.ToSamples(0.34), 0.3f, 0);
        buffer.Mix(Instruments.Bell(sampleRate, Instruments.Frequency(96), 0.6f, 0.5f), buffer.ToSamples(0.34), 0.25f, 0.3f);
        Reverb.Apply(buffer, 0.3f, 0.6f, loop: false);
        buffer.Master(0.85f);
        return buffer;
    }

    /// <summary>The "time's up" stinger: a brass section sliding down a minor third, wide in stereo.</summary>
    private static StereoBuffer BrassFail(int sampleRate)
    {
        var buffer = new StereoBuffer((int)(2.4 * sampleRate), sampleRate);
        var chord = new[] { (55, -0.5f), (58, 0.5f), (62, -0.2f), (67, 0.25f) };
        // The shift is in semitones and moves the whole chord: its lowest note goes 55, 54, 53.
        // The last step is held longest and is the one that bends.
        foreach (var (start, shift, seconds) in new[] { (0.0, 0, 0.28f), (0.34, -1, 0.28f), (0.68, -2, 0.9f) })
        {
            foreach (var (note, pan) in chord)
            {
                var bend = shift == -2 ? -0.06f : 0f;
                buffer.Mix(Instruments.Brass(sampleRate, Instruments.Frequency(note + shift), seconds, 0.5f, bend), buffer.ToSamples(start), 0.4f, pan);
            }
        }
        buffer.Mix(Instruments.Kick(sampleRate, 0.6f), buffer.ToSamples(0.68), 0.5f, 0);
        Reverb.Apply(buffer, 0.35f, 0.7f, loop: false);
        buffer.Master(0.85f);
        return buffer;
    }

    /// <summary>A kitchen timer: tick and tock each half second, the last seconds a little louder and brighter.</summary>
    private static StereoBuffer Ticking(int sampleRate, float seconds, Random random)
    {
        var buffer = new StereoBuffer((int)(seconds * sampleRate), sampleRate);
        // Counts whole half seconds: 5.3 s gives 10 ticks, the last starting at 4.5 s.
        var ticks = (int)(seconds * 2);
        for (var tick = 0; tick < ticks; tick++)
        {
            // Rises from 0 at the first tick to 1 at the last, so four ticks give 0, 1/3, 2/3 and
            // 1. The Max keeps a single tick from dividing zero by zero.
            var urgency = (float)tick / Math.Max(1, ticks - 1);
            var pitch = tick % 2 == 0 ? 2100f + urgency * 500 : 1600f + urgency * 400;
            var voice = new float[(int)(0.05 * sampleRate)];
            for (var i = 0; i < voice.Length; i++)
            {
                var t = (float)i / sampleRate;
                voice[i] = MathF.Sin(2 * MathF.PI * pitch * t) * MathF.Exp(-t * 120) + (float)(random.NextDouble() * 2 - 1) * 0.15f * MathF.Exp(-t * 300);
            }
            buffer.Mix(voice, buffer.ToSamples(tick * 0.5), 0.5f + urgency * 0.4f, tick % 2 == 0 ? -0.15f : 0.15f);
        }
        Reverb.Apply(buffer, 0.1f, 0.2f, loop: false);
        buffer.Master(0.7f);
        return buffer;
    }

    /// <summary>One sparkle per star, then a chord that grows grander with the rating.</summary>
    private static StereoBuffer Stars(int sampleRate, int stars)
    {
        var buffer = new StereoBuffer((int)((stars * 0.18 + 2.4) * sampleRate), sampleRate);
        // One rung per star, played an octave up, so the rating may not exceed five or the index
        // runs off the end.
        var ladder = new[] { 72, 76, 79, 83, 84 };
        for (var star = 0; star < stars; star++)
            buffer.Mix(Instruments.Bell(sampleRate, Instruments.Frequency(ladder[star] + 12), 0.3f, 0.55f), buffer.ToSamples(star * 0.18), 0.45f, -0.4f + star * 0.2f);
        // The chord enters 0.23 s after the last sparkle starts: with three stars, sparkles at 0,
        // 0.18 and 0.36 s and the chord at 0.59 s.
        var chordStart = stars * 0.18 + 0.05;
        var chord = stars switch
        {
            3 => new[] { 60, 64, 67 },
            4 => new[] { 60, 64, 67, 71, 74 },
            _ => new[] { 48, 60, 64, 67, 71, 74, 79 },
        };
        foreach (var note in chord)
            buffer.Mix(Instruments.ElectricPiano(sampleRate, Instruments.Frequency(note), 1.3f, 0.5f), buffer.ToSamples(chordStart), 0.3f, 0);
        if (stars == 5)
        {
            foreach (var (note, pan) in new[] { (67, -0.4f), (72, 0.4f), (76, 0f) })
                buffer.Mix(Instruments.Brass(sampleRate, Instruments.Frequency(note), 1.0f, 0.45f, 0), buffer.ToSamples(chordStart), 0.35f, pan);
        }
        Reverb.Apply(buffer, 0.3f, 0.65f, loop: false);
        buffer.Master(0.85f);
        return buffer;
    }
}
