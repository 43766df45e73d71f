/*
 * Checks that preferences survive a save and reload, and what happens when the file is damaged or
 * cannot be written. The tests work on a path in a temporary folder, and those about the file read
 * it back through a second Preferences instance, since the first would answer from its own memory.
 * Defaults passed to the getters mostly differ from the stored value, so a passing check shows
 * where the value came from.
 */
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Files;

namespace Garnish.Engine.Tests.Services;

public class PreferencesTests
{
    [Fact]
    public void Saved_values_come_back_in_a_new_instance()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("SFX", 0);
        prefs.SetInt("Language", -1);
        prefs.SetFloat("AdInterval", 42.5f);
        // The quotes and the accented letter need correct escaping and encoding to come back
        // unchanged.
        prefs.SetString("FirebaseUserId", "user \"7\" é");
        prefs.Save();

        var again = new Preferences(path);
        Assert.Equal(0, again.GetInt("SFX", 1));
        Assert.Equal(-1, again.GetInt("Language"));
        Assert.Equal(42.5f, again.GetFloat("AdInterval"));
        Assert.Equal("user \"7\" é", again.GetString("FirebaseUserId"));
        // Only the preferences file may remain, so a save must not leave its spare file behind.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("Music", 0);
        prefs.Save();
        prefs.SetInt("Music", 1);

        // 0 is the saved value, 1 would be the unsaved one and 5 would mean that nothing was read.
        Assert.Equal(0, new Preferences(path).GetInt("Music", 5));
    }

    [Fact]
    public void A_key_holds_one_type_and_absent_keys_give_the_default()
    {
        using var folder = new TempFolder();
        var prefs = new Preferences(folder.File("prefs.json"));
        prefs.SetInt("key", 3);
        prefs.SetString("key", "text");

        // Storing a string under the same key removed the int, so the int getter falls back to its
        // default of 9.
        Assert.Equal(9, prefs.GetInt("key", 9));
        Assert.Equal("text", prefs.GetString("key"));
        Assert.True(prefs.HasKey("key"));
        prefs.DeleteKey("key");
        Assert.False(prefs.HasKey("key"));
        Assert.Equal("fallback", prefs.GetString("key", "fallback"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"SFX\": \"one\"}}")]
    [InlineData("{\"ints\": {\"SFX\": 1.5}}")]
    [InlineData("{\"strings\": []}")]
    [InlineData("")]
    public void A_damaged_file_gives_defaults_a_warning_and_is_kept_aside(string content)
    {
        // The cases run from text that is not JSON, through a wrong root, a wrong value type, a
        // fraction for an int and a list in place of a section, to an empty file.
        using var folder = new TempFolder();
        var path = folder.File($"damaged-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, content);

        var prefs = new Preferences(path);

        Assert.Equal(1, prefs.GetInt("SFX", 1));
        // The damaged file is moved, not copied: its name is free again and its content lives on
        // under the suffix.
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + Preferences.CorruptSuffix));
        Assert.True(Log.Contains(LogLevel.Warning, $"Preferences file '{path}' is damaged"));
    }

    [Fact]
    public void Saving_after_damage_writes_a_good_file_beside_the_kept_copy()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{{{");
        var prefs = new Preferences(path);
        prefs.SetInt("Notif", 0);
        prefs.Save();

        Assert.Equal(0, new Preferences(path).GetInt("Notif", 1));
        Assert.Equal("{{{", File.ReadAllText(path + Preferences.CorruptSuffix));
    }

    [Fact]
    public void Save_creates_a_missing_folder_and_a_failed_save_keeps_the_old_file()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "nested", "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("SFX", 0);
        prefs.Save();
        Assert.True(File.Exists(path));

        // A folder squatting on the spare file's name makes the write fail.
        Directory.CreateDirectory(AtomicFile.SparePath(path));
        prefs.SetInt("SFX", 1);
        // The failed save is logged and does not throw, and the file still holds the 0 of the
        // first save.
        prefs.Save();

        Assert.True(Log.Contains(LogLevel.Error, $"Preferences could not be saved to '{path}'"));
        Assert.Equal(0, new Preferences(path).GetInt("SFX", 7));
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        using var folder = new TempFolder();
        var prefs = new Preferences(folder.File("prefs.json"));
        prefs.SetFloat("AdInterval", 5);
        // NaN is ignored and does not clear the key, so the earlier 5 stays.
        prefs.SetFloat("AdInterval", float.NaN);

        Assert.Equal(5, prefs.GetFloat("AdInterval"));
    }
}
