using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Moderation;
using Garnish.Server.Tree;

namespace Garnish.Server.Standings;

/// <summary>"challengeEntriesBest"/run, which the feed reads: the run's "end" and its best visible entries
/// under "01", "02", ... best first. Written when the run closes and again whenever one of its entries is
/// hidden or shown again, always from the places the run closed with.</summary>
internal static class BestEntries
{
    public const string Root = "challengeEntriesBest";
    public const int PerRun = 10;

    /// <summary>Rewrites the run's record; a run without a visible entry has none. Answers the path written.</summary>
    public static async Task<string> WriteAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, string runId)
    {
        var path = Root + "/" + runId;
        var hidden = (await ModerationState.ReadAsync(connection, transaction)).HiddenIn(runId);
        var best = await ClosedRuns.VisibleAsync(connection, transaction, runId, PerRun, hidden);
        JsonObject? record = null;
        if (best.Count > 0)
        {
            record = new JsonObject { ["end"] = best[0].EndMs };
            for (var i = 0; i < best.Count; i++)
            {
                // Zero-padded ranks keep the members in rating order when the run is read back.
                record[(i + 1).ToString("D2", CultureInfo.InvariantCulture)] = EntryJson(best[i]);
            }
        }
        var leaves = new List<TreeLeaf>();
        TreeValues.Flatten(path, record, leaves);
        await TreeRepository.ReplaceAsync(connection, transaction, dialect, path, leaves);
        return path;
    }

    /// <summary>A closed entry in the form of the entries the game reads.</summary>
    public static JsonObject EntryJson(ClosedEntry e) => new()
    {
        ["id"] = e.Entry,
        ["scheduleId"] = e.Run,
        ["challengeId"] = e.Challenge,
        ["userId"] = e.UserId,
        ["userName"] = e.UserName,
        ["userPicUrl"] = e.UserPicUrl,
        ["url"] = e.Url,
        ["seen"] = e.Seen,
        ["like"] = e.Likes,
        ["version"] = e.Version,
        ["timestamp"] = e.ClosedMs,
    };
}
