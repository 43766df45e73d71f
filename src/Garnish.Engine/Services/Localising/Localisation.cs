using System.Globalization;
using System.Text.Json;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Services.Localising;

/// <summary>
/// Languages, the current language and term translation. Terms come from term tables, one dictionary
/// per language; a term the current language lacks translates to itself with a warning (once per term
/// and language, so a text redrawn every frame does not flood the log).
/// </summary>
public sealed class Localisation
{
    private readonly List<Language> _languages = new();
    private readonly Dictionary<string, Dictionary<string, string>> _termsByCode = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<(string Code, string Term)> _warned = new();
    // The current language's texts handed out by Translate, each with the term it came from (the latest wins).
    private readonly Dictionary<string, string> _termByText = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _current;

    /// <summary>The known languages, in the order their first table was added.</summary>
    public IReadOnlyList<Language> Languages => _languages;

    /// <summary>The language terms are translated into; null until one is chosen or a table is added.</summary>
    public Language? CurrentLanguage { get; private set; }

    /// <summary>The current language's code ("en"), or the empty string when there is none.</summary>
    public string CurrentLanguageCode => CurrentLanguage?.Code ?? "";

    /// <summary>Raised after the current language changed.</summary>
    public event Action<Language>? LanguageChanged;

    /// <summary>
    /// Adds the terms of one language (a later table's value wins for a term both define). The first
    /// language added becomes current.
    /// </summary>
    public void AddTerms(Language language, IReadOnlyDictionary<string, string> terms)
    {
        if (!_termsByCode.TryGetValue(language.Code, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            _termsByCode[language.Code] = table;
            _languages.Add(language);
        }
        foreach (var (term, text) in terms)
            table[term] = text;
        if (CurrentLanguage is null)
            SetLanguage(language.Code);
    }

    /// <summary>
    /// Adds a term table in its JSON form: <c>{"language": "English", "code": "en", "terms": {"TERM": "text"}}</c>.
    /// A malformed table is refused with an error naming <paramref name="tableName"/>; false then.
    /// </summary>
    public bool LoadTermTable(string tableName, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var name = RequiredString(root, "language");
            var code = RequiredString(root, "code");
            if (!root.TryGetProperty("terms", out var termsElement) || termsElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("'terms' is missing or not an object");
            var terms = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in termsElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new FormatException($"term '{property.Name}' is not a string");
                terms[property.Name] = property.Value.GetString()!;
            }
            AddTerms(new Language(name, code), terms);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Term table '{tableName}' refused: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Makes the language with that name or code (letter case ignored) current. An unknown language is
    /// refused with a warning and false; the current one stays.
    /// </summary>
    public bool SetLanguage(string nameOrCode)
    {
        var language = Find(nameOrCode);
        if (language is null)
        {
            Log.Warning($"Localisation: unknown language '{nameOrCode}'; keeping '{CurrentLanguage?.Name ?? "none"}'");
            return false;
        }
        if (language == CurrentLanguage)
            return true;
        CurrentLanguage = language;
        _current = _termsByCode[language.Code];
        _termByText.Clear();
        LanguageChanged?.Invoke(language);
        return true;
    }

    /// <summary>The known language with that name or code (letter case ignored), or null.</summary>
    public Language? Find(string nameOrCode)
    {
        foreach (var language in _languages)
            if (string.Equals(language.Name, nameOrCode, StringComparison.OrdinalIgnoreCase)
                || string.Equals(language.Code, nameOrCode, StringComparison.OrdinalIgnoreCase))
                return language;
        return null;
    }

    /// <summary>The index of <paramref name="language"/> in <see cref="Languages"/>, or -1.</summary>
    public int IndexOf(Language language) => _languages.IndexOf(language);

    /// <summary>
    /// The known language matching the user's interface culture (by its two-letter code, then its
    /// English name), or null when the game has no terms for it.
    /// </summary>
    public Language? DeviceLanguage(CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentUICulture;
        if (culture.Equals(CultureInfo.InvariantCulture))
            return null;
        return Find(culture.TwoLetterISOLanguageName) ?? Find(culture.Parent.EnglishName) ?? Find(culture.EnglishName);
    }

    /// <summary>True when the current language has a translation of <paramref name="term"/>.</summary>
    public bool Exists(string term) => _current is not null && _current.ContainsKey(term);

    /// <summary>The current language's text for <paramref name="term"/>; the term itself, with a warning, when there is none.</summary>
    public string Translate(string term)
    {
        if (_current is not null && _current.TryGetValue(term, out var text))
        {
            _termByText[text] = term;
            return text;
        }
        if (_warned.Add((CurrentLanguageCode, term)))
            Log.Warning($"Localisation: no translation of '{term}' in '{CurrentLanguage?.Name ?? "no language"}'; showing the term");
        return term;
    }

    /// <summary>
    /// The term whose translation <see cref="Translate"/> last gave out as exactly <paramref name="text"/> in the
    /// current language, or null. A text shown from a translation can so be translated again when the language changes.
    /// </summary>
    public string? TermOf(string text) => _termByText.GetValueOrDefault(text);

    private static string RequiredString(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
        && !string.IsNullOrWhiteSpace(value.GetString())
            ? value.GetString()!
            : throw new FormatException($"'{name}' is missing or not a text");
}
