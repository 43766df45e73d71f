/*
 * Checks which term each localisation shortcut builds and what it answers with or without a
 * translation. Calls pairs a readable case name with a delegate and its expected result, and
 * CallNames feeds those names to the theory. The theory loads Terms into a Localisation service,
 * makes its world current and only then runs the delegate. The last test repeats a few calls in a
 * world that has no such service.
 */
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Tests.Core;

/// <summary>
/// Boots no registry: the shortcuts are static and find their service through the current world,
/// which each test sets with a scope.
/// </summary>
public class LocShortcutsTests
{
    /// <summary>
    /// Keys are the complete terms, while callers pass only a part: mb_07_name is looked up as
    /// Challenge/mb_07_name, level 3 as Chef Titles/TITLE_LVL_3, and a ticket as
    /// CURRENCY_INFO_HEADER_TOKEN. mb_99_name and WEEK_SOUP must stay out of the table, since their
    /// cases expect no translation. PURCHASE_DIAMOND must stay in it, because its case proves that
    /// the term comes back untranslated even though a text exists.
    /// </summary>
    private const string Terms = """
        {"language": "English", "code": "en", "terms": {
          "Challenge/mb_07_name": "Mystery Soup",
          "CHALLENGE_TYPE_MYSTERY_BOX": "Mystery Box",
          "CHALLENGE_TYPE_PRESSURE_TEST": "Pressure Test",
          "Pantry/tomato": "Tomato",
          "Chef Titles/TITLE_LVL_3": "Sous Chef",
          "Weekly/WEEK_PASTA": "Pasta Week",
          "CURRENCY_INFO_HEADER_GOLD": "Not enough gold",
          "CURRENCY_INFO_HEADER_TOKEN": "Not enough tokens",
          "CURRENCY_INFO_HEADER_DIAMOND": "Not enough diamonds",
          "PURCHASE_MORE_GOLD": "Get more gold",
          "PURCHASE_DIAMOND": "Buy {[VAL]} diamonds"
        }}
        """;

    /// <summary>
    /// Sets just the title, from which the weekly shortcuts build their term: WEEK_PASTA becomes
    /// Weekly/WEEK_PASTA. An empty title counts as not existing.
    /// </summary>
    private static ChallengeSchedInfo Week(string title) => new() { title = title };

