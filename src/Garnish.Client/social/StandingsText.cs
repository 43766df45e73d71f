using System.Globalization;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Social;

/// <summary>The texts of the past challenges and the leaderboard: terms of the player's language, ratings with
/// two decimals, dates in the language's own way.</summary>
public static class StandingsText
{
    public static string Term(string term) => ChallengeMono.Translate(term);

    public static string Rating(float rating) => rating.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A challenge's name from the catalog, its id when the catalog does not know it.</summary>
    public static string ChallengeName(string challengeId)
    {
        var challenge = ChallengeMono.Manager?.LoadedChallenges.FirstOrDefault(c => c.ID == challengeId);
        if (challenge is null)
            return challengeId;
        return LocShortcuts.DoesChallengeLocExist(challenge.ChallengeName) ? LocShortcuts.GetChallengeLoc(challenge.ChallengeName) : challenge.ChallengeName;
    }

    /// <summary>A day as the player's language writes it ("12 January", "12 janvier"), in universal time as runs end.</summary>
    public static string Day(string time)
    {
        if (!DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when))
            return time;
        var code = World.Current?.GetService<Localisation>()?.CurrentLanguageCode ?? "";
        CultureInfo culture;
        try
        {
            culture = code.Length > 0 ? CultureInfo.GetCultureInfo(code) : CultureInfo.InvariantCulture;
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        return when.UtcDateTime.ToString("d MMMM", culture);
    }

    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
