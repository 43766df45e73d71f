/*
 * Drives the settings panel in a running shell game and checks what it shows, what it changes at
 * once and what it leaves in the preferences file. Each test begins with Open, which creates the
 * game, lets the test write stored preferences, finishes start-up and brings up the panel. The
 * other helpers read through the game that Open created. A window double records size and
 * fullscreen requests, so display switches can be checked without a real window.
 */
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Progression;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Settings;
using Garnish.Engine.Platform;
using Garnish.Engine.Services;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Settings;

[Collection(ManagerRegistryCollection.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    private readonly VersionServerDouble _server = new();
    private readonly WindowDouble _window = new();
    /// <summary>
    /// Set by Open. Prefs, Decibels, Close and Dispose all use it, so a test has to call Open
    /// first.
    /// </summary>
    private ShellGame _shell = null!;

    public void Dispose()
    {
        // The game goes before the server it talks to.
        _shell.Dispose();
        _server.Dispose();
    }

    private Preferences Prefs => _shell.Game.Runtime.Preferences;

    /// <summary>
    /// NaN for a parameter the mixer lacks: it equals none of the levels expected here, so a
    /// missing parameter fails the assertion.
    /// </summary>
    private float Decibels(string parameter) => _shell.Game.Runtime.Audio.Mixer.GetFloat(parameter, out var value) ? value : float.NaN;

    /// <summary>
    /// The services and the stored values are put in place before start-up finishes, so that
    /// start-up and the panel find them there.
    /// </summary>
    private SettingsController Open(Action<Preferences>? stored = null)
    {
        _shell = new ShellGame(_server);
        _shell.World.SetService<IDesktopWindow>(_window);
        _shell.World.SetService(Clipboard.Recording());
        stored?.Invoke(Prefs);
        _shell.FinishStartUp();
        // The static Open takes no world, so the shell's world has to be the current one during
        // the call.
        using (_shell.World.MakeCurrent())
            SettingsController.Open();
        // The pattern fails both while there is no panel and while it is still animating, so this
        // one wait covers loading and opening.
        _shell.Game.WaitUntil(() => _shell.World.FindObjectOfType<SettingsController>() is { isAnimating: false }, 120, "the settings panel");
        return _shell.World.FindObjectOfType<SettingsController>()!;
    }

    private void Close(bool backKey)
    {
        if (backKey) _shell.Game.Back();
        else _shell.Game.Tap("SettingsCloseButton");
        // Waits for the scene to be gone, because the stored values are read from the file
        // straight afterwards.
        _shell.Game.WaitUntil(() => !_shell.IsLoaded(SettingsController.SceneName), 120, "the settings panel to close");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_switch_is_stored_when_the_panel_closes_by_its_button_or_the_back_key(bool backKey)
    {
        Open();
        _shell.Game.Tap("MusicSwitch");
        // Checked with the panel still open: the switch must silence the music at once, not only
        // when the panel closes.
        Assert.Equal(AudioMono.OffDecibels, Decibels(AudioMono.MusicVolumeParameter));
        _shell.Game.Tap("SfxSwitch");
        _shell.Game.Tap("NotifSwitch");
        _shell.Game.Tap("TextSize_Large");
        _shell.Game.Tap("WindowSize_Medium");
        _shell.Game.Tap("FullscreenSwitch");
        _shell.Game.Step();
        Close(backKey);

        // A second Preferences on the same file sees what was written to disk, not what the
        // running game holds in memory. The default of -1 differs from the expected 0 and 1, so a
        // key that was never written fails.
        var stored = new Preferences(Prefs.FilePath);
        Assert.Equal((0, 0, 0, 1, 1, 1),
            (stored.GetInt(AudioMono.MusicPreference, -1), stored.GetInt(AudioMono.SfxPreference, -1), stored.GetInt(SettingsController.NotifPreference, -1),
             stored.GetInt(DisplaySettings.TextSizePreference, -1), stored.GetInt(DisplaySettings.WindowSizePreference, -1), stored.GetInt(DisplaySettings.FullscreenPreference, -1)));
        Assert.Equal((AudioMono.OffDecibels, AudioMono.OffDecibels), (Decibels(AudioMono.MusicVolumeParameter), Decibels(AudioMono.SfxVolumeParameter)));
        // The size switches store a position in a list: "Large" text and "Medium" window are both
        // stored as 1, and the applied values are looked up with that same index.
        Assert.Equal(DisplaySettings.TextSizes[1], _shell.World.GetService<TextScale>()!.Factor);
        Assert.Equal(DisplaySettings.WindowSize(_window.ScreenSize, 1), _window.Size);
        Assert.True(_window.IsFullscreen);
    }

    [Fact]
    public void The_panel_shows_what_is_stored_and_the_version_and_player_id()
    {
        // The sound effects preference is left unwritten, so its switch is expected to show on,
        // while the two stored zeros show off.
        var panel = Open(prefs =>
        {
            prefs.SetInt(AudioMono.MusicPreference, 0);
            prefs.SetInt(SettingsController.NotifPreference, 0);
            prefs.SetInt(ProfileMono.LanguagePreference, 1);
        });
        Assert.Equal((true, false, false), (panel.sfxToggle!.isOn, panel.musicToggle!.isOn, panel.notifToggle!.isOn));
        Assert.Equal(1, panel.dropDown!.value);
        Assert.Equal("fr", _shell.Game.Runtime.Localisation.CurrentLanguageCode);
        Assert.Equal("Version " + AppVersion.Manager!.GetBuildVersion(), panel.curGameVersion!.DisplayedText);
    }

    /// <summary>
    /// Null means that nothing is written, which differs from storing a number. "7" is a stored
    /// number that must not be used, while "1" leads to the entry whose code is "fr".
    /// </summary>
    public static TheoryData<string?, string> Languages => new()
    {
        // the stored "Language", the language the panel shows
        { null, "en" },
        { "7", "en" },
        { "1", "fr" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Without_a_usable_stored_language_the_panel_shows_the_device_language_or_the_current_one(string? stored, string shown)
    {
        var panel = Open(prefs =>
        {
            if (stored is not null) prefs.SetInt(ProfileMono.LanguagePreference, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        });
        // The test machine's interface language is not French: with nothing stored the list shows English.
        Assert.Equal(shown, panel.langOptions[panel.dropDown!.value].Code);
    }

    [Fact]
    public void Choosing_French_changes_every_text_on_the_screens_at_once()
    {
        Open();
        var localisation = _shell.Game.Runtime.Localisation;
        // Taken before the tap. Texts copies the strings out, so this list stays English when the
        // screen changes.
        var english = Texts();
        _shell.Game.Tap("Language_fr");
        _shell.Game.Step();
        var french = Texts();

        // Every text that showed an English term now shows the same term's French text.
        var followed = english.Where(t => t.Term is not null).ToList();
        // Assert.All passes on an empty list, so this makes sure there was something to compare.
        Assert.NotEmpty(followed);
        // Texts are matched by name and term together; Single needs that pair to occur just once
        // on the screens.
        Assert.All(followed, t => Assert.Equal(Translation("fr", t.Term!), french.Single(f => f.Name == t.Name && f.Term == t.Term).Value));
        // And no text still shows English that has a French text of its own.
        var englishOnly = EnglishTextsWithFrench();
        // Also catches texts that carry no term, which the comparison above leaves out.
        Assert.DoesNotContain(_shell.World.FindObjectsOfType<Text>(), t => englishOnly.Contains(t.Value));
        // These two words are spelled out because the comparison above only measures the screen
        // against the translator's own answers.
        Assert.Contains(french, t => t.Value == "Réglages");
        Assert.Contains(french, t => t.Value == "Défis");
        Assert.Equal("fr", localisation.CurrentLanguageCode);

        // Puts the language back after the lookup, so that asking for a translation does not
        // disturb the check of the current language.
        string Translation(string code, string term)
        {
            var current = localisation.CurrentLanguageCode;
            localisation.SetLanguage(code);
            var text = localisation.Translate(term);
            localisation.SetLanguage(current);
            return text;
        }
    }

    /// <summary>
    /// Climbs five levels from the test output to reach the term files. A term with the same text
    /// in both languages is left out: a word spelled "Menu" in each would otherwise be reported as
    /// still English.
    /// </summary>
    private static HashSet<string> EnglishTextsWithFrench()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "terms");
        var en = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, "en.json")))!;
        var fr = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, "fr.json")))!;
        return en.Where(e => fr.TryGetValue(e.Key, out var f) && f != e.Value).Select(e => e.Value).ToHashSet();
    }

    private List<(string Name, string? Term, string Value)> Texts() =>
        _shell.World.FindObjectsOfType<Text>().Select(t => (t.Name, t.Term, t.Value)).ToList();
}
