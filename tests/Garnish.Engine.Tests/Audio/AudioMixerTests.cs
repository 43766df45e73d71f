/*
 * Checks how volumes set in decibels become linear gains, and how the gains of nested groups
 * combine. Volumes are set through exposed parameters of the default mixer, and the result is read
 * from the groups found by name or path. Unknown parameter names must return false and leave a
 * warning in the log.
 */
using Garnish.Engine.Audio;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The gain is 10 to the power of decibels / 20, so -20 gives 0.1 and -6.0206 gives 0.5. From
    /// -80 downwards a group counts as silent.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20, 0.1f)]
    [InlineData(6.0206f, 2)]
    [InlineData(-80, 0)]
    [InlineData(-200, 0)]
    public void Decibels_become_linear_gains(float decibels, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 0.001f);

    [Fact]
    public void Exposed_parameters_set_group_volumes_and_gains_multiply_down_the_tree()
    {
        var mixer = AudioMixer.CreateDefault();
        var music = Assert.Single(mixer.FindMatchingGroups("Music"));

        Assert.True(mixer.SetFloat("MusicVolume", -6.0206f));
        Assert.True(mixer.SetFloat("MasterVolume", -20));
        Assert.True(mixer.GetFloat("MusicVolume", out var db));

        Assert.Equal(-6.0206f, db, 0.0001f);
        // Music's own 0.5 is multiplied by the master's 0.1. SFX has no change of its own, so the
        // master's 0.1 comes through as it is.
        Assert.Equal(0.05f, music.Gain, 0.001f);
        Assert.Equal(0.1f, Assert.Single(mixer.FindMatchingGroups("Master/SFX")).Gain, 0.001f);
        mixer.SetFloat("MusicVolume", -80);
        // This is an exact zero, where the plain formula would give 0.0001 × 0.1.
        Assert.Equal(0, music.Gain);
    }

    [Fact]
    public void An_unknown_parameter_is_refused_with_a_warning()
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.False(mixer.SetFloat("VoiceVolume", 0));
        Assert.False(mixer.GetFloat("VoiceVolume", out _));
        Assert.True(Log.Contains(LogLevel.Warning, "no exposed parameter 'VoiceVolume'"));
    }
}
