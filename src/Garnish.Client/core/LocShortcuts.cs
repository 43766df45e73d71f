using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Core;

/// <summary>The localisation terms of challenges, foods, chef titles, weekly menus and currency texts, built from their patterns.</summary>
public static class LocShortcuts
{
    public static bool DoesChallengeLocExist(string term) => Exists("Challenge/" + term);
    public static string GetChallengeLoc(string term) => Translate("Challenge/" + term);

    /// <summary>The name of a challenge's kind, as its list item and details popup show it.</summary>
    public static string GetChallengeType(ChallengeType type) =>
        Translate(type == ChallengeType.MysteryBox ? "CHALLENGE_TYPE_MYSTERY_BOX" : "CHALLENGE_TYPE_PRESSURE_TEST");

    public static bool DoesItemLocExist(string ID) => Exists("Pantry/" + ID);
    public static string GetItemLoc(string ID) => Translate("Pantry/" + ID);

    public static bool DoesTitleLocExist(int level) => Exists(TitleTerm(level));
    public static string GetTitleLoc(int level) => Translate(TitleTerm(level));

    public static bool DoesWeeklyLocExist(ChallengeSchedInfo weekInfo) => Exists(WeeklyTerm(weekInfo));
    public static string GetWeeklyTitleLoc(ChallengeSchedInfo weekInfo) => Translate(WeeklyTerm(weekInfo));

    public static string GetMissingCurrencyLoc(CurrencyType type) =>
        CurrencyWord(type) is { Length: > 0 } word ? Translate("CURRENCY_INFO_HEADER_" + word) : "";

    public static string GetMissingCurrencyLoc(string name) => Translate("CURRENCY_INFO_HEADER_" + name.ToUpperInvariant());

    public static string GetPurchaseMoreLoc(string name) => Translate("PURCHASE_MORE_" + name.ToUpperInvariant());

    /// <summary>The purchase term itself, untranslated: its caller translates it with parameters.</summary>
    public static string GetCurrencyPurchaseTerm(CurrencyType type) =>
        CurrencyWord(type) is { Length: > 0 } word ? "PURCHASE_" + word : "";

    public static string AddCurrencySymbol(object val) => "$" + Convert.ToString(val, System.Globalization.CultureInfo.InvariantCulture);

    private static string TitleTerm(int level) => "Chef Titles/TITLE_LVL_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string WeeklyTerm(ChallengeSchedInfo weekInfo) => "Weekly/" + weekInfo.title;

    private static string CurrencyWord(CurrencyType type) => type switch
    {
        CurrencyType.gold => "GOLD",
        CurrencyType.diamond => "DIAMOND",
        CurrencyType.ticket => "TOKEN",
        _ => "",
    };

    private static Localisation? Service => World.Current?.GetService<Localisation>();

    private static bool Exists(string term) => Service?.Exists(term) == true;

    // Without a localisation service the term is shown as it stands, as for any missing translation.
    private static string Translate(string term) => Service?.Translate(term) ?? term;
}
