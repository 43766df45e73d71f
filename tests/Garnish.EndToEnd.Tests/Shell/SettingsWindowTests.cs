using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Shell;

/// <summary>
/// The settings in the real window, heard on a null sink of the test's own: music off silences the music while
/// the buttons still click; French changes the list and the shop and is still there after a restart, with the
/// music still off; the version and the player id are shown.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private const double SilenceFloor = 200;
    private static readonly TimeSpan Window = TimeSpan.FromMilliseconds(100);

    // The script lets the music play this long on the list and in the settings before switching it off.
    private static readonly TimeSpan MusicBeforeSwitch = TimeSpan.FromSeconds(3);
    private static readonly Regex Shown = new(@"^(\d\d:\d\d:\d\d\.\d{3}) INFO  Automation: '([^']+)' shows '(.*)'$", RegexOptions.Multiline);

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-settings-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "settings");

    [NullSinkFact]
    public void Music_off_silences_the_music_but_not_the_clicks_and_French_stays_after_a_restart()
    {
        using var player = new ReturningPlayer(_folder, _shots);
        var sink = player.Sink!;

        Dictionary<string, string> shots = new();
        var (samples, started) = sink.Record(() =>
        {
            var (result, taken) = player.Play("first", ReturningPlayer.ClaimDailyReward + "\n" + """
                wait 3s
                log Title
                tap SettingsButton
                waitfor MusicSwitch 300
                wait 1s
                tap MusicSwitch
                wait 1.5s
                log SettingsTitle
                wait 3s
                log SettingsTitle
                tap TextSize_Large
                wait 30
                tap TextSize_Normal
                wait 30
                tap TextSize_Large
                wait 30
                tap TextSize_Normal
                wait 30
                log SettingsTitle
                log VersionText
                log PlayerIdText
                screenshot {settings}
                tap Language_fr
                wait 10
                screenshot {settingsfr}
                tap SettingsCloseButton
                wait 60
                log Title
                screenshot {list}
                tap ShopTab
                wait 2s
                log Title
                screenshot {shop}
                quit
                """);
            Assert.True(result.ExitCode == 0, result.ToString());
            shots = taken;
        });
        // The recording starts when the sink wakes, not when the game does: what is heard is told apart by its
        // shape. Music plays without a break; switched off, a long silence follows, broken only by the clicks.
        var levels = SoundSink.Loudness(samples, Window);
        var firstSound = levels.FindIndex(level => level > SilenceFloor);
        Assert.True(firstSound >= 0, "nothing was heard");
        var (silenceStart, silenceLength) = LongestRun(levels, level => level < SilenceFloor, from: firstSound);
        Assert.True(silenceLength * Window >= TimeSpan.FromSeconds(2.5), $"no silence after switching the music off: {Describe(levels)}");
        var before = levels.Skip(Math.Max(0, silenceStart - (int)(MusicBeforeSwitch / Window))).Take((int)(MusicBeforeSwitch / Window)).ToList();
        Assert.True(before.Count(level => level > SilenceFloor) > before.Count * 0.9, $"no music before it was switched off: {Describe(levels)}");
        var after = levels.Skip(silenceStart + silenceLength).Take((int)(TimeSpan.FromSeconds(2) / Window)).ToList();
        Assert.True(after.Any(level => level > SilenceFloor), $"no clicks heard with the music off: {Describe(levels)}");

        var marks = Marks(player.LogText);
        var userId = Preference(player.Data, "strings", "FirebaseUserId");
        Assert.Equal(("VersionText", "Version 1"), (marks[4].Name, marks[4].Text));
        Assert.Equal(("PlayerIdText", userId), (marks[5].Name, marks[5].Text));
        Assert.False(string.IsNullOrEmpty(userId));
        Assert.Equal(["Défis", "Épicerie"], marks.Skip(6).Select(m => m.Text));
        Assert.Equal("0", Preference(player.Data, "ints", "Music"));

        // Once more, from the start: still French, and the list stays silent.
        var (again, _) = sink.Record(() =>
        {
            var (result, _) = player.Play("restart", $$"""
                waitfor SettingsButton 900
                wait 3s
                log Title
                {{AdOffer.Close}}
                wait 1s
                tap ShopTab
                wait 2s
                log Title
                screenshot {shop}
                quit
                """);
            Assert.True(result.ExitCode == 0, result.ToString());
        });
        var restart = Marks(player.LogText);
        Assert.Equal(["Défis", "Épicerie"], restart.Select(m => m.Text));
        var quiet = SoundSink.Loudness(again, Window);
        var (_, loudest) = LongestRun(quiet, level => level > SilenceFloor, from: 0);
        Assert.True(loudest * Window < TimeSpan.FromSeconds(1), $"music heard after a restart with music off: {Describe(quiet)}");
        Assert.Equal(1, int.Parse(Preference(player.Data, "ints", "Language"), CultureInfo.InvariantCulture));
        foreach (var shot in shots.Values)
            Assert.True(Screenshot.Load(shot).DistinctColours() > 100, $"{shot} is flat");
    }

    // The longest run of windows that pass, starting at or after window from: (first window, length).
    private static (int Start, int Length) LongestRun(List<double> levels, Func<double, bool> pass, int from)
    {
        var best = (Start: 0, Length: 0);
        for (var i = from; i < levels.Count; i++)
        {
            if (!pass(levels[i])) continue;
            var start = i;
            while (i < levels.Count && pass(levels[i])) i++;
            if (i - start > best.Length) best = (start, i - start);
        }
        return best;
    }

    private static string Describe(List<double> levels) => string.Join(" ", levels.Select(level => level.ToString("F0", CultureInfo.InvariantCulture)));

    private static List<(DateTime At, string Name, string Text)> Marks(string log) =>
        Shown.Matches(log).Select(m => (DateTime.Now.Date + TimeSpan.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, m.Groups[3].Value)).ToList();

    private static string Preference(string data, string section, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        return doc.RootElement.GetProperty(section).TryGetProperty(key, out var value) ? value.ToString() : "";
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
