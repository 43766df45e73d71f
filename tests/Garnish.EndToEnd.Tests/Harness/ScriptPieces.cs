using System.Text;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// Pieces of automation scripts that several window tests play: a new player's tutorial, stage by stage, and
/// a returning player's way onto today's pressure test. A piece's {name} marks are its screenshots; a script
/// takes the pieces it needs and reads the marks it cares about.
/// </summary>
internal static class ScriptPieces
{
    /// <summary>The first list of a day brings the daily reward popup: these steps open and claim it.</summary>
    public const string DailyRewardPopup = """
        waitfor TapButton 900
        wait 60
        tap TapButton
        waitfor IntroTap 300
        wait 90
        tap IntroTap
        wait 90
        tap IntroTap
        waitfor ClaimButton 300
        wait 60
        tap ClaimButton
        """;

    /// <summary>A returning player's first visit of the day, up to the list with the weekly menu on it.</summary>
    public const string FirstVisitOfTheDay = DailyRewardPopup + "\n" + "waitfor WeeklyItem 300";

    /// <summary>Opens today's day of the weekly menu on the list and enters it (past its feature tutorial's words).</summary>
    public const string EnterTodaysWeeklyDay = """
        tap WeeklyItem
        waitfor EnterButton 300
        wait 60
        tap DialogueCard
        wait 40
        tap EnterButton
        """;

    /// <summary>From the list (<see cref="FirstVisitOfTheDay"/>) into today's pressure test of the weekly menu, through its intro, up to its table.</summary>
    public const string EnterTodaysPressureTest = "wait 150\n" + EnterTodaysWeeklyDay + "\n" + """
        waitfor PressureTestButton 1800
        wait 6s
        tap PressureTestButton
        waitfor StartingPin_0 600
        wait 4s
        """;

    /// <summary>
    /// A brand-new player's first launch: the welcome on the list ({welcome}), the hand on the only challenge
    /// ({pointer}), its details ({details}), entering, the mystery box's intro ({intro}) and what it reveals
    /// ({reveal}), up to the plating table's loading.
    /// </summary>
    public const string TutorialToTheTable = """
        waitfor DialogueCard 900
        wait 40
        screenshot {welcome}
        tap DialogueCard
        waitfor TutorialPointer 300
        wait 40
        screenshot {pointer}
        tap ChallengeItem
        waitfor EnterButton 300
        wait 60
        screenshot {details}
        tap DialogueCard
        wait 30
        tap EnterButton
        waitfor MysteryBoxButton 1800
        wait 90
        screenshot {intro}
        tap MysteryBoxButton
        wait 90
        screenshot {reveal}
        tap MysteryBoxButton
        """;

    /// <summary>
    /// The plating lesson on the table (after <see cref="TutorialToTheTable"/>): its welcome ({table}), the plate,
    /// the main with its topping ({topping}), the side and the sauce ({finished}), then the framing step ({framing}).
    /// </summary>
    public static readonly string TutorialPlatingLesson = $$"""
        waitfor StartingPin_0 600
        waitfor DialogueCard 300
        wait 40
        screenshot {table}
        tap DialogueCard
        wait 40
        {{Place(40, ("StartingPin_0", "plate_round_ivory"), ("InitialPin_0_0", "burger_stack"))}}
        screenshot {topping}
        {{Place(30, ("PlatingPin_0_0_0", "melty_cheese_wedge"), ("InitialPin_0_1", "garden_party_salad"), ("DecoPin_0", "silk_sauce_swoosh"))}}
        screenshot {finished}
        tap StepFrame
        wait 60
        screenshot {framing}
        """;

    /// <summary>
    /// The lesson's photograph and first submission (after <see cref="TutorialPlatingLesson"/>): the shutter, the
    /// sticker lesson before a sticker ({stickerLesson}) and after one ({sticker}), the requirements ({requirements}),
    /// the success display ({success}), the after-submit offer closed ({offer}), and back to the list ({list}).
    /// </summary>
    public const string TutorialFirstSubmission = """
        tap ShutterButton
        waitfor StickerButton 300
        wait 40
        screenshot {stickerLesson}
        tap StickerButton
        waitfor Sticker 300
        wait 30
        drag 540 902 700 760 12
        wait 30
        screenshot {sticker}
        tap DialogueCard
        wait 30
        tap UsePhotoButton
        waitfor SubmitButton 300
        wait 40
        screenshot {requirements}
        tap SubmitButton
        waitfor ContinueButton 300
        wait 2s
        screenshot {success}
        tap DialogueCard
        wait 40
        tap ContinueButton
        waitfor WatchButton 600
        wait 40
        screenshot {offer}
        tap CloseButton
        waitfor JudgingTab 900
        waitfor TutorialPointer 900
        wait 60
        screenshot {list}
        """;

    /// <summary>
    /// The judging and results lessons (after <see cref="TutorialFirstSubmission"/>): the judging tab ({judging}),
    /// the run's pairs ({pair}) judged left plate first, the thanks ({thanks}), the results tab ({results}), the
    /// tutorial's result ({result}) collected, and the last words ({goodbye}).
    /// </summary>
    public static readonly string TutorialJudgingAndResults = $$"""
        tap JudgingTab
        waitfor JudgingRow 900
        wait 60
        screenshot {judging}
        tap JudgingRow
        waitfor PlateItem 900
        waitfor DialogueCard 300
        wait 2s
        screenshot {pair}
        tap DialogueCard
        wait 30
        {{string.Concat(Enumerable.Repeat("waitfor PlateItem 300\nwait 1.5s\ntap PlateItem\nwait 30\n", 5))}}
        waitfor CloseThankYouButton 600
        wait 1s
        screenshot {thanks}
        tap CloseThankYouButton
        waitfor ResultsTabButton 600
        waitfor TutorialPointer 300
        wait 40
        {{CollectTheResult}}
        waitfor DialogueCard 600
        wait 40
        screenshot {goodbye}
        tap DialogueCard
        wait 40
        tap DialogueCard
        wait 60
        """;

    /// <summary>
    /// On the judging tab: the results tab ({results}), the first result ({result}, its stars logged) collected, and
    /// back on the tab.
    /// </summary>
    public const string CollectTheResult = """
        tap ResultsTabButton
        waitfor ResultsRow 600
        wait 1.5s
        screenshot {results}
        tap ResultsRow
        waitfor CollectButton 600
        wait 2s
        log ResultStarsText
        screenshot {result}
        tap CollectButton
        waitfor ResultsTabButton 600
        """;

    /// <summary>Opens each pin and picks its item from the picker, <paramref name="frames"/> frames after each tap.</summary>
    public static string Place(int frames, params (string Pin, string Item)[] placements)
    {
        var script = new StringBuilder();
        foreach (var (pin, item) in placements)
            script.Append($"tap {pin}\nwait {frames}\ntap FoodItem_{item}\nwait {frames}\n");
        return script.ToString().TrimEnd('\n');
    }
}
