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

    private static string ContentFolder => Path.Combine(Path.GetDirectoryName(GameExecutable.Path)!, "Content");

    [DisplayFact]
    public async Task B_judges_A_plate_in_the_window_and_A_collects_the_result_once()
    {
        Directory.CreateDirectory(_shots);
        await using var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            ContentFolder = ContentFolder,
            CatalogPath = OneChallengeCatalog(),
            FastMode = true,
            BotJudges = false,
            Configure = settings =>
            {
                // Runs take entries for 90 seconds and vote for as long, so one run at a time is open for voting.
                settings.EntryDays = 1.5;
                settings.VotingDays = 1.5;
                settings.JobIntervalSeconds = 1;
            },
        });
        var server = host.BaseUrl;
        using var http = new HttpClient { BaseAddress = new Uri(server + "/") };

        using var a = new ReturningPlayer(Path.Combine(_folder, "a"), _shots);
        // Past the results lesson, so the results tab lists A's own plates.
        new Client.Storage.DataStorage(a.Data).SaveFile(1, Client.Judging.Judging.ResultsTutorialSave);
        var (run, entryId) = await SubmitAsAsync(http, a.Data);
        await WaitUntilAsync(run.StartVote);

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
        await WaitUntilAsync(run.End);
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

    // A enters through the server's own routes, as the submit step does, and keeps the sign-in where its game finds it.
    private static async Task<(Run Run, string EntryId)> SubmitAsAsync(HttpClient http, string dataFolder)
    {
        var session = await (await http.PostAsync("auth/anonymous", null)).Content.ReadFromJsonAsync<JsonObject>() ?? throw new InvalidOperationException("no session");
        var userId = session["userId"]!.GetValue<string>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session["token"]!.GetValue<string>());
        var run = await OpenRunAsync(http);
        var picture = new ByteArrayContent(File.ReadAllBytes(Path.Combine(ContentFolder, "BotPlates", "bot_mb_breakfast_in_bed_2.jpg")));
        picture.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        var upload = await (await http.PostAsync("storage/upload?type=0&name=plate", picture)).Content.ReadFromJsonAsync<JsonObject>();
        var url = upload!["url"]!.GetValue<string>();
        var key = await (await http.PostAsync("keys/challengeEntries/" + run.Id, null)).Content.ReadFromJsonAsync<JsonObject>();
        var entryId = key!["name"]!.GetValue<string>();
        var entry = new JsonObject
        {
            ["id"] = entryId, ["scheduleId"] = run.Id, ["challengeId"] = Challenge, ["userId"] = userId,
            ["userName"] = "Chef Ana", ["userPicUrl"] = "", ["url"] = url, ["seen"] = 0, ["like"] = 0, ["version"] = 1,
        };
        var written = await http.PutAsync($"db/challengeEntries/{run.Id}/{entryId}", new StringContent(entry.ToJsonString(), System.Text.Encoding.UTF8, "application/json"));
        Assert.True(written.IsSuccessStatusCode, await written.Content.ReadAsStringAsync());
        var stamped = await http.PutAsync($"db/challengeEntries/{run.Id}/{entryId}/timestamp", new StringContent("{\".sv\":\"timestamp\"}", System.Text.Encoding.UTF8, "application/json"));
        Assert.True(stamped.IsSuccessStatusCode, await stamped.Content.ReadAsStringAsync());
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "backend-session.json"), new JsonObject
        {
            ["userId"] = userId,
            ["token"] = session["token"]!.GetValue<string>(),
            ["refreshToken"] = session["refreshToken"]!.GetValue<string>(),
            ["expires"] = DateTime.UtcNow.AddSeconds(session["expiresIn"]!.GetValue<double>()).ToString("O"),
        }.ToJsonString());
        // The game keeps a sign-in only for the user its preferences name.
        var preferences = new Engine.Services.Preferences(Path.Combine(dataFolder, Engine.Services.Preferences.FileName));
        preferences.SetString(Client.Backend.FirebaseMono.PrefsUserIdKey, userId);
        preferences.Save();
        return (run, entryId);
    }

    // A run of the challenge with time left to enter; the next one when this one is about to stop taking entries.
    private static async Task<Run> OpenRunAsync(HttpClient http)
    {
        for (var attempt = 0; attempt < 60; attempt++)
        {
            var reply = await http.GetFromJsonAsync<JsonElement>("fn/getChallengesForSubmission");
            foreach (var run in reply.GetProperty("result").EnumerateArray())
            {
                if (run.GetProperty("challengeId").GetString() != Challenge)
                    continue;
                var startVote = DateTimeOffset.Parse(run.GetProperty("startVote").GetString()!);
                if (startVote - DateTimeOffset.UtcNow > TimeSpan.FromSeconds(8))
                    return new Run(run.GetProperty("id").GetString()!, startVote, DateTimeOffset.Parse(run.GetProperty("end").GetString()!));
            }
            await Task.Delay(1000);
        }
        throw new InvalidOperationException("no run of " + Challenge + " opened");
    }

    private static async Task WaitUntilAsync(DateTimeOffset moment)
    {
        var wait = moment - DateTimeOffset.UtcNow + TimeSpan.FromSeconds(1);
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait);
    }

    private string OneChallengeCatalog()
    {
        var source = Path.Combine(Path.GetDirectoryName(GameExecutable.Path)!, "..", "..", "..", "..", "..", "content", "catalogs", "challenges.json");
        var one = JsonNode.Parse(File.ReadAllText(source))!.AsArray().Single(c => c!["m_challengeId"]!.GetValue<string>() == Challenge)!.DeepClone();
        var path = Path.Combine(_folder, "challenges.json");
        File.WriteAllText(path, new JsonArray(one).ToJsonString());
        return path;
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

    private sealed record Run(string Id, DateTimeOffset StartVote, DateTimeOffset End);
}
