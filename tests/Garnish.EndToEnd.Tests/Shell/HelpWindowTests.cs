/*
 * Drives one scripted visit to the help pages and checks it from two sides: the texts the game
 * logged, and the row its built-in server stored. The script switches to French halfway, so the
 * texts logged before that are compared with the English terms and the later ones with French
 * literals. The database is opened only after `Play` has returned and the exit code is known to be
 * 0.
 */
using System.Text.RegularExpressions;
using Garnish.EndToEnd.Tests.Challenges;
using Garnish.EndToEnd.Tests.Harness;
using Microsoft.Data.Sqlite;

namespace Garnish.EndToEnd.Tests.Shell;

/// <summary>
/// Help from the settings in the real window: the question search in English and, after switching the
/// language, in French; then a message through the contact form, read back from the built-in server's database.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class HelpWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-help-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "help");

    [DisplayFact]
    public void The_question_search_finds_in_both_languages_and_a_contact_message_reaches_the_server()
    {
        using var player = new ReturningPlayer(_folder, _shots);
        // Eight random hex digits make the message this run's own, so finding it in the database
        // shows that it came through the form just now.
        var marker = "Bonjour cuisine " + Guid.NewGuid().ToString("N")[..8];
        // In an interpolated string a plain brace would start an expression, so each screenshot
        // mark is written as a quoted string inside braces: `{"{english}"}` leaves `{english}` in
        // the script. `{marker}` is filled in here.
        var (result, shots) = player.Play("help", ReturningPlayer.ClaimDailyReward + "\n" + $"""
            tap SettingsButton
            waitfor HelpButton 300
            wait 40
            tap HelpButton
            waitfor FaqSearch 300
            wait 40
            tap FaqSearch
            type judging
            wait 20
            log FaqQuestion_judging
            tap FaqItem_judging
            wait 20
            log FaqAnswer_judging
            screenshot {"{english}"}
            tap FaqCloseButton
            wait 40
            tap Language_fr
            wait 10
            tap HelpButton
            waitfor FaqSearch 300
            wait 40
            tap FaqSearch
            type jury
            wait 20
            log FaqQuestion_stars
            screenshot {"{french}"}
            tap FaqContactButton
            waitfor ContactMessage 300
            wait 40
            tap ContactMessage
            type {marker}
            wait 10
            tap ContactSendButton
            wait 2s
            log ContactStatus
            screenshot {"{contact}"}
            tap ContactCloseButton
            wait 30
            tap FaqCloseButton
            wait 30
            tap PrivacyButton
            waitfor PageBody 300
            wait 40
            log PageTitle
            screenshot {"{privacy}"}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
        var log = player.LogText;
        var english = RepoContent.EnglishTerms();
        Assert.Equal(english["FAQ/judging_Q"], Shown(log, "FaqQuestion_judging"));
        Assert.Equal(english["FAQ/judging_A"], Shown(log, "FaqAnswer_judging"));
        Assert.Equal("Comment mes étoiles sont-elles comptées ?", Shown(log, "FaqQuestion_stars"));
        Assert.Equal("Merci ! Votre message est bien arrivé en cuisine.", Shown(log, "ContactStatus"));
        Assert.Equal("Politique de confidentialité", Shown(log, "PageTitle"));

        // The server keeps its database under the player's data folder. Read-only mode means that
        // a missing file fails on opening instead of being created empty.
        using var db = new SqliteConnection($"Data Source={Path.Combine(player.Data, "server", "garnish.db")};Mode=ReadOnly");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT message, language FROM support_messages";
        using var reader = query.ExecuteReader();
        // Only the first row is read, which is enough because the data folder is new and the
        // script sends one message.
        Assert.True(reader.Read(), "the server stored no message");
        // The language is "fr" because the script taps Language_fr before it opens the contact
        // form.
        Assert.Equal((marker, "fr"), (reader.GetString(0), reader.GetString(1)));
        foreach (var shot in shots.Values)
            Assert.True(Screenshot.Load(shot).DistinctColours() > 100, $"{shot} is flat");
    }

    /// <summary>
    /// Takes the last logged text of that name and throws when there is none, so callers get no
    /// null. The capture ends at the first apostrophe, so an expected text must not contain one.
    /// </summary>
    private static string Shown(string log, string name) =>
        Regex.Matches(log, $@"Automation: '{Regex.Escape(name)}' shows '([^']*)'").LastOrDefault()?.Groups[1].Value
        ?? throw new Xunit.Sdk.XunitException($"the run logged no text of {name}");

    /// <summary>
    /// The player is disposed when the test method ends, before xUnit calls this, so its data
    /// folder is no longer in use by it.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