    // Each call, and what it gives with the terms above: a translation, the term itself when there is none, or a raw text.
    public static readonly Dictionary<string, (Func<object> Call, object Expected)> Calls = new()
    {
        ["challenge term"] = (() => LocShortcuts.GetChallengeLoc("mb_07_name"), "Mystery Soup"),
        ["challenge term exists"] = (() => LocShortcuts.DoesChallengeLocExist("mb_07_name"), true),
        ["challenge term without translation"] = (() => LocShortcuts.GetChallengeLoc("mb_99_name"), "Challenge/mb_99_name"),
        ["challenge term without translation exists"] = (() => LocShortcuts.DoesChallengeLocExist("mb_99_name"), false),
        ["mystery box kind"] = (() => LocShortcuts.GetChallengeType(ChallengeType.MysteryBox), "Mystery Box"),
        ["pressure test kind"] = (() => LocShortcuts.GetChallengeType(ChallengeType.PressureTest), "Pressure Test"),
        ["unknown kind reads as a pressure test"] = (() => LocShortcuts.GetChallengeType((ChallengeType)7), "Pressure Test"),
        ["pantry item"] = (() => LocShortcuts.GetItemLoc("tomato"), "Tomato"),
        ["pantry item exists"] = (() => LocShortcuts.DoesItemLocExist("tomato"), true),
        ["pantry item by another case does not exist"] = (() => LocShortcuts.DoesItemLocExist("Tomato"), false),
        ["chef title"] = (() => LocShortcuts.GetTitleLoc(3), "Sous Chef"),
        ["chef title exists"] = (() => LocShortcuts.DoesTitleLocExist(3), true),
        ["chef title beyond the table"] = (() => LocShortcuts.DoesTitleLocExist(30), false),
        ["weekly title"] = (() => LocShortcuts.GetWeeklyTitleLoc(Week("WEEK_PASTA")), "Pasta Week"),
        ["weekly title exists"] = (() => LocShortcuts.DoesWeeklyLocExist(Week("WEEK_PASTA")), true),
        ["weekly title without translation"] = (() => LocShortcuts.GetWeeklyTitleLoc(Week("WEEK_SOUP")), "Weekly/WEEK_SOUP"),
        ["weekly title without translation exists"] = (() => LocShortcuts.DoesWeeklyLocExist(Week("WEEK_SOUP")), false),
        ["weekly menu without a title"] = (() => LocShortcuts.DoesWeeklyLocExist(Week("")), false),
        ["missing gold"] = (() => LocShortcuts.GetMissingCurrencyLoc(CurrencyType.gold), "Not enough gold"),
        ["missing tickets are tokens"] = (() => LocShortcuts.GetMissingCurrencyLoc(CurrencyType.ticket), "Not enough tokens"),
        ["missing experience has no text"] = (() => LocShortcuts.GetMissingCurrencyLoc(CurrencyType.exp), ""),
        ["missing currency by name, any case"] = (() => LocShortcuts.GetMissingCurrencyLoc("Diamond"), "Not enough diamonds"),
        ["purchase more by name"] = (() => LocShortcuts.GetPurchaseMoreLoc("gold"), "Get more gold"),
        ["purchase term stays untranslated"] = (() => LocShortcuts.GetCurrencyPurchaseTerm(CurrencyType.diamond), "PURCHASE_DIAMOND"),
        ["purchase term of tickets"] = (() => LocShortcuts.GetCurrencyPurchaseTerm(CurrencyType.ticket), "PURCHASE_TOKEN"),
        ["purchase term of money is empty"] = (() => LocShortcuts.GetCurrencyPurchaseTerm(CurrencyType.money), ""),
        ["price"] = (() => LocShortcuts.AddCurrencySymbol(4.99), "$4.99"),
    };

    /// <summary>
    /// Passes the keys alone, because xUnit cannot serialise a delegate as theory data; with
    /// strings, each case is listed and run under its own name.
    /// </summary>
    public static TheoryData<string> CallNames() => new(Calls.Keys);

    [Theory]
    [MemberData(nameof(CallNames))]
    public void Each_shortcut_builds_its_term_and_answers_from_the_current_language(string call)
    {
        var world = new World();
        var localisation = new Localisation();
        // Asserted so that a mistake in the Terms JSON fails here instead of surfacing as an
        // untranslated term in some case.
        Assert.True(localisation.LoadTermTable("en", Terms));
        world.SetService(localisation);
        using var scope = world.MakeCurrent();

        // Fetching the pair runs nothing yet; the delegate is invoked in the assertion below,
        // while the scope still holds this world current.
        var (shortcut, expected) = Calls[call];

        Assert.Equal(expected, shortcut());
    }

    [Fact]
    public void Without_a_localisation_service_terms_show_as_they_stand_and_none_exists()
    {
        // No service is set on this world, so the shortcuts fall back to the whole term, prefix
        // included. WEEK_PASTA then counts as not existing, although the theory finds it with the
        // same title.
        using var scope = new World().MakeCurrent();

        Assert.Equal("Weekly/WEEK_PASTA", LocShortcuts.GetWeeklyTitleLoc(Week("WEEK_PASTA")));
        Assert.Equal("CHALLENGE_TYPE_MYSTERY_BOX", LocShortcuts.GetChallengeType(ChallengeType.MysteryBox));
        Assert.False(LocShortcuts.DoesWeeklyLocExist(Week("WEEK_PASTA")));
    }
}
