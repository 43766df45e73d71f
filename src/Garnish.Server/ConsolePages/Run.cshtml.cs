using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Runs;
using Microsoft.AspNetCore.Mvc;

namespace Garnish.Server.ConsolePages;

/// <summary>One run: its counts and its entries with pictures, seen and like counts and ratings, each of which
/// an operator can hide from voting, the feed and the best plates (with a reason) or show again.</summary>
internal sealed class RunModel(RunOverview runs, ModerationService moderation) : ConsolePage
{
    public RunSummary Summary { get; private set; } = null!;
    public List<RunEntry> Entries { get; private set; } = [];
    public string After { get; private set; } = "";

    /// <summary>Where the next page starts, when this one is full.</summary>
    public string? Next => Entries.Count < RunOverview.EntriesPerPage ? null : Entries[^1].PageKey;

    public string? Picture(RunEntry entry) => runs.PictureAddress(entry.PictureUrl);

    public async Task<IActionResult> OnGetAsync(string run, string? after, string? notice)
    {
        try
        {
            if (await runs.FindAsync(run) is not { } summary)
                return RefusalPage.Result(StatusCodes.Status404NotFound, "Not found", $"There is no run \"{run}\" in the schedule or among the closed runs.");
            Summary = summary;
            After = after ?? "";
            Entries = await runs.EntriesAsync(summary, After);
        }
        catch (ApiException refusal)
        {
            return Refused(refusal);
        }
        ShowNotice(notice);
        return Page();
    }

    public Task<IActionResult> OnPostHideAsync(string run, string? entry, string? reason)
        => ActAsync(() => moderation.HideAsync(run, entry ?? "", reason ?? "", OperatorName, Address), Back(run), $"Entry {entry} is hidden.");

    public Task<IActionResult> OnPostShowAsync(string run, string? entry, string? note)
        => ActAsync(() => moderation.ShowAsync(entry ?? "", note ?? "", OperatorName, Address), Back(run), $"Entry {entry} shows again.");

    private static string Back(string run) => $"{ConsoleSetup.Root}/runs/{Uri.EscapeDataString(run)}";
}
