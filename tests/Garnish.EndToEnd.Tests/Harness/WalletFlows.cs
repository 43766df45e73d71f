using System.Text.Json;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>The wallet flows a run of the game sent to the game-analytics service, as its analytics file holds them.</summary>
internal static class WalletFlows
{
    /// <summary>Source or Sink, the currency, the amount and what it was for, in the order sent.</summary>
    public static List<(string Direction, string Currency, int Amount, string Item)> Read(string data) =>
        Directory.GetFiles(Path.Combine(data, "analytics"), "game-analytics.jsonl").SelectMany(File.ReadLines)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(root => root.TryGetProperty("call", out var call) && call.GetString() == "resource")
            .Select(root => (root.GetProperty("flowType").GetString()!, root.GetProperty("currency").GetString()!,
                root.GetProperty("amount").GetInt32(), root.GetProperty("itemId").GetString()!))
            .ToList();
}
