namespace Garnish.Content.Audio;

/// <summary>How one music loop is written, as sounds.json gives it.</summary>
/// <param name="Tempo">Beats per minute; the loop is <paramref name="Bars"/> whole 4/4 bars.</param>
/// <param name="Chords">One chord symbol per bar, repeated when there are fewer than bars.</param>
/// <param name="Swing">0 for straight eighths, 1 for full triplet swing.</param>
/// <param name="Comp">"epiano" or "pluck": the instrument playing the chords.</param>
/// <param name="Lead">"vibraphone", "epiano", "bell" or "pluck": the melody's instrument.</param>
/// <param name="Bass">"walking" (quarter notes with approach tones) or "pulse" (eighths on the root).</param>
/// <param name="Drums">"brushes", "shaker" or "none".</param>
/// <param name="Density">0..1, how busy the melody is.</param>
public sealed record MusicStyle(
    int Tempo,
    int Bars,
    string[] Chords,
    float Swing,
    string Comp,
    string Lead,
    string Bass,
    string Drums,
    float Density,
    int Seed);
