using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>Reading what the game wrote to a server, as a signed-in player of its own would.</summary>
internal static class ServerReads
{
    public static async Task<HttpClient> SignedInClientAsync(string baseUrl)
    {
        var http = new HttpClient { BaseAddress = new Uri(baseUrl + "/") };
        var session = await (await http.PostAsync("auth/anonymous", null)).Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session.GetProperty("token").GetString());
        return http;
    }

    /// <summary>The entries under one run that <paramref name="userId"/> wrote.</summary>
    public static async Task<List<JsonElement>> EntriesOfAsync(HttpClient http, string runId, string userId)
    {
        var entries = await http.GetFromJsonAsync<JsonElement>("db/challengeEntries/" + Uri.EscapeDataString(runId));
        return entries.ValueKind != JsonValueKind.Object ? []
            : entries.EnumerateObject().Where(e => e.Value.GetProperty("userId").GetString() == userId).Select(e => e.Value).ToList();
    }
}
