/*
 * Checks Localisation, which loads JSON term tables by language, translates terms in the current
 * language and raises an event when that changes, and NamedParameters, which fills names in
 * braces. Most tests start from EnglishAndFrench, where the English table is loaded first and has
 * one term that the French lacks. Warnings and errors go to the static Log, so tests that count
 * lines use unique names.
 */
using System.Globalization;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Services;

public class LocalisationTests
{
    private static Localisation EnglishAndFrench()
    {
        var localisation = new Localisation();
        Assert.True(localisation.LoadTermTable("en.json", """
            {"language": "English", "code": "en", "terms": {"UI_TapToOpen": "Tap to open", "Pantry/tomato": "Tomato"}}
            """));
        Assert.True(localisation.LoadTermTable("fr.json", """
            {"language": "French", "code": "fr", "terms": {"UI_TapToOpen": "Touchez pour ouvrir"}}
            """));
        return localisation;
    }

    [Fact]
    public void The_first_language_is_current_and_terms_translate_in_the_current_language()
    {
        var localisation = EnglishAndFrench();

        Assert.Equal(["English", "French"], localisation.Languages.Select(l => l.Name));
        Assert.Equal("en", localisation.CurrentLanguageCode);
        Assert.Equal("Tap to open", localisation.Translate("UI_TapToOpen"));
        // The code matches without regard to case: "FR" finds "fr".
        Assert.True(localisation.SetLanguage("FR"));
        Assert.Equal("Touchez pour ouvrir", localisation.Translate("UI_TapToOpen"));
        Assert.True(localisation.Exists("UI_TapToOpen"));
        // Exists looks in the current language only: the tomato term is in the English table, but
        // French is current here.
        Assert.False(localisation.Exists("Pantry/tomato"));
    }

    [Fact]
    public void A_missing_term_is_shown_as_itself_with_one_warning()
    {
        var localisation = EnglishAndFrench();
        var term = $"Tutorial/Missing_{Guid.NewGuid():N}";

        // Translates twice on purpose: both calls return the term, but only one warning may be
        // logged.
        Assert.Equal(term, localisation.Translate(term));
        Assert.Equal(term, localisation.Translate(term));

        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(term));
    }

    [Fact]
    public void Changing_language_raises_the_event_once_and_unknown_languages_are_refused()
    {
        var localisation = EnglishAndFrench();
        var changes = new List<string>();
        localisation.LanguageChanged += l => changes.Add(l.Code);

        localisation.SetLanguage("French");
        // The same language again, by code instead of name, so no second event is raised.
        localisation.SetLanguage("fr");
        Assert.False(localisation.SetLanguage("Klingon"));

        Assert.Equal(["fr"], changes);
        Assert.Equal("French", localisation.CurrentLanguage?.Name);
        Assert.True(Log.Contains(LogLevel.Warning, "unknown language 'Klingon'"));
    }

    [Fact]
    public void Later_tables_add_to_and_override_a_language()
    {
        var localisation = EnglishAndFrench();
        localisation.LoadTermTable("en-extra.json", """{"language": "English", "code": "en", "terms": {"Pantry/tomato": "Ripe tomato", "New": "N"}}""");

        // The extra table names a language already loaded, so it is merged into that one: the
        // count stays 2, the tomato term is replaced and terms it does not mention survive.
        Assert.Equal(2, localisation.Languages.Count);
        Assert.Equal("Ripe tomato", localisation.Translate("Pantry/tomato"));
        Assert.Equal("Tap to open", localisation.Translate("UI_TapToOpen"));
    }

    [Theory]
    [InlineData("{ nope", "")]
    [InlineData("""{"code": "en", "terms": {}}""", "'language'")]
    [InlineData("""{"language": "English", "terms": {}}""", "'code'")]
    [InlineData("""{"language": "English", "code": "en"}""", "'terms'")]
    [InlineData("""{"language": "English", "code": "en", "terms": {"A": 1}}""", "term 'A'")]
    public void A_malformed_table_is_refused_with_an_error_naming_it(string json, string reason)
    {
        var localisation = new Localisation();
        var name = $"table-{Guid.NewGuid():N}.json";

        Assert.False(localisation.LoadTermTable(name, json));
        // A refused table leaves nothing behind, not even its language.
        Assert.Empty(localisation.Languages);
        var line = Assert.Single(Log.Lines, l => l.Message.Contains(name));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Message);
    }

    [Theory]
    [InlineData("fr-FR", "French")]
    [InlineData("en-GB", "English")]
    [InlineData("de-DE", null)]
    public void The_device_language_is_found_by_its_code(string culture, string? expected)
    {
        var localisation = EnglishAndFrench();

        // The language part of the culture decides, so fr-FR finds "fr"; with no German table the
        // result is null.
        Assert.Equal(expected, localisation.DeviceLanguage(new CultureInfo(culture))?.Name);
    }

    [Theory]
    [InlineData("Cost {VAL}", "Cost 25")]
    [InlineData("<icon={ICON}>{VAL}", "<icon=2>25")]
    [InlineData("{VAL}{VAL}", "2525")]
    [InlineData("{UNKNOWN} stays", "{UNKNOWN} stays")]
    [InlineData("lone { brace {VAL}", "lone { brace 25")]
    [InlineData("{{VAL}}", "{25}")]
    [InlineData("no braces", "no braces")]
    [InlineData("{VAL", "{VAL")]
    public void Named_parameters_are_filled(string text, string expected)
    {
        var values = new Dictionary<string, string> { ["VAL"] = "25", ["ICON"] = "2" };

        // Only a known name directly inside braces is replaced and all other text is kept. In
        // "{{VAL}}" the inner pair is used up and the outer one stays, giving "{25}"; a lone brace
        // does not stop a later {VAL} from being filled.
        Assert.Equal(expected, NamedParameters.Apply(text, values));
    }
}
