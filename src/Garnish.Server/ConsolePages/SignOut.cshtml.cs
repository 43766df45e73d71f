using Garnish.Server.Http;
using Garnish.Server.Operators;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Garnish.Server.ConsolePages;

/// <summary>Signing out ends the session in the database, so its cookie opens nothing anywhere afterwards.</summary>
internal sealed class SignOutModel(AuditLog audit) : PageModel
{
    public IActionResult OnGet() => LocalRedirect(ConsoleSetup.Root + "/runs");

    public async Task<IActionResult> OnPostAsync()
    {
        var name = User.Identity?.Name ?? "";
        await HttpContext.SignOutAsync(ConsoleSetup.Scheme);
        await audit.RecordAsync(name, "signed out", "", "", RequestLimits.AddressOf(Request));
        return LocalRedirect(ConsoleSetup.Root + "/signin");
    }
}
