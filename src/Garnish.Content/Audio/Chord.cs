namespace Garnish.Content.Audio;

/// <summary>A chord symbol such as "Gm7", "C9", "Fmaj7" or "Bb7sus4": its root, tones and the scale a melody uses over it.</summary>
public sealed record Chord(string Symbol, int Root, int[] Tones, int[] Scale)
{
    private static readonly Dictionary<char, int> Letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    // Longest suffix first so "maj7" is not read as "m" + "aj7".
    private static readonly (string Suffix, int[] Tones, int[] Scale)[] Qualities =
    [
        ("maj9", [0, 4, 7, 11, 14], Ionian),
        ("maj7", [0, 4, 7, 11], Ionian),
        ("m7b5", [0, 3, 6, 10], [0, 2, 3, 5, 6, 8, 10]),
        ("7sus4", [0, 5, 7, 10], Mixolydian),
        ("dim7", [0, 3, 6, 9], [0, 2, 3, 5, 6, 8, 9, 11]),
        ("add9", [0, 4, 7, 14], Ionian),
        ("m9", [0, 3, 7, 10, 14], Dorian),
        ("m7", [0, 3, 7, 10], Dorian),
        ("m6", [0, 3, 7, 9], Dorian),
        ("9", [0, 4, 7, 10, 14], Mixolydian),
        ("7", [0, 4, 7, 10], Mixolydian),
        ("6", [0, 4, 7, 9], Ionian),
        ("m", [0, 3, 7], Aeolian),
        ("", [0, 4, 7], Ionian),
    ];

    private static int[] Ionian => [0, 2, 4, 5, 7, 9, 11];
    private static int[] Dorian => [0, 2, 3, 5, 7, 9, 10];
    private static int[] Mixolydian => [0, 2, 4, 5, 7, 9, 10];
    private static int[] Aeolian => [0, 2, 3, 5, 7, 8, 10];

    /// <exception cref="FormatException">The symbol has no known root letter or quality.</exception>
    public static Chord Parse(string symbol)
    {
        if (symbol.Length == 0 || !Letters.TryGetValue(symbol[0], out var root))
            throw new FormatException($"Chord '{symbol}' does not start with a note letter A to G.");
        var rest = symbol[1..];
        if (rest.StartsWith('b'))
        {
            root--;
            rest = rest[1..];
        }
        else if (rest.StartsWith('#'))
        {
            root++;
            rest = rest[1..];
        }
        foreach (var (suffix, tones, scale) in Qualities)
        {
            if (rest == suffix)
                return new Chord(symbol, (root + 12) % 12, tones, scale);
        }
        throw new FormatException($"Chord '{symbol}' has an unknown quality '{rest}'.");
    }

    /// <summary>The nearest MIDI note at or above <paramref name="floor"/> whose pitch class is root + interval.</summary>
    public int NoteAbove(int floor, int interval)
    {
        var pitchClass = (Root + interval) % 12;
        var note = floor + ((pitchClass - floor % 12) + 12) % 12;
        return note;
    }

    /// <summary>The scale tones of this chord as MIDI notes between two bounds.</summary>
    public List<int> ScaleNotes(int low, int high)
    {
        var notes = new List<int>();
        for (var note = low; note <= high; note++)
        {
            if (Scale.Contains(((note - Root) % 12 + 12) % 12))
                notes.Add(note);
        }
        return notes;
    }
}
