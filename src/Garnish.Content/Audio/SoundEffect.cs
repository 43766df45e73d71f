namespace Garnish.Content.Audio;

/// <summary>How one sound effect is made, as sounds.json gives it.</summary>
/// <param name="Effect">The generator: "click", "toast", "shutter", "coins", "chime", "reward", "brass_fail",
/// "ticking", "stars", "jingle".</param>
/// <param name="Seconds">Length for generators that take one ("ticking").</param>
/// <param name="Level">For "stars": how many stars (3 to 5); for "jingle": the key's root as a MIDI note.</param>
public sealed record SoundEffect(string Effect, int Seed, bool Stereo, float Seconds, int Level);
