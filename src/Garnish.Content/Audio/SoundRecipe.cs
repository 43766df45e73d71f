namespace Garnish.Content.Audio;

/// <summary>One track of sounds.json: exactly one of an effect or a music loop.</summary>
public sealed record SoundRecipe(string TrackId, SoundEffect? Effect, MusicStyle? Music)
{
    public bool IsLoop => Music is not null;

    /// <summary>The track as a 16-bit WAV file, the same bytes on every build.</summary>
    public byte[] Render(int sampleRate)
    {
        if (Music is not null)
            return WaveFile.Write(MusicComposer.Render(Music, sampleRate), mono: false);
        var effect = Effect ?? throw new InvalidOperationException($"Track '{TrackId}' has neither an effect nor music.");
        return WaveFile.Write(SoundEffects.Render(effect, sampleRate), mono: !effect.Stereo);
    }
}
