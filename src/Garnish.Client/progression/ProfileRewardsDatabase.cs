using System.Text.Json;
using Garnish.Client.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression;

/// <summary>The level table, in level order, and the experience requirements its import collects.</summary>
public class ProfileRewardsDatabase : Database<ProfileRewardsData>
{
    public List<int> expReqs = new();

    /// <summary>
    /// Collects "TotalExpReq" of every element into <see cref="expReqs"/> and sets the experience needed of the
    /// existing level records (the first level needs 0). A table read from a bundle has no records yet: they are
    /// first made from the same text ("level" and "playerRewards" of each element).
    /// </summary>
    public override bool ReplaceData(string json)
    {
        if (m_entries is not { Count: > 0 } && !base.ReplaceData(json))
            return false;
        List<int> collected;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"[{nameof(ProfileRewardsDatabase)}] the level table is a {document.RootElement.ValueKind}, not an array");
                return false;
            }
            collected = document.RootElement.EnumerateArray()
                .Where(element => element.ValueKind == JsonValueKind.Object && element.TryGetProperty("TotalExpReq", out _))
                .Select(element => element.GetProperty("TotalExpReq").GetInt32())
                .ToList();
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"[{nameof(ProfileRewardsDatabase)}] the level table does not import: {failure.Message}");
            return false;
        }
        expReqs ??= new List<int>();
        expReqs.Clear();
        expReqs.AddRange(collected);
        if (m_entries.Count != expReqs.Count)
            Log.Error($"Number of levels and expReqs do not match! Levels:{m_entries.Count} ExpReqs:{expReqs.Count}");
        for (var i = 0; i < expReqs.Count; i++)
        {
            if (i >= m_entries.Count)
            {
                Log.Warning("No entry found, too many ExpReqs!");
                continue;
            }
            m_entries[i].SetEXP(i == 0 ? 0 : expReqs[i]);
        }
        return true;
    }
}
