using System.Globalization;
using System.Text;
using Garnish.Client.Core;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.UI.Help;

/// <summary>
/// The support service: the game's own help pages (questions and answers from the content's terms, in the
/// player's language, searchable) and the contact form, whose messages go to the game's server for the operator.
/// </summary>
public sealed class HelpShiftMono : MonoManager<HelpShiftMono>
{
    public const string FaqSceneName = "HelpFaq";
    public const string ContactSceneName = "HelpContact";
    public const string PageSceneName = "HelpPage";

    /// <summary>The questions, in the order the help pages list them.</summary>
    public List<FaqEntry> faqEntries = new();

    /// <summary>The page the page screen shows next: its title and body terms.</summary>
    public (string Title, string Body) page = ("", "");

    private Localisation? Languages => World.GetService<Localisation>();

    /// <summary>Opens the help pages (the questions); the player is known to the contact form by the backend's sign-in.</summary>
    public void ShowFAQ() => Open(FaqSceneName);

    /// <summary>Opens the contact form.</summary>
    public void ShowContact() => Open(ContactSceneName);

    /// <summary>Opens one of the game's pages (the privacy policy, the terms of use) by its title and body terms.</summary>
    public void ShowPage(string titleTerm, string bodyTerm)
    {
        page = (titleTerm, bodyTerm);
        Open(PageSceneName);
    }

    /// <summary>
    /// The questions whose question or answer, in the current language, holds every word of <paramref name="query"/>
    /// (letter case and accents ignored); all of them for an empty query.
    /// </summary>
    public List<FaqEntry> Search(string query)
    {
        var words = Fold(query).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length == 0) return faqEntries.ToList();
        return faqEntries.Where(entry =>
        {
            var text = Fold(Translate(entry.QuestionTerm) + " " + Translate(entry.AnswerTerm));
            return words.All(word => text.Contains(word, StringComparison.Ordinal));
        }).ToList();
    }

    private string Translate(string term) => Languages?.Translate(term) ?? term;

    // Lower case without accents: "Défi" and "defi" are the same word to a search.
    private static string Fold(string text)
    {
        var decomposed = text.ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
                folded.Append(char.IsLetterOrDigit(c) ? c : ' ');
        return folded.ToString();
    }

    private void Open(string scene)
    {
        if (World.Scenes.HasBuilder(scene))
        {
            if (World.Scenes.GetScene(scene) is null) World.Scenes.LoadAsync(scene);
        }
        else
            Log.Error($"[HelpShiftMono] the scene '{scene}' is not part of this build");
    }
}
