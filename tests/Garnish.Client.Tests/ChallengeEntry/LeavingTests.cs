using Garnish.Client.Challenges.Details;
using Garnish.Client.Tests.Analytics;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.ChallengeEntry;

[Collection(ManagerRegistryCollection.Name)]
public sealed class LeavingTests
{
    // The way back to the list, with or without the after-submission ad before it, reports the exit once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_submitted_challenge_reports_the_exit_once(bool adPlayed)
    {
        using var game = new AnalyticsWorld();
        game.Run(() =>
        {
            var exit = new GameObject("ExitChallenge").AddComponent<ExitChallengeController>();
            exit.adPlayed = adPlayed;
            exit.ChangeScene();
        });

        Assert.Equal([ExitChallengeController.ExitEvent], game.InAppEvents());
    }
}
