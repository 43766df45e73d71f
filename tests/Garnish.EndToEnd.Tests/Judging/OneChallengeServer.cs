using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.EndToEnd.Tests.Game;
using Garnish.Server;

namespace Garnish.EndToEnd.Tests.Judging;

/// <summary>
/// A server planning runs of one challenge alone, whose entry and voting windows last 90 seconds each, and the
/// steps the tests take beside the game: a player signed in where their game finds the sign-in, a plate entered
/// through the server's own routes as the submit step does, and waiting for a run's moments.
/// </summary>
internal static class OneChallengeServer
{
    public static string ContentFolder => Path.Combine(Path.GetDirectoryName(GameExecutable.Path)!, "Content");

    public static Task<GarnishServerHost> StartAsync(string folder, string challenge) => GarnishServerHost.StartAsync(new GarnishServerOptions
    {
        DataFolder = Path.Combine(folder, "server"),
        ContentFolder = ContentFolder,
        CatalogPath = Catalog(folder, challenge),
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

    /// <summary>Signs a new player in on <paramref name="http"/> and keeps the sign-in where the game in <paramref name="dataFolder"/> takes it; answers the user id.</summary>
    public static async Task<string> SignInAsync(HttpClient http, string dataFolder)
    {
        var session = await (await http.PostAsync("auth/anonymous", null)).Content.ReadFromJsonAsync<JsonObject>() ?? throw new InvalidOperationException("no session");
        var userId = session["userId"]!.GetValue<string>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session["token"]!.GetValue<string>());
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
        return userId;
    }

    /// <summary>Enters a bot plate's picture as the signed-in player's plate in an open run, under that name and picture.</summary>
    public static async Task<(OneChallengeRun Run, string EntryId)> EnterAsync(HttpClient http, string challenge, string userId, string userName, string userPicUrl)
    {
        var run = await OpenRunAsync(http, challenge);
        var picture = new ByteArrayContent(File.ReadAllBytes(Path.Combine(ContentFolder, "BotPlates", "bot_mb_breakfast_in_bed_2.jpg")));
        picture.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        var upload = await (await http.PostAsync("storage/upload?type=0&name=plate", picture)).Content.ReadFromJsonAsync<JsonObject>();
        var url = upload!["url"]!.GetValue<string>();
        var key = await (await http.PostAsync("keys/challengeEntries/" + run.Id, null)).Content.ReadFromJsonAsync<JsonObject>();
        var entryId = key!["name"]!.GetValue<string>();
        var entry = new JsonObject
        {
            ["id"] = entryId, ["scheduleId"] = run.Id, ["challengeId"] = challenge, ["userId"] = userId,
            ["userName"] = userName, ["userPicUrl"] = userPicUrl, ["url"] = url, ["seen"] = 0, ["like"] = 0, ["version"] = 1,
        };
        var written = await http.PutAsync($"db/challengeEntries/{run.Id}/{entryId}", new StringContent(entry.ToJsonString(), Encoding.UTF8, "application/json"));
        Assert.True(written.IsSuccessStatusCode, await written.Content.ReadAsStringAsync());
        var stamped = await http.PutAsync($"db/challengeEntries/{run.Id}/{entryId}/timestamp", new StringContent("{\".sv\":\"timestamp\"}", Encoding.UTF8, "application/json"));
        Assert.True(stamped.IsSuccessStatusCode, await stamped.Content.ReadAsStringAsync());
        return (run, entryId);
    }

    public static async Task WaitUntilAsync(DateTimeOffset moment)
    {
        var wait = moment - DateTimeOffset.UtcNow + TimeSpan.FromSeconds(1);
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait);
    }

    // A run of the challenge with time left to enter; the next one when this one is about to stop taking entries.
    private static async Task<OneChallengeRun> OpenRunAsync(HttpClient http, string challenge)
    {
        for (var attempt = 0; attempt < 60; attempt++)
        {
            var reply = await http.GetFromJsonAsync<JsonElement>("fn/getChallengesForSubmission");
            foreach (var run in reply.GetProperty("result").EnumerateArray())
            {
                if (run.GetProperty("challengeId").GetString() != challenge)
                    continue;
                var startVote = DateTimeOffset.Parse(run.GetProperty("startVote").GetString()!);
                if (startVote - DateTimeOffset.UtcNow > TimeSpan.FromSeconds(8))
                    return new OneChallengeRun(run.GetProperty("id").GetString()!, startVote, DateTimeOffset.Parse(run.GetProperty("end").GetString()!));
            }
            await Task.Delay(1000);
        }
        throw new InvalidOperationException("no run of " + challenge + " opened");
    }

    // The server plans runs of this challenge alone.
    private static string Catalog(string folder, string challenge)
    {
        var source = Path.Combine(Path.GetDirectoryName(GameExecutable.Path)!, "..", "..", "..", "..", "..", "content", "catalogs", "challenges.json");
        var one = JsonNode.Parse(File.ReadAllText(source))!.AsArray().Single(c => c!["m_challengeId"]!.GetValue<string>() == challenge)!.DeepClone();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "challenges.json");
        File.WriteAllText(path, new JsonArray(one).ToJsonString());
        return path;
    }
}
