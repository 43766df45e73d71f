/*
 * Checks when the remembered list of runs open for entry may be used again: a run whose voting
 * starts in an hour is served from memory, one whose voting started an hour ago sends the game to
 * the server. The scripted server knows only the run "fresh", so the id that comes back tells
 * which source was used.
 */
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class ScheduleCacheTests
{
    /// <summary>
    /// Voting starts in 2999, which keeps this run open for entry on whatever day the test runs.
    /// </summary>
    private const string Fresh = """{"result": [{"id": "fresh", "challengeId": "mb_fresh", "start": "2024-01-01T00:00:00Z", "startVote": "2999-01-01T00:00:00Z", "end": "2999-01-03T00:00:00Z"}]}""";

    [Theory]
    [InlineData(1, "kept")]
    [InlineData(-1, "fresh")]
    public void The_runs_open_for_entry_are_asked_again_once_a_remembered_one_stops_taking_entries(int hoursLeft, string expected)
    {
        using var scripted = new ScriptedServer(200, Fresh);
        using var game = new BackendWorld(scripted.Url);
        game.Backend.listSubmit = [new ChallengeSchedInfo { id = "kept", challengeId = "mb_kept", startVoteDT = DateTime.UtcNow.AddHours(hoursLeft) }];
        List<ChallengeSchedInfo>? runs = null;

        game.Run(() =>
        {
            FirebaseHelper.Init();
            game.Backend.GetChallengesForSubmission((_, list) => runs = list, cached: true);
        });
        game.FramesUntil(() => runs is not null, "the runs open for entry");

        Assert.Equal([expected], runs!.Select(run => run.id));
    }
}
