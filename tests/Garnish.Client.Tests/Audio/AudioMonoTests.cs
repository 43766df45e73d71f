/*
 * Checks the game's audio component: playing, fading, ducking, muting and removing tracks. Each
 * test builds an AudioWorld, starts actions through Run and moves time with Step or Seconds, since
 * fades and clip ends only progress as frames pass. Results are read from two sides: the
 * component's own list of instantiated sources, and the audio system's records, which keep the
 * volume at which each play began. A track's component outlives its sound and stays until the
 * track is removed.
 */
using Garnish.Client.Audio;
using Garnish.Client.Challenges;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Audio;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Audio;

[Collection(ManagerRegistryCollection.Name)]
public sealed class AudioMonoTests
{
    private const string Click = "UI_Click_Subtle_mono";
    private const string Purchase = "purchase_confirm";
    private const string Menu = "MainMenu_001";

    [Fact]
    public void It_loads_the_track_catalog_and_plays_a_track_with_its_record_s_settings_on_its_group()
    {
        using var audio = new AudioWorld();
        Assert.NotNull(audio.Audio.FindById(Menu));

        audio.Run(() => audio.Audio.PlayTrack(Menu));

        var play = Assert.Single(audio.Plays(Menu));
        var record = audio.Audio.FindById(Menu)!;
        // The volume recorded at the start of the play must equal the one in the track's record,
        // to three decimals because these are floats.
        Assert.Equal(record.Volume, play.Volume, 3);
        // Tracks share one game object, each with a source of its own, so the right source is
        // found by the name of its clip.
        var source = audio.Audio.GameObject.GetComponents<AudioSource>().Single(s => s.Clip?.Name == Menu);
        Assert.Equal("Music", source.Group?.Name);
        Assert.True(source.Loop);
        Assert.Equal(0, audio.Decibels(AudioMono.MusicVolumeParameter));
    }

    [Fact]
    public void The_same_effect_played_twice_restarts_on_one_component_and_two_effects_play_together()
    {
        using var audio = new AudioWorld();
        audio.Run(() =>
        {
            audio.Audio.PlayTrack(Click);
            audio.Audio.PlayTrack(Click);
            audio.Audio.PlayTrack(Purchase);
        });

        // The system counts two starts of the click, but only one component holds it: the second
        // call restarted the same source instead of adding one. A different effect gets its own
        // source, so both sound together.
        Assert.Equal(2, audio.Plays(Click).Count);
        Assert.Single(audio.Audio.m_instantiatedSources, f => f.ID == Click);
        Assert.Equal([Click, Purchase], audio.System.Playing.Select(s => s.Clip!.Name).Order(StringComparer.Ordinal));
        audio.Game.Step();
        Assert.True(audio.Audio.IsTrackPlaying(Click));
        Assert.True(audio.Audio.IsTrackPlaying(Purchase));
    }

    [Fact]
    public void A_short_effect_stops_counting_as_playing_once_it_has_ended()
    {
        using var audio = new AudioWorld();
        audio.Run(() => audio.Audio.PlayTrack(Click));
        audio.Game.Step();
        Assert.True(audio.Audio.IsTrackPlaying(Click));

        // The wait is taken from the real clip length plus a margin of 0.2 seconds, so the test
        // holds if the clip is replaced by a longer or shorter one.
        audio.Seconds(audio.File(Click).GetComponent<AudioSource>()!.Clip!.Length + 0.2f);
        Assert.False(audio.Audio.IsTrackPlaying(Click));
        // Playing and existing are separate states: the component remains after the sound ends,
        // ready for the next play.
        Assert.True(audio.Audio.DoesTrackExist(Click));
    }

    [Fact]
    public void A_track_without_a_record_is_not_played_and_a_record_without_a_clip_makes_a_silent_component()
    {
        using var audio = new AudioWorld();
        // This record is added by hand and names a track that has no clip, which separates the
        // missing-clip case from the missing-record case.
        audio.Audio.m_copiedDatabase.Add(new AudioData { m_trackId = "Missing_Clip_Track", m_audioMixerGroup = "SFX" });
        audio.Run(() =>
        {
            audio.Audio.PlayTrack("No_Such_Track_Anywhere");
            audio.Audio.PlayTrack("Missing_Clip_Track");
            // The repeat covers a play for which the silent component was already made.
            audio.Audio.PlayTrack("Missing_Clip_Track");
        });

        Assert.True(Log.Contains(LogLevel.Warning, "[AudioMono] the track [No_Such_Track_Anywhere] does not exist!"));
        // Without a record nothing is created, while without a clip the component is still made.
        // Neither reaches the audio system, so its records stay empty.
        Assert.False(audio.Audio.DoesTrackExist("No_Such_Track_Anywhere"));
        Assert.True(Log.Contains(LogLevel.Warning, "No track of name Missing_Clip_Track found in sound bundle"));
        Assert.True(audio.Audio.DoesTrackExist("Missing_Clip_Track"));
        Assert.Empty(audio.System.Records);
    }

