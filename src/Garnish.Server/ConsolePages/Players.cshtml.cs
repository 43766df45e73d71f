/*
 * Searches for a player and goes straight to that player's page on a match. Without a query or a
 * match, it lists recent sign-ups and blocked players instead.
 */
using Garnish.Server.Players;
using Microsoft.AspNetCore.Mvc;

namespace Garnish.Server.ConsolePages;

/// <summary>Finding a player by id or account name; the latest sign-ups and the blocked players.</summary>
internal sealed class PlayersModel(PlayerOverview players) : ConsolePage
{
    public string Query { get; private set; } = "";
    public List<(string UserId, long CreatedMs, string Name)> Recent { get; private set; } = [];
    public List<(string UserId, string Reason, string Operator, long AtMs)> Blocked { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync(string? q)
    {
        var query = (q ?? "").Trim();
        // A blank query skips the lookup. A query that finds nobody falls through and is kept in
        // Query for the page.
        if (query.Length > 0 && await players.FindAsync(query) is { } userId)
            return LocalRedirect($"{ConsoleSetup.Root}/players/{Uri.EscapeDataString(userId)}");
        Query = query;
        Recent = await players.RecentAsync();
        Blocked = await players.BlockedAsync();
        return Page();
    }
}
