using Garnish.Server.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Garnish.Server.ConsolePages;

/// <summary>What every signed-in console page shares: who acts, from where, and how an operator action runs:
/// done, it goes back to the page with a notice; refused, it says why with its status, nothing changed.</summary>
internal abstract class ConsolePage : PageModel
{
    /// <summary>The notice of the action just done, shown once at the top of the page.</summary>
    public string? Notice { get; private set; }

    protected string OperatorName => User.Identity?.Name ?? "";

    protected string Address => RequestLimits.AddressOf(Request);

    protected void ShowNotice(string? notice) => Notice = string.IsNullOrWhiteSpace(notice) ? null : notice;

    protected async Task<IActionResult> ActAsync(Func<Task> action, string backTo, string notice)
    {
        try
        {
            await action();
        }
        catch (ApiException refusal)
        {
            return Refused(refusal);
        }
        var separator = backTo.Contains('?') ? '&' : '?';
        return LocalRedirect(backTo + separator + "notice=" + Uri.EscapeDataString(notice));
    }

    protected static IActionResult Refused(ApiException refusal)
        => RefusalPage.Result(refusal.StatusCode, refusal.StatusCode == StatusCodes.Status404NotFound ? "Not found" : "Not done",
            char.ToUpperInvariant(refusal.Message[0]) + refusal.Message[1..] + ". Nothing was changed.");
}