    [Fact]
    public void Fading_in_an_audible_track_leaves_it_and_fading_in_a_faded_out_one_restarts_it_from_silence()
    {
        using var audio = new AudioWorld();
        audio.Run(() => audio.Audio.FadeInTrack(Menu, null, 1));
        var first = Assert.Single(audio.Plays(Menu));
        // A fade-in begins its play at volume 0 and climbs to 1 over the given second, which is
        // why the volume is read again after 1.1 seconds.
        Assert.Equal(0, first.Volume);
        audio.Seconds(1.1f);
        Assert.Equal(1, audio.File(Menu).Volume, 3);

        // The track is already audible, so this call must not start a second play; a restart would
        // make the music jump back to its beginning.
        audio.Run(() => audio.Audio.FadeInTrack(Menu, null, 1));
        Assert.Single(audio.Plays(Menu));

        audio.Run(() => audio.Audio.FadeOutTrack(Menu, 0.5f));
        audio.Seconds(0.6f);
        Assert.Equal(0, audio.File(Menu).Volume);
        // Because a faded-out track still counts as playing, the choice between leaving and
        // restarting cannot rest on that state alone; it has to take the volume into account.
        Assert.True(audio.Audio.IsTrackPlaying(Menu), "a faded-out track keeps playing silently");

        audio.Run(() => audio.Audio.FadeInTrack(Menu, null, 1));
        Assert.Equal(2, audio.Plays(Menu).Count);
        Assert.Equal(0, audio.Plays(Menu)[1].Volume);
        audio.Seconds(0.5f);
        // Halfway through a one-second fade the volume should be near 0.5; the wide range allows
        // for frame steps.
        Assert.InRange(audio.File(Menu).Volume, 0.3f, 0.7f);
    }

    [Fact]
    public void Fading_out_all_tracks_silences_music_but_never_effects()
    {
        using var audio = new AudioWorld();
        audio.Run(() =>
        {
            audio.Audio.PlayTrack(Click);
            audio.Audio.FadeInTrack(Menu, null, 0.1f);
        });
        audio.Seconds(0.2f);
        audio.Run(() => audio.Audio.FadeOutAllTracks(1));
        audio.Seconds(1.1f);

        Assert.Equal(0, audio.File(Menu).Volume);
        // The effect keeps the volume from its record, although its component was in the same list
        // when the fade-out ran.
        Assert.Equal(audio.Audio.FindById(Click)!.Volume, audio.File(Click).Volume);
    }

    [Fact]
    public void Fading_out_with_an_ignored_track_leaves_that_one_and_an_unknown_one_is_an_error()
    {
        using var audio = new AudioWorld();
        audio.Run(() =>
        {
            audio.Audio.FadeInTrack(Menu, null, 0.1f);
            audio.Audio.FadeInTrack("MysteryBox_001", null, 0.1f);
        });
        audio.Seconds(0.2f);
        audio.Run(() =>
        {
            // In this overload the first argument is the track to leave alone, so the menu music
            // stays at 1 while the mystery box music goes to 0.
            audio.Audio.FadeOutAllTracks(Menu, 0.5f);
            // Fading out a track that was never played logs an error and returns without throwing,
            // so the calls around it still take effect.
            audio.Audio.FadeOutTrack("Never_Played_Track", 0.5f);
        });
        audio.Seconds(0.6f);

        Assert.Equal(1, audio.File(Menu).Volume, 3);
        Assert.Equal(0, audio.File("MysteryBox_001").Volume);
        Assert.True(Log.Contains(LogLevel.Error, "Track: Never_Played_Track not found in instantiated sources! Cannot Fade Out"));
    }

    [Theory]
    [InlineData(ChallengeType.PressureTest, "PressureTest_001")]
    [InlineData(ChallengeType.MysteryBox, "MysteryBox_001")]
    public void Challenge_music_takes_over_from_the_menu_music_and_the_menu_music_comes_back(ChallengeType type, string track)
    {
        using var audio = new AudioWorld();
        audio.Run(() => audio.Audio.PlayMainMenuMusic());
        // Each change of music is given 1.1 seconds to finish its fades before volumes are read.
        audio.Seconds(1.1f);
        audio.Run(() => audio.Audio.PlayChallengeMusic(type));
        audio.Seconds(1.1f);
        Assert.Equal(0, audio.File(Menu).Volume);
        Assert.Equal(1, audio.File(track).Volume, 3);

        audio.Run(() => audio.Audio.PlayMainMenuMusic());
        audio.Seconds(1.1f);
        Assert.Equal(1, audio.File(Menu).Volume, 3);
        Assert.Equal(0, audio.File(track).Volume);
        // Challenge music had faded the menu track to silence, so its return is a fresh play: two
        // plays in total.
        Assert.Equal(2, audio.Plays(Menu).Count);
    }

