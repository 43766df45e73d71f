using System.Net.Http.Json;
using System.Text.Json;
using Garnish.Client.Backend;
using JudgingManager = Garnish.Client.Judging.Judging;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Challenges;
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Engine.Services;
using Garnish.Server;
using Garnish.Tests.Shared;
using TutorialManager = Garnish.Client.UI.Tutorial.Tutorial;

namespace Garnish.EndToEnd.Tests.Tutorial;

/// <summary>
/// A brand-new player's whole tutorial in the real window, from the first launch to its end: the tutorial
/// challenge plated, photographed with a sticker and submitted (the entry lands on the server), a run judged,
/// the tutorial's result collected. The server runs beside the game with a day a minute; its clock starts
/// just after runs turn, so the tutorial's run takes the entry, and is moved on to the next turn once it has,
/// so that a run is open for voting when the judging lesson starts. Screenshots under
/// bin/.../screenshots/tutorial-path/ for review.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class TutorialPathTests : IDisposable
{
    private const string TutorialDish = JudgingManager.TutorialChallengeId;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(420);
    // Past a turn of the runs by this much, the server has planned and published the new ones.
    private static readonly TimeSpan PastTheTurn = TimeSpan.FromSeconds(3);

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-tutorial-path-").FullName;
    private readonly ScriptedRuns _runs;

    public TutorialPathTests() => _runs = new ScriptedRuns(_folder, Path.Combine(AppContext.BaseDirectory, "screenshots", "tutorial-path"), RunLimit);

    [DisplayFact]
    public async Task A_new_player_submits_a_first_plate_judges_a_run_collects_the_tutorial_result_and_finishes_the_tutorial()
    {
        var clock = new ShiftedClock(TimeSpan.Zero);
        await using var server = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            ContentFolder = Path.Combine(Path.GetDirectoryName(GameExecutable.Path)!, "Content"),
            CatalogPath = RepoContent.ChallengeCatalogPath,
            FastMode = true,
            Clock = clock,
            Configure = settings => settings.JobIntervalSeconds = 1,
        });
        var turn = TimeSpan.FromMinutes(3);
        clock.Offset = UntilTheNextTurn(clock, turn) + PastTheTurn;
        await Task.Delay(PastTheTurn);

        var data = Path.Combine(_folder, "new");
        var log = Path.Combine(data, "Garnish.log");
        var (game, shots) = _runs.Start(data, "new", server.BaseUrl, $$"""
            {{ScriptPieces.TutorialToTheTable}}
            {{ScriptPieces.TutorialPlatingLesson}}
            {{ScriptPieces.TutorialFirstSubmission}}
            wait 8s
            {{ScriptPieces.TutorialJudgingAndResults}}
            screenshot {end}
            quit
            """);
        using var http = await ServerReads.SignedInClientAsync(server.BaseUrl);
        var run = await TutorialRunAsync(http);
        using (game)
        {
            // The first submission reaches the server while its run still takes entries; then the runs turn.
            var entries = new List<JsonElement>();
            var until = DateTime.UtcNow + RunLimit;
            while (DateTime.UtcNow < until && entries.Count == 0 && !game.HasExited)
            {
                await Task.Delay(500);
                var userId = new Preferences(Path.Combine(data, Preferences.FileName)).GetString(FirebaseMono.PrefsUserIdKey);
                if (userId.Length > 0)
                    entries = await ServerReads.EntriesOfAsync(http, run, userId);
            }
            var entry = Assert.Single(entries);
            Assert.Equal(TutorialDish, entry.GetProperty("challengeId").GetString());
            clock.Offset += UntilTheNextTurn(clock, turn) + PastTheTurn;

            var result = game.WaitForExit(RunLimit);
            Assert.True(result.ExitCode == 0, result.ToString());
        }

        var text = File.ReadAllText(log);
        // Each stage was saved as the tutorial reached it, and the end was logged once.
        var storage = new DataStorage(data);
        Assert.Equal(4, storage.LoadFile<int>(SaveNames.Tutorial, true));
        Assert.Single(text.Split('\n'), line => line.EndsWith("[Tutorial] " + TutorialManager.FinishedEvent, StringComparison.Ordinal));
        Assert.Contains(Directory.GetFiles(Path.Combine(data, "analytics"), "*.jsonl").SelectMany(File.ReadLines),
            line => line.Contains('"' + TutorialManager.FinishedEvent + '"', StringComparison.Ordinal));
        foreach (var lesson in new[] { "Tutorial_Judging1", JudgingManager.ResultsTutorialSave })
            Assert.True(storage.DoesFileExist(lesson, ".dat"), lesson + " is not marked as done");

        // The run was judged and its reward paid; the tutorial's result showed five stars and paid every prize.
        Assert.Contains("voteSubmitted", text);
        Assert.Contains("'ResultStarsText' shows '5'", text);
        var flows = WalletFlows.Read(data);
        var prizes = RepoContent.ResultsRewards(TutorialDish).Where(r => r.Currency is not ("exp" or "item")).Select(r => (r.Currency, r.Amount)).Order();
        Assert.Equal(prizes, flows.Where(f => f.Item == "JudgingResults").Select(f => (f.Currency, f.Amount)).Order());
        Assert.Contains(flows, f => f is { Direction: "Source", Item: "JudgingReward" });

        // Each stage shows what it teaches.
        var lessonShot = Screenshot.Load(shots["stickerLesson"]);
        var withSticker = Screenshot.Load(shots["sticker"]);
        var hint = (380f, 1305f, 880f, 1370f);
        Assert.True(lessonShot.Share(Garnish.Client.UI.Kit.Palette.Butter, hint) > 0.4, "no sticker hint before the first sticker");
        Assert.True(withSticker.Share(Garnish.Client.UI.Kit.Palette.Butter, hint) < 0.2, "the sticker hint stayed after a sticker was placed");
        Assert.True(Screenshot.Load(shots["success"]).Share(Garnish.Client.UI.Kit.Palette.Paper, (120, 400, 960, 1500)) > 0.2, "no success card");
    }

    // The tutorial dish's run open for entries now.
    private static async Task<string> TutorialRunAsync(HttpClient http)
    {
        var open = await http.GetFromJsonAsync<JsonElement>("fn/getChallengesForSubmission");
        return Assert.Single(open.GetProperty("result").EnumerateArray(), r => r.GetProperty("challengeId").GetString() == TutorialDish).GetProperty("id").GetString()!;
    }

    // Runs turn at whole multiples of their entry window since the epoch.
    private static TimeSpan UntilTheNextTurn(TimeProvider clock, TimeSpan turn)
    {
        var now = clock.GetUtcNow() - DateTimeOffset.UnixEpoch;
        return TimeSpan.FromTicks(turn.Ticks - now.Ticks % turn.Ticks);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
