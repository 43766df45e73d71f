/*
 * Renders the repository's own sound recipes and checks the resulting WAV bytes, so a change to a
 * recipe can fail these tests as well as a change to the synthesiser. Sources supplies both the
 * theory rows, split by IsLoop, and the recipes looked up by track. ReadWave checks the header and
 * decodes the samples the audio tests measure. Chord parsing is tested separately with fixed
 * symbols.
 */
using System.Buffers.Binary;
using Garnish.Content.Audio;
using Garnish.Content.Authoring;

namespace Garnish.Content.Tests.Audio;

public sealed class SynthesisTests
{
    private const int SampleRate = 44100;

    /// <summary>
    /// Loaded once on first use and shared, since the theory data and the recipe lookups both read
    /// it.
    /// </summary>
    private static readonly Lazy<ContentSources> Sources = new(() => ContentSources.Load(RepositoryContent.Folder));

    public static TheoryData<string> MusicTracks => [.. Sources.Value.Sounds.Where(s => s.IsLoop).Select(s => s.TrackId)];

    public static TheoryData<string> EffectTracks => [.. Sources.Value.Sounds.Where(s => !s.IsLoop).Select(s => s.TrackId)];

    private static SoundRecipe Recipe(string track) => Sources.Value.Sounds.Single(s => s.TrackId == track);

    [Theory]
    [MemberData(nameof(MusicTracks))]
    public void Music_loops_are_whole_bars_and_close_without_a_click(string track)
    {
        var recipe = Recipe(track);
        var (channels, samples) = ReadWave(recipe.Render(SampleRate));
        var style = recipe.Music!;
        var frames = samples.Length / channels;
        Assert.Equal(2, channels);
        // Four beats a bar at 60 / tempo seconds each: 8 bars at tempo 120 would last 16 seconds,
        // or 705600 frames.
        Assert.Equal((int)Math.Round(style.Bars * 4 * 60.0 / style.Tempo * SampleRate), frames);

        for (var channel = 0; channel < channels; channel++)
        {
            // Neighbouring samples of one channel lie channels apart in the interleaved array.
            // Subtracting shorts gives an int, so a full swing does not overflow.
            var steps = Enumerable.Range(1, frames - 1).Select(i => Math.Abs(samples[i * channels + channel] - samples[(i - 1) * channels + channel])).Order().ToArray();
            // Sorted order makes this the 99.9th percentile: of 705599 steps it takes index
            // 704893, leaving 705 above it. Using the maximum would let a single sharp attack hide
            // a click.
            var typical = steps[(int)(steps.Length * 0.999)];
            var seam = Math.Abs(samples[channel] - samples[(frames - 1) * channels + channel]);
            // The jump from the last frame back to the first must look like any other step of the music.
            Assert.True(seam <= typical, $"{track} channel {channel}: seam step {seam} exceeds the 99.9th percentile step {typical}");
        }
        Assert.True(samples.Max(Math.Abs) > 8000, $"{track} is nearly silent");
    }

    [Fact]
    public void Synthesis_is_reproducible_and_seeded()
    {
        var recipe = Recipe("MainMenu_001");
        // The with expressions copy the recipe and its music, so the shared recipe keeps its seed
        // and only the seed differs between the renders.
        var reseeded = recipe with { Music = recipe.Music! with { Seed = recipe.Music.Seed + 1 } };

        Assert.Equal(recipe.Render(22050), recipe.Render(22050));
        Assert.NotEqual(recipe.Render(22050), reseeded.Render(22050));
    }

    [Theory]
    [MemberData(nameof(EffectTracks))]
    public void Effects_are_audible_and_end_in_silence(string track)
    {
        var recipe = Recipe(track);
        var (channels, samples) = ReadWave(recipe.Render(SampleRate));

        Assert.Equal(recipe.Effect!.Stereo ? 2 : 1, channels);
        Assert.True(samples.Max(Math.Abs) > 8000, $"{track} is nearly silent");
        // The slice covers the last eight frames, which is 16 samples in stereo. Near-zero values
        // there keep the sound from being cut off audibly.
        Assert.All(samples[^(channels * 8)..], sample => Assert.InRange(sample, -200, 200));
        Assert.InRange(samples[0], -2000, 2000);
    }

    [Fact]
    public void The_pressure_test_ticking_lasts_its_stinger()
    {
        var (channels, samples) = ReadWave(Recipe("ClockTIck").Render(SampleRate));
        Assert.Equal(11.0, samples.Length / channels / (double)SampleRate, 2);
    }

    /// <summary>
    /// Roots count semitones from C, so Bb is 10, and tones count from the root. In Dm9 the ninth
    /// is 14, an octave plus two, and is not folded back to 2.
    /// </summary>
    [Theory]
    [InlineData("Fmaj7", 5, new[] { 0, 4, 7, 11 })]
    [InlineData("Bb7sus4", 10, new[] { 0, 5, 7, 10 })]
    [InlineData("F#m7b5", 6, new[] { 0, 3, 6, 10 })]
    [InlineData("Dm9", 2, new[] { 0, 3, 7, 10, 14 })]
    public void Chord_symbols_give_root_and_tones(string symbol, int root, int[] tones)
    {
        var chord = Chord.Parse(symbol);
        Assert.Equal(root, chord.Root);
        Assert.Equal(tones, chord.Tones);
    }

    [Theory]
    [InlineData("H7")]
    [InlineData("Cmaj13")]
    [InlineData("")]
    public void Unknown_chord_symbols_are_refused(string symbol) => Assert.Throws<FormatException>(() => Chord.Parse(symbol));

    /// <summary>
    /// Expects a plain 44-byte header followed by 16-bit samples, and fails if the declared data
    /// length differs from the bytes that remain. It also insists on 44100 Hz, so the 22050 renders
    /// above are compared as raw bytes instead.
    /// </summary>
    private static (int Channels, short[] Samples) ReadWave(byte[] wav)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        var channels = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22));
        var length = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, length);
        var samples = new short[length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        return (channels, samples);
    }
}