    [Theory]
    [InlineData(1, 1, -15f)]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 0, 0f)]
    public void A_stinger_ducks_the_music_only_when_music_and_effects_are_on(int music, int sfx, float ducked)
    {
        using var audio = new AudioWorld(music, sfx);
        // The level before the stinger is the reference both for the rows in which ducking must
        // not happen and for the return to normal afterwards.
        var before = audio.Decibels(AudioMono.MusicVolumeParameter);
        // The music is lowered to -15 dB for 3 seconds. The first reading, after 1 second, falls
        // inside that time; the second, after 3.1 seconds, falls behind it.
        audio.Run(() => audio.Audio.PlayStinger("NSC-SC-9602", 3, -15));
        audio.Seconds(1);
        Assert.Equal(music == 1 && sfx == 1 ? ducked : before, audio.Decibels(AudioMono.MusicVolumeParameter));
        audio.Seconds(2.1f);
        Assert.Equal(before, audio.Decibels(AudioMono.MusicVolumeParameter));
        // The stinger itself is started once in each row, even with effects or music turned off;
        // the settings decide only whether the music is ducked.
        Assert.Single(audio.Plays("NSC-SC-9602"));
    }

    /// <summary>
    /// A channel that is on sits at 0 dB and one that is off at -80 dB, and the four rows show that
    /// the two switches work independently.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 0f)]
    [InlineData(0, 1, -80f, 0f)]
    [InlineData(1, 0, 0f, -80f)]
    [InlineData(0, 0, -80f, -80f)]
    public void The_preferences_switch_the_channels_and_a_muted_channel_plays_at_no_gain(int music, int sfx, float musicDb, float sfxDb)
    {
        using var audio = new AudioWorld(music, sfx);
        Assert.Equal(sfxDb, audio.Decibels(AudioMono.SfxVolumeParameter));
        audio.Run(() =>
        {
            audio.Audio.PlayTrack(Menu);
            audio.Audio.PlayButtonPress(Click);
        });

        Assert.Equal(musicDb, audio.Decibels(AudioMono.MusicVolumeParameter));
        // Muted tracks are still started, so a play record exists in each row; it is the recorded
        // volume that drops to zero.
        Assert.Equal(music == 1, audio.Plays(Menu)[0].Volume > 0);
        Assert.Equal(sfx == 1, audio.Plays(Click)[0].Volume > 0);
    }

    [Fact]
    public void Removing_tracks_destroys_their_components_except_the_one_kept()
    {
        using var audio = new AudioWorld();
        audio.Run(() =>
        {
            audio.Audio.PlayTrack(Click);
            audio.Audio.PlayTrack(Purchase);
            audio.Audio.PlayTrack(Menu);
        });
        audio.Run(() => audio.Audio.RemoveTrack(Click));
        // A frame is stepped between the removal and the checks, so that destroyed components are
        // gone when the sources are counted.
        audio.Game.Step();
        Assert.False(audio.Audio.DoesTrackExist(Click));
        Assert.Equal(2, audio.Audio.GameObject.GetComponents<AudioSource>().Count);

        // The argument names the track to keep. Both the list and the real components are checked,
        // since a removal that updated only one of them would leave a stray source or a dead
        // entry.
        audio.Run(() => audio.Audio.RemoveAllTracks(Menu));
        audio.Game.Step();
        Assert.Equal([Menu], audio.Audio.m_instantiatedSources.Select(f => f.ID));
        Assert.Single(audio.Audio.GameObject.GetComponents<AudioSource>());

        audio.Run(() =>
        {
            // Removing an unknown track only logs a warning, and the removal of the remaining
            // tracks right after it still runs.
            audio.Audio.RemoveTrack("Not_There_Track");
            audio.Audio.RemoveAllTracks();
        });
        audio.Game.Step();
        Assert.True(Log.Contains(LogLevel.Warning, "Unable to find track to remove"));
        Assert.Empty(audio.Audio.m_instantiatedSources);
        Assert.Empty(audio.Audio.GameObject.GetComponents<AudioSource>());

        // A removed track is made afresh on its next play.
        audio.Run(() => audio.Audio.PlayTrack(Click));
        Assert.True(audio.Audio.DoesTrackExist(Click));
    }
}
