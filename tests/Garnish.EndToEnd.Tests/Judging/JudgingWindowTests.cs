using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.EndToEnd.Tests.Shell;
using Garnish.Server;

namespace Garnish.EndToEnd.Tests.Judging;

/// <summary>
/// The judging loop in the real window against one server whose entry and voting windows are short: player A's
/// plate goes into a run, player B judges its pairs in the window, the run closes, and A opens the results in
/// the window and collects them once.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class JudgingWindowTests : IDisposable
{
    private const string Challenge = "mb_garden_gala";
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-judging-window-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "judging");

    [DisplayFact]
    public async Task B_judges_A_plate_in_the_window_and_A_collects_the_result_once()
    {
        Directory.CreateDirectory(_shots);
        await using var host = await OneChallengeServer.StartAsync(_folder, Challenge);
        var server = host.BaseUrl;
        using var http = new HttpClient { BaseAddress = new Uri(server + "/") };

        using var a = new ReturningPlayer(Path.Combine(_folder, "a"), _shots);
        // Past the results lesson, so the results tab lists A's own plates.
        new Client.Storage.DataStorage(a.Data).SaveFile(1, Client.Judging.Judging.ResultsTutorialSave);
        var userId = await OneChallengeServer.SignInAsync(http, a.Data);
        var (run, entryId) = await OneChallengeServer.EnterAsync(http, Challenge, userId, "Chef Ana", "");
        await OneChallengeServer.WaitUntilAsync(run.StartVote);

        string judgeLog;
        using (var b = new ReturningPlayer(Path.Combine(_folder, "b"), _shots))
        {
            // The left plate of every pair is picked; the first pair is looked at before and after the pick.
            var laterPairs = string.Concat(Enumerable.Repeat("waitfor PlateItem 300\nwait 1.5s\ntap PlateItem\nwait 30\n", 4));
            var (judged, _) = b.Play("judge", ReturningPlayer.ClaimDailyReward + "\n" + """
                tap JudgingTab
                waitfor JudgingRow 600
                wait 1.5s
                screenshot {tab}
                tap JudgingRow
                waitfor PlateItem 900
                wait 2s
                screenshot {pair}
                tap PlateItem
                wait 20
                screenshot {revealed}
                wait 1.5s

                """ + laterPairs + """
                waitfor CloseThankYouButton 300
                wait 1s
                screenshot {thanks}
                tap CloseThankYouButton
                waitfor JudgingRow 600
                wait 1s
                quit
                """, flags: ["--backend", server]);
            Assert.True(judged.ExitCode == 0, judged.ToString());
            judgeLog = b.LogText;
        }

        // The closer moves the judged plate back to A once voting ends.
        await OneChallengeServer.WaitUntilAsync(run.End);
        var closed = await ClosedEntryAsync(http, a.Data, entryId);
        var seen = closed["seen"]!.GetValue<int>();
        var like = closed["like"]!.GetValue<int>();
        Assert.True(seen >= 1, closed.ToJsonString() + "\n" + string.Join("\n", judgeLog.Split('\n').Where(l => l.Contains("Voting") || l.Contains("Firebase") || l.Contains("ERROR") || l.Contains("WARN"))));
        var rating = Math.Min(Math.Round(3 + 2.0 * like / seen, 2, MidpointRounding.ToEven), 5);

        var (collected, _) = a.Play("collect", ReturningPlayer.ClaimDailyReward + "\n" + """
            tap JudgingTab
            waitfor ResultsTabButton 600
            wait 1s
            """ + "\n" + ScriptPieces.CollectTheResult + "\n" + """
            wait 1.5s
            screenshot {collected}
            quit
            """, flags: ["--backend", server]);
        Assert.True(collected.ExitCode == 0, collected.ToString());
        Assert.Contains($"'ResultStarsText' shows '{rating.ToString(System.Globalization.CultureInfo.InvariantCulture)}'", a.LogText);
        Assert.Contains("Claim " + entryId, a.LogText);

        // Collected once: the server refuses the same result to any device of A's.
        var again = await http.PostAsync("fn/claimResult", new StringContent(new JsonObject { ["entryId"] = entryId }.ToJsonString(), System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(System.Net.HttpStatusCode.Conflict, again.StatusCode);
    }

    private static async Task<JsonObject> ClosedEntryAsync(HttpClient http, string dataFolder, string entryId)
    {
        var userId = JsonNode.Parse(File.ReadAllText(Path.Combine(dataFolder, "backend-session.json")))!["userId"]!.GetValue<string>();
        for (var attempt = 0; attempt < 60; attempt++)
        {
            if (JsonNode.Parse(await http.GetStringAsync($"db/playerClosedEntry/{userId}/{entryId}")) is JsonObject entry)
                return entry;
            await Task.Delay(1000);
        }
        throw new InvalidOperationException("the run did not close");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
