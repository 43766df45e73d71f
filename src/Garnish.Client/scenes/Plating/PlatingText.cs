using Garnish.Client.Challenges;

namespace Garnish.Client.Scenes.Plating;

/// <summary>The plating screen's texts are terms of the current language.</summary>
internal static class PlatingText
{
    public static string Term(string term) => ChallengeMono.Translate(term);
}
