using System.Globalization;
using Garnish.Client.UI.Rating;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Services;

namespace Garnish.EndToEnd.Tests.Shell;

/// <summary>
/// The rating prompt in the real window: a player past the first days judges two runs (two good moments), and
/// the prompt comes once, on the challenge list, not over the judging screens; "later" leaves it for good in
/// this run. The screenshots are kept under bin/.../screenshots/rating/.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class RatingWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-rating-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "rating");

    // One run of voting: five pairs, the left plate of each picked, then the thank-you closed.
    private static readonly string JudgeARun = "tap JudgingRow\n"
        + string.Concat(Enumerable.Repeat("waitfor PlateItem 900\nwait 1.5s\ntap PlateItem\nwait 40\n", 5))
        + "waitfor CloseThankYouButton 300\nwait 40\ntap CloseThankYouButton\nwaitfor JudgingRow 600\nwait 60\n";

    [DisplayFact]
    public void Two_judged_runs_bring_the_prompt_once_on_the_challenge_list()
    {
        Directory.CreateDirectory(_shots);
        using var player = new ReturningPlayer(_folder, _shots);
        // The player has been playing for a few days: the first days without prompts are over.
        var prefs = new Preferences(Path.Combine(player.Data, Preferences.FileName));
        prefs.SetString(RatingMono.keyDayStart, DateTime.Now.Date.AddDays(-3).ToString("o", CultureInfo.InvariantCulture));
        prefs.Save();

        var (result, shots) = player.Play("rating", ReturningPlayer.ClaimDailyReward + "\n" + $$"""
            tap JudgingTab
            waitfor JudgingRow 600
            wait 60
            tap ChallengeTab
            waitfor ChallengeItem 300
            {{AdOffer.Close}}
            wait 60
            tap JudgingTab
            waitfor JudgingRow 600
            wait 60

            """ + JudgeARun + JudgeARun + """
            screenshot {judging}
            tap ChallengeTab
            waitfor RateNowButton 600
            wait 60
            screenshot {prompt}
            tap RateLaterButton
            wait 90
            tap JudgingTab
            waitfor JudgingRow 600
            wait 60
            tap ChallengeTab
            waitfor ChallengeItem 300
            wait 3s
            screenshot {again}
            quit
            """);

        Assert.True(result.ExitCode == 0, result.ToString());
        var stored = new Preferences(Path.Combine(player.Data, Preferences.FileName));
        // Asked once; the count of good moments starts over after asking, and "later" answers nothing for good.
        Assert.Equal((1, 1, 0, 0), (stored.GetInt(RatingMono.keyNumPrompts), stored.GetInt(RatingMono.keyFirstDone),
            stored.GetInt(RatingMono.keyPositiveEvents), stored.GetInt(RatingMono.keyRatingDone)));
        // No prompt over the judging screen, and none again on the list: a popup's scrim would darken the edge.
        foreach (var shot in new[] { "judging", "again" })
        {
            var screen = Screenshot.Load(shots[shot]);
            var edge = screen.Pixel(4, screen.Height / 2);
            Assert.True((edge.R + edge.G + edge.B) / 3 > 200, $"{shot}: the screen's edge is {edge}, a popup is over it");
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
