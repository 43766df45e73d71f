using System.Text.Json;
using Garnish.Client.Core;
using Garnish.Client.Economy;

namespace Garnish.Client.Progression;

/// <summary>The daily rewards in day order: entry i is day i + 1. Elements without "Day" are skipped.</summary>
public class DailyRewardDatabase : Database<DailyRewardData>
{
    protected override DailyRewardData? RecordFrom(JsonElement child) =>
        CatalogNode.Has(child, "Day") ? new DailyRewardData(child) : null;
}
