using Microsoft.AspNetCore.Mvc.Filters;
using Microsoft.AspNetCore.Mvc.Core.Infrastructure;

namespace Garnish.Server.ConsolePages;

/// <summary>A form whose antiforgery token is missing or wrong (a forged form, or one from another
/// session) is refused with a page that says so; nothing was done.</summary>
internal sealed class ConsoleRefusalFilter : IAlwaysRunResultFilter
{
    public void OnResultExecuting(ResultExecutingContext context)
    {
        if (context.Result is IAntiforgeryValidationFailedResult)
            context.Result = RefusalPage.Result(StatusCodes.Status400BadRequest, "Form refused",
                "This form was not sent from a page of this console session (its security token is missing or does not match). Nothing was changed: reload the page and try again.");
    }

    public void OnResultExecuted(ResultExecutedContext context)
    {
    }
}
