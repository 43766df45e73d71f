using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Garnish.Server.ConsolePages;

/// <summary>The console's front door: the runs.</summary>
internal sealed class IndexModel : PageModel
{
    public IActionResult OnGet() => LocalRedirect(ConsoleSetup.Root + "/runs");
}
