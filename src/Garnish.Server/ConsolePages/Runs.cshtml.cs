using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Garnish.Server.ConsolePages;

internal sealed class RunsModel : PageModel
{
    public void OnGet()
    {
    }
}
