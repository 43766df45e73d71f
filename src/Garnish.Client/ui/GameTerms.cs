using System.Text.Json;
using Garnish.Engine.Assets;
using Garnish.Engine.Bundles;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.UI;

/// <summary>
/// Puts the game's terms into the localisation service: the languages listed in "terms/languages", each
/// with its table "terms/" + code (a flat object of term and text). The first language becomes current.
/// </summary>
public static class GameTerms
{
    public const string LanguagesEntry = "terms/languages";

    /// <summary>Loads every listed language not known yet; a damaged list or table is logged and skipped.</summary>
    public static void Load(Localisation localisation, AssetLibrary assets)
    {
        if (assets.LoadText(LanguagesEntry, BundleEntryKind.Text) is not { } list) return;
        List<LanguageEntry>? languages;
        try
        {
            languages = JsonSerializer.Deserialize<List<LanguageEntry>>(list, Options);
        }
        catch (JsonException failure)
        {
            Log.Error($"[GameTerms] {LanguagesEntry} does not read as a list of languages: {failure.Message}");
            return;
        }
        foreach (var language in languages ?? [])
        {
            if (string.IsNullOrEmpty(language.Code) || localisation.Find(language.Code) is not null) continue;
            var table = "terms/" + language.Code;
            if (assets.LoadText(table, BundleEntryKind.Text) is not { } text) continue;
            try
            {
                var terms = JsonSerializer.Deserialize<Dictionary<string, string>>(text, Options) ?? new();
                localisation.AddTerms(new Language(language.Name ?? language.Code, language.Code, language.Display), terms);
            }
            catch (JsonException failure)
            {
                Log.Error($"[GameTerms] {table} does not read as a table of terms: {failure.Message}");
            }
        }
    }

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    private sealed record LanguageEntry(string? Name, string? Code, string? Display);
}
