/*
 * Opens the details popup for the catalog's challenges in a given language and measures the
 * laid-out result. A theory boots one game, sets the language before a popup opens, then opens,
 * measures and closes the popup per challenge. Problems yields one message per fault, and the test
 * collects them so that a single failure lists them all. The second theory checks the word shown
 * for a cost of zero.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.Scenes;
using Garnish.Client.Scenes.Details;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.ChallengeEntry;

/// <summary>The details popup lays out every challenge of the catalog, in every language the game ships.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ChallengeDetailsLayoutTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots", "details");

    // The popup's rows, top to bottom; the requirements show one of their two faces.
    private static readonly string[] Rows = ["ChallengeName", "ChallengeDesc", "InfoRow", "RequirementsHeading", "Requirements|NoRequirements", "PrizesHeading", "Prizes"];

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    public void Every_challenge_s_texts_fit_and_its_rows_follow_one_another_above_the_buttons(string language)
    {
        using var game = Boot(language);
        var problems = new List<string>();
        foreach (var challenge in Catalog(game))
        {
            ChallengeGame.Open(game, challenge, ChallengeDetailsPopupScene.Name);
            // Positions still move while the popup animates in, so measuring waits for a popup
            // that exists and has come to rest.
            game.WaitUntil(() => game.World.FindObjectOfType<ChallengeDetailsPopUp>() is { isAnimating: false }, 120, "the details of " + challenge.ID);
            game.Step(2);
            problems.AddRange(Problems(game, challenge.ID));
            if (challenge.ID is "tutorial_challenge" or "pt_holiday_feast")
                game.Screenshot(Path.Combine(Folder, $"{language}-{challenge.ID}.png"));
            // The next popup uses the same object names, and Problems looks them up by name, so
            // the old scene has to be gone before another opens.
            using (game.World.MakeCurrent())
                game.World.Scenes.UnloadAsync(ChallengeDetailsPopupScene.Name);
            game.WaitUntil(() => !game.World.Scenes.IsSceneLoaded(ChallengeDetailsPopupScene.Name), 30, "the details to close");
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [InlineData("English", "Free")]
    [InlineData("French", "Gratuit")]
    public void A_challenge_that_costs_nothing_says_free_rather_than_zero(string language, string free)
    {
        using var game = Boot(language);
        // First throws when the catalog holds no free challenge, so the test cannot pass without
        // checking one.
        var challenge = Catalog(game).First(c => c.Cost.value == 0);
        ChallengeGame.Open(game, challenge, ChallengeDetailsPopupScene.Name);
        game.WaitUntil(() => game.World.FindObjectOfType<ChallengeDetailsPopUp>() is { isAnimating: false }, 120, "the details");

        Assert.Equal(free, game.TextOf("CostText"));
    }

    /// <summary>
    /// Runs lazily as it is enumerated, so the caller must use it up while the popup is still open;
    /// AddRange does so at once.
    /// </summary>
    private static IEnumerable<string> Problems(HeadlessGame game, string challenge)
    {
        var card = game.World.Find("ChallengeDetailsCanvas")!.Transform.Children.Single(c => c.GameObject.Name == "Card");
        foreach (var text in card.GameObject.GetComponentsInChildren<Text>().Where(t => t.DisplayedText.Trim().Length > 0))
        {
            if (!text.Fits)
                yield return $"{challenge}: '{text.DisplayedText}' does not fit its box ({text.GameObject.Name})";
        }
        // An entry with two names stands for two alternative faces. Names not found drop out as
        // null, and Single then throws if both faces or neither are found.
        var rows = Rows.Select(names => names.Split('|').Select(name => game.World.Find(name)).OfType<GameObject>().Single())
            .Select(row => (row.Name, Rect: ((RectTransform)row.Transform).WorldRect)).ToList();
        for (var i = 1; i < rows.Count; i++)
        {
            // Y grows downwards. Half a unit of overlap is allowed for rounding: after a row
            // ending at 200, the next may start at 199.5 but not at 199.
            if (rows[i].Rect.Y < rows[i - 1].Rect.Bottom - 0.5f)
                yield return $"{challenge}: {rows[i].Name} overlaps {rows[i - 1].Name}";
        }
        var buttons = ((RectTransform)game.World.Find("CancelButton")!.Transform).WorldRect;
        // The rows were checked in order above, so comparing the last one with the buttons is
        // enough, here without tolerance.
        if (rows[^1].Rect.Bottom > buttons.Y)
            yield return $"{challenge}: {rows[^1].Name} runs under the buttons";
    }

    private static List<ChallengeData> Catalog(HeadlessGame game) => game.World.FindObjectOfType<ChallengeMono>()!.LoadedChallenges.ToList();

    private static HeadlessGame Boot(string language)
    {
        var game = ChallengeGame.Boot();
        // The result is asserted so that a language the game does not have fails here, instead of
        // the default being measured under its name.
        Assert.True(game.World.GetService<Localisation>()!.SetLanguage(language));
        return game;
    }
}
