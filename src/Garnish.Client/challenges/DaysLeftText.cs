using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges;

/// <summary>
/// The days-left line of a challenge: "1 day left" on the last day, "{DAYS} days left" before it. A language
/// without the singular line keeps its plural one rather than showing a raw term.
/// </summary>
public static class DaysLeftText
{
    public const string PluralTerm = "CHALLENGE_DaysLeft";
    public const string SingularTerm = "CHALLENGE_DayLeft";

    /// <summary>Shows <paramref name="days"/> (the text <see cref="ChallengeMono.GetRemainingDays"/> gives) in <paramref name="text"/>.</summary>
    public static void Show(Text? text, string days)
    {
        if (text is null)
            return;
        text.Value = ChallengeMono.Translate(TermFor(days, World.Current?.GetService<Localisation>()));
        text.SetParameter("DAYS", days);
    }

    public static string TermFor(string days, Localisation? localisation) =>
        days == "1" && localisation?.Exists(SingularTerm) == true ? SingularTerm : PluralTerm;
}
