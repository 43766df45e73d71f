/*
 * Turns a style into a finished stereo loop, working bar by bar. Render parses the chords, then
 * places chords, bass, drums and melody as single-note voices from Instruments, each mixed with
 * wrapping so that a tail past the end sounds at the start. One seeded Random feeds the timing,
 * velocities, noise and melody in a fixed order, so adding or moving a draw changes everything
 * drawn after it. Chords and melody gather in their own buffers and join the bass and drums before
 * reverb and mastering.
 */
namespace Garnish.Content.Audio;

/// <summary>
/// Writes and renders a music loop from a <see cref="MusicStyle"/>: comped chords, a bass line, light
/// drums and a seeded melody in two-bar phrases, then chorus and room reverb. The loop is whole bars long
/// and every effect wraps, so its last sample runs into its first without a click.
/// </summary>
public static class MusicComposer
{
    /// <summary>
    /// Each row lists the eighths of one bar, 0 to 7, on which the chord is struck; even numbers
    /// fall on a beat.
    /// </summary>
    private static readonly int[][] CompRhythms =
    [
        [0, 3],          // Charleston: the one and the and of two, in eighths
        [0, 5],
        [1, 4, 6],
        [0, 2, 4, 6],
    ];

    /// <summary>
    /// Each row covers one bar in eighths; WritePhrase joins two of them into a phrase.
    /// </summary>
    private static readonly int[][] MelodyRhythms =
    [
        [0, 2, 3, 4, 6],
        [0, 1, 2, 4],
        [1, 2, 3, 5, 6],
        [0, 3, 4, 6, 7],
        [0, 4, 5, 6],
        [2, 3, 4],
    ];

