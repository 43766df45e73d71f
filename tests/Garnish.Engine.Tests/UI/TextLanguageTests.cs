/*
 * Checks that a text filled from a translation changes with the language, while a text holding
 * ordinary words is left alone. The constructor loads two languages and connects the
 * language-changed event to Text.FollowLanguage, so each SetLanguage call refreshes the texts of
 * the fixture's world. A text is given only the translated string, and its link to a term comes
 * from that string having just been translated.
 */
using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public sealed class TextLanguageTests
{
    private readonly UiFixture _ui = new();
    private readonly Localisation _localisation = new();

    public TextLanguageTests()
    {
        // "Close" and "Shut" read the same in English but differ in French, so only a switch to
        // French shows which of the two terms a text is following.
        _localisation.AddTerms(new Language("English", "en"), new Dictionary<string, string> { ["Close"] = "Close", ["Shut"] = "Close", ["Shop"] = "Shop", ["Price"] = "{VAL} gold" });
        _localisation.AddTerms(new Language("French", "fr"), new Dictionary<string, string> { ["Close"] = "Fermer", ["Shut"] = "Clore", ["Shop"] = "Boutique", ["Price"] = "{VAL} or" });
        _localisation.LanguageChanged += _ => Text.FollowLanguage(_ui.World, _localisation);
        _ui.World.SetService(_localisation);
    }

    private Text NewText(string name, bool active = true)
    {
        // The world is current only while the text is built and is released on return.
        using var _ = _ui.World.MakeCurrent();
        var text = _ui.Rect(name, _ui.Canvas, 0, 0, 300, 80).GameObject.AddComponent<Text>();
        text.GameObject.SetActive(active);
        return text;
    }

    [Fact]
    public void A_text_set_from_a_translation_follows_the_language_with_its_parameters_even_while_inactive()
    {
        var title = NewText("Title");
        var price = NewText("Price", active: false);
        var name = NewText("Name");
        title.Value = _localisation.Translate("Shop");
        price.Value = _localisation.Translate("Price");
        price.SetParameter("VAL", "12");
        // Contains the translation of "Shop" but is not equal to it, so it must stay unchanged.
        name.Value = "Shop keeper";

        // The inactive price must be reached too, and its parameter has to survive the new
        // template: "{VAL} or" with 12 shows "12 or".
        _localisation.SetLanguage("fr");

        Assert.Equal(("Boutique", "12 or", "Shop keeper"), (title.Value, price.DisplayedText, name.Value));
        _localisation.SetLanguage("en");
        Assert.Equal("Shop", title.Value);
    }

    [Fact]
    public void Two_terms_with_the_same_text_follow_the_one_just_translated_and_a_text_set_to_something_else_stops_following()
    {
        var button = NewText("Button");
        // The result is dropped on purpose. Translating "Close" first makes the same string belong
        // to two terms, and the later "Shut" has to win.
        _localisation.Translate("Close");
        button.Value = _localisation.Translate("Shut");
        Assert.Equal("Shut", button.Term);

        _localisation.SetLanguage("fr");
        Assert.Equal("Clore", button.Value);

        // Matches no translation, so the text loses its term, and the next language change must
        // not overwrite it.
        button.Value = "3 left";
        _localisation.SetLanguage("en");
        Assert.Equal(("3 left", (string?)null), (button.Value, button.Term));
    }
}
