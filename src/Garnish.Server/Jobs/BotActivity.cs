/*
 * Fills runs open for voting with bot plates and casts bot votes on them. RunAsync, called in each
 * job round after planning and closing, reads the schedule and handles one run at a time, first
 * FillAsync, then JudgeAsync when bot judges are switched on. Claims stored in the database keep
 * repeated rounds from filling a run twice or letting the same judge vote twice. Bot user ids
 * start with RunCloser.BotPrefix, by which closing and cleanup tell them from players.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Garnish.Server.Catalogs;
using Garnish.Server.Data;
using Garnish.Server.Functions;
using Garnish.Server.Objects;
using Garnish.Server.Settings;
using Garnish.Server.Tree;

namespace Garnish.Server.Jobs;

/// <summary>Bots for runs in voting: bot plates join a run with too few entries, and (in local play) bot
/// judges vote through the same protocol as players, so a single player's plates get judged.</summary>
internal sealed class BotActivity(ServerSettings settings, TreeService tree, VotingService voting, BotPlateLibrary plates, ILogger<BotActivity> logger)
{
    public async Task RunAsync(IReadOnlyList<CatalogChallenge> catalog, DateTimeOffset now)
    {
        // Challenge ids must be unique here, as ToDictionary throws on a repeated one.
        var byId = catalog.ToDictionary(c => c.Id, StringComparer.Ordinal);
        var inVoting = ScheduleRecord.AllFrom(await tree.ReadAsync("challengeSched")).Where(r => !r.IsWeeklyMenu && r.OpenForVoting(now)).ToList();
        foreach (var run in inVoting)
        {
            // Plates go in before the judges ask for entries. A run whose challenge is not in the
            // catalog passes null and draws on the whole library.
            await FillAsync(run, byId.GetValueOrDefault(run.ChallengeId));
            if (settings.BotJudges)
                await JudgeAsync(run);
        }
    }

    private async Task FillAsync(ScheduleRecord run, CatalogChallenge? challenge)
    {
        var library = plates.Urls;
        if (library.Count == 0 || settings.BotPlatesPerRun <= 0)
            return;
        // Names the library does not hold are dropped; if none remain, every library picture is a
        // candidate.
        var preferred = challenge?.BotPlates.Where(library.ContainsKey).Select(name => library[name]).ToList() ?? [];
        var pool = preferred.Count > 0 ? preferred : [.. library.Values];
        var added = await tree.TransactAsync(async (c, t) =>
        {
            var paths = new List<string>();
            // The claim shares the transaction with the entries, so a failed fill gives it back
            // and a later round can try again.
            if (!await JobClaims.ClaimAsync(c, t, "bots:" + run.Id, tree.NowMs))
                return paths;
            var runPath = "challengeEntries/" + run.Id;
            // Players' entries count too: with 5 plates per run and 3 entries present, the loop
            // adds 2, plate-1 and plate-2. With 5 or more present it adds none, yet the claim
            // stays taken.
            var present = (await TreeRepository.ReadAsync(c, t, runPath) as JsonObject)?.Count ?? 0;
            var shuffled = pool.OrderBy(_ => RandomNumberGenerator.GetInt32(int.MaxValue)).ToList();
            for (var i = 0; i < settings.BotPlatesPerRun - present; i++)
            {
                var key = tree.Keys.Next();
                var entry = new JsonObject
                {
                    ["id"] = key,
                    ["scheduleId"] = run.Id,
                    ["challengeId"] = run.ChallengeId,
                    ["userId"] = RunCloser.BotPrefix + "plate-" + (i + 1).ToString(CultureInfo.InvariantCulture),
                    ["userName"] = "",
                    ["userPicUrl"] = "",
                    ["url"] = shuffled[i % shuffled.Count],
                    ["seen"] = 0,
                    ["like"] = 0,
                    ["version"] = 0,
                    ["timestamp"] = tree.NowMs,
                };
                var leaves = new List<TreeLeaf>();
                TreeValues.Flatten(runPath + "/" + key, entry, leaves);
                await TreeRepository.ReplaceAsync(c, t, tree.Dialect, runPath + "/" + key, leaves);
                paths.Add(runPath + "/" + key);
            }
            return paths;
        }, paths => paths);
        if (added.Count > 0)
            logger.LogInformation("Added {Count} bot plates to run {Run}", added.Count, run.Id);
    }

    private async Task JudgeAsync(ScheduleRecord run)
    {
        for (var judge = 1; judge <= settings.BotJudgeCount; judge++)
        {
            var judgeId = RunCloser.BotPrefix + "judge-" + judge.ToString(CultureInfo.InvariantCulture);
            // Unlike the fill, this claim commits before any vote is sent, so a judge gets one
            // attempt per run.
            if (!await tree.TransactAsync((c, t) => JobClaims.ClaimAsync(c, t, $"judge:{run.Id}:{judgeId}", tree.NowMs), _ => []))
                continue;
            var served = await voting.GetEntriesForVotingAsync(judgeId, run.Id);
            // Five served plates give two pairs with one like each, and a single plate decided by
            // its own draw.
            var votes = new JsonArray();
            // Plates are judged in pairs, one liked of each; a plate left over is liked or not at random.
            for (var i = 0; i < served.Count; i += 2)
            {
                var likedFirst = RandomNumberGenerator.GetInt32(2) == 0;
                votes.Add(new JsonObject { ["id"] = JsonRead.Text(served[i]!["id"]), ["like"] = likedFirst });
                if (i + 1 < served.Count)
                    votes.Add(new JsonObject { ["id"] = JsonRead.Text(served[i + 1]!["id"]), ["like"] = !likedFirst });
            }
            // The run's id travels in the field named challengeId.
            if (votes.Count > 0)
                await voting.SendVotingResultAsync(judgeId, new JsonObject { ["challengeId"] = run.Id, ["entries"] = votes });
        }
    }
}