    /// <summary>
    /// Needs at least one bar and one chord symbol, and throws FormatException on a symbol Chord
    /// cannot parse.
    /// </summary>
    public static StereoBuffer Render(MusicStyle style, int sampleRate)
    {
        var beat = 60.0 / style.Tempo;
        var barSeconds = beat * 4;
        // Rounded once for the whole loop, so bar lengths add no drift: 4 bars at tempo 120 and
        // 44100 Hz give 8 seconds, or 352800 samples.
        var length = (int)Math.Round(style.Bars * barSeconds * sampleRate);
        var buffer = new StereoBuffer(length, sampleRate);
        var random = new Random(style.Seed);
        var chords = Enumerable.Range(0, style.Bars).Select(bar => Chord.Parse(style.Chords[bar % style.Chords.Length])).ToArray();

        // Kept apart so that the chorus touches the chords alone.
        var comp = new StereoBuffer(length, sampleRate);
        var lead = new StereoBuffer(length, sampleRate);
        // The melody starts its search from the first root at or above 67; for C that is 72.
        var previousMelodyNote = chords[0].NoteAbove(67, 0);
        var phrase = new List<(int Step, int Offset)>();
        for (var bar = 0; bar < style.Bars; bar++)
        {
            var chord = chords[bar];
            // The last bar looks ahead to the first chord, so the walking bass leads back into the
            // loop's start.
            var next = chords[(bar + 1) % style.Bars];
            var barStart = bar * barSeconds;
            // Off-beat eighths fall half a beat late at swing 0 and two thirds at swing 1 (0.5 +
            // 1/6); on-beat eighths never move.
            double EighthTime(int eighth) => barStart + (eighth / 2) * beat + (eighth % 2 == 1 ? beat * (0.5 + style.Swing / 6) : 0);

            // Chords: a rootless voicing around middle C, comped on a rhythm picked per two bars.
            var rhythm = CompRhythms[(bar / 2 + style.Seed) % CompRhythms.Length];
            var voicing = Voicing(chord);
            foreach (var eighth in rhythm)
            {
                var duration = (float)(beat * (eighth % 2 == 0 ? 1.2 : 0.8));
                foreach (var note in voicing)
                {
                    var velocity = 0.32f + (float)random.NextDouble() * 0.08f;
                    // Each note is delayed by up to 12 ms on its own, so the chord is slightly
                    // spread rather than struck as one.
                    var start = buffer.ToSamples(EighthTime(eighth) + random.NextDouble() * 0.012);
                    var voice = style.Comp == "pluck"
                        ? Instruments.Pluck(sampleRate, Instruments.Frequency(note), duration, velocity * 1.3f, random)
                        : Instruments.ElectricPiano(sampleRate, Instruments.Frequency(note), duration, velocity);
                    comp.Mix(voice, start, 0.5f, -0.25f, wrap: true);
                }
            }

            // Bass.
            if (style.Bass == "pulse")
            {
                for (var eighth = 0; eighth < 8; eighth++)
                {
                    // The seventh eighth plays the fifth, 7 semitones above the root in pitch
                    // class; NoteAbove may place it below the root.
                    var note = chord.NoteAbove(36, eighth == 6 ? 7 : 0);
                    var voice = Instruments.Bass(sampleRate, Instruments.Frequency(note), (float)(beat * 0.4), eighth % 2 == 0 ? 0.9f : 0.6f);
                    buffer.Mix(voice, buffer.ToSamples(EighthTime(eighth)), 0.5f, 0, wrap: true);
                }
            }
            else
            {
                // Root, two further chord tones, then a semitone above or below the next root: C7
                // going to F gives 36, 40, 43 and 40 or 42.
                var line = new[]
                {
                    chord.NoteAbove(36, 0),
                    chord.NoteAbove(36, chord.Tones[Math.Min(1, chord.Tones.Length - 1)]),
                    chord.NoteAbove(36, chord.Tones[Math.Min(2, chord.Tones.Length - 1)]),
                    next.NoteAbove(36, 0) + (random.Next(2) == 0 ? 1 : -1),
                };
                for (var step = 0; step < 4; step++)
                {
                    var voice = Instruments.Bass(sampleRate, Instruments.Frequency(line[step]), (float)(beat * 0.85), step == 0 ? 0.95f : 0.8f);
                    buffer.Mix(voice, buffer.ToSamples(barStart + step * beat), 0.55f, 0.05f, wrap: true);
                }
            }

            // Drums.
            for (var step = 0; step < 4 && style.Drums != "none"; step++)
            {
                var time = barStart + step * beat;
                // Kick on beats one and three.
                if (step % 2 == 0)
                    buffer.Mix(Instruments.Kick(sampleRate, 0.55f), buffer.ToSamples(time), 0.6f, 0, wrap: true);
                if (style.Drums == "brushes")
                {
                    buffer.Mix(Instruments.Noise(sampleRate, (float)(beat * 0.9), 0.25f, 0.12f, random), buffer.ToSamples(time), 0.5f, 0.3f, wrap: true);
                    if (step % 2 == 1)
                        buffer.Mix(Instruments.Noise(sampleRate, 0.12f, 0.6f, 0.35f, random), buffer.ToSamples(time), 0.5f, -0.2f, wrap: true);
                }
                else
                {
                    for (var sixteenth = 0; sixteenth < 4; sixteenth++)
                    {
                        // Accents the third sixteenth, halfway through the beat; these sixteenths
                        // stay straight whatever the swing.
                        var velocity = sixteenth == 2 ? 0.3f : 0.16f;
                        buffer.Mix(Instruments.Noise(sampleRate, 0.07f, 0.85f, velocity, random), buffer.ToSamples(time + sixteenth * beat / 4), 0.5f, 0.35f, wrap: true);
                    }
                }
            }

            // Melody: two-bar phrases, the second half of the loop answering the first.
            if (bar % 2 == 0 && (bar / 2) % 2 == 0)
                phrase = WritePhrase(random, style.Density);
            // A phrase written in bar 0 serves bars 0 to 3: steps 0 to 7 sound in even bars, 8 to
            // 15 in odd ones. Bars 2 and 3 reuse its rhythm and offsets over their own chords.
            foreach (var (step, offset) in phrase.Where(p => p.Step / 8 == bar % 2))
            {
                var candidates = chord.ScaleNotes(62, 81);
                // The remainder test also works when the difference is negative, since only zero
                // matters.
                var chordTones = candidates.Where(n => chord.Tones.Any(t => (n - chord.Root - t) % 12 == 0)).ToList();
                // Notes on a beat use chord tones; those between beats may use the whole scale.
                var pool = step % 2 == 0 && chordTones.Count > 0 ? chordTones : candidates;
                var target = previousMelodyNote + offset;
                // Takes the pool note nearest the target, the lower one on a tie: target 70
                // between 69 and 71 gives 69. The range spans over an octave, so the pool is not
                // empty.
                var note = pool.OrderBy(n => Math.Abs(n - target)).ThenBy(n => n).First();
                previousMelodyNote = note;
                var duration = (float)(beat * (0.45 + random.NextDouble() * 0.6));
                var velocity = 0.45f + (float)random.NextDouble() * 0.15f;
                var voice = style.Lead switch
                {
                    "epiano" => Instruments.ElectricPiano(sampleRate, Instruments.Frequency(note), duration, velocity),
                    "bell" => Instruments.Bell(sampleRate, Instruments.Frequency(note), duration, velocity * 0.8f),
                    "pluck" => Instruments.Pluck(sampleRate, Instruments.Frequency(note), duration, velocity * 1.4f, random),
                    _ => Instruments.Vibraphone(sampleRate, Instruments.Frequency(note), duration, velocity),
                };
                lead.Mix(voice, buffer.ToSamples(EighthTime(step % 8)), 0.42f, 0.3f, wrap: true);
            }
        }

        // Order matters: chorus before the chords join the mix, reverb over the full mix, and
        // mastering last because the earlier steps change the level.
        Chorus.Apply(comp, 2.5f, 0.6f, 0.4f);
        buffer.Add(comp, 1f);
        buffer.Add(lead, 1f);
        Reverb.Apply(buffer, 0.32f, 0.55f, loop: true);
        buffer.Master(0.85f);
        return buffer;
    }

    /// <summary>Third, seventh and a colour tone between E3 and D5.</summary>
    private static int[] Voicing(Chord chord)
    {
        // Skips the root, which the bass plays. Each tone lands between 52 and 63, so C7 gives 52,
        // 55 and 58.
        var tones = chord.Tones.Skip(1).Take(4).ToArray();
        return tones.Select(interval => chord.NoteAbove(52, interval)).Distinct().Order().ToArray();
    }

    /// <summary>Sixteen eighth-steps of rhythm with melodic steps (in semitones) to aim each note at.</summary>
    private static List<(int Step, int Offset)> WritePhrase(Random random, float density)
    {
        var phrase = new List<(int, int)>();
        for (var half = 0; half < 2; half++)
        {
            var rhythm = MelodyRhythms[random.Next(MelodyRhythms.Length)];
            foreach (var step in rhythm)
            {
                // Keeps a step with a chance of 45% at density 0, rising to 100% at density 1; a
                // sparse phrase can come out empty.
                if (random.NextDouble() > 0.45 + density * 0.55)
                    continue;
                // Seven equally likely moves, from 5 semitones down to 4 up; the default aims at
                // the previous note again.
                var offset = random.Next(7) switch { 0 => -5, 1 => -3, 2 => -2, 3 => 1, 4 => 2, 5 => 4, _ => 0 };
                phrase.Add((half * 8 + step, offset));
            }
        }
        return phrase;
    }
}
