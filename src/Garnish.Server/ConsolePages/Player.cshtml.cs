/*
 * Shows one player and carries out blocking and unblocking. A GET looks up the profile first and
 * loads activity and messages only once the player is known to exist. Both POST handlers hand
 * their work to ActAsync with the address of this player's page and the sentence to show on
 * success.
 */
using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Players;
using Garnish.Server.Support;
using Microsoft.AspNetCore.Mvc;

namespace Garnish.Server.ConsolePages;

/// <summary>One player: profile summary, entries, votes cast, purchases and receipts, support messages, and
/// blocking from entering and voting (undoable).</summary>
internal sealed class PlayerModel(PlayerOverview players, SupportDesk support, ModerationService moderation) : ConsolePage
{
    /// <summary>
    /// Null until OnGetAsync finds the player; its refusal paths return another result, so the page
    /// is not rendered without a profile.
    /// </summary>
    public PlayerProfile Profile { get; private set; } = null!;
    public PlayerActivity Activity { get; private set; } = null!;
    public List<SupportMessage> Messages { get; private set; } = [];

    public async Task<IActionResult> OnGetAsync(string player, string? notice)
    {
        // Only the profile lookup is guarded: an ApiException from it becomes a refusal, while one
        // from the later loads passes on to the caller.
        try
        {
            if (await players.ProfileAsync(player) is not { } profile)
                return RefusalPage.Result(StatusCodes.Status404NotFound, "Not found", $"There is no player \"{player}\".");
            Profile = profile;
        }
        catch (ApiException refusal)
        {
            return Refused(refusal);
        }
        Activity = await players.ActivityAsync(player);
        Messages = await support.OfPlayerAsync(player);
        ShowNotice(notice);
        return Page();
    }

    /// <summary>
    /// A missing reason reaches the moderation service as an empty string, so this handler does not
    /// judge it.
    /// </summary>
    public Task<IActionResult> OnPostBlockAsync(string player, string? reason)
        => ActAsync(() => moderation.BlockAsync(player, reason ?? "", OperatorName, Address), Back(player), "The player is blocked from entering and voting.");

    public Task<IActionResult> OnPostUnblockAsync(string player, string? note)
        => ActAsync(() => moderation.UnblockAsync(player, note ?? "", OperatorName, Address), Back(player), "The player is unblocked.");

    /// <summary>
    /// Escaping keeps the id within one path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    private static string Back(string player) => $"{ConsoleSetup.Root}/players/{Uri.EscapeDataString(player)}";
}
