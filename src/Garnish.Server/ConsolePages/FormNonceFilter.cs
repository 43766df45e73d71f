/*
 * Stands in front of the page handlers and stops a posted form that has no well-formed nonce or
 * whose nonce was already claimed. Requests other than POST go straight to the handler.
 * FormNonceTagHelper puts the nonce into the form, and FormNonces checks its shape and claims it.
 */
using Garnish.Server.Operators;
using Microsoft.AspNetCore.Mvc.Filters;

namespace Garnish.Server.ConsolePages;

/// <summary>Lets a console form through once: a posted form must carry a nonce not claimed before.</summary>
internal sealed class FormNonceFilter : IAsyncPageFilter
{
    public Task OnPageHandlerSelectionAsync(PageHandlerSelectedContext context) => Task.CompletedTask;

    public async Task OnPageHandlerExecutionAsync(PageHandlerExecutingContext context, PageHandlerExecutionDelegate next)
    {
        var request = context.HttpContext.Request;
        if (HttpMethods.IsPost(request.Method))
        {
            // Reading Form on a request with another content type throws, so such a post is
            // treated as carrying no nonce.
            var nonce = request.HasFormContentType ? request.Form[FormNonces.FieldName].ToString() : "";
            if (!FormNonces.IsWellFormed(nonce))
            {
                // Setting Result and returning without calling next keeps the page handler from
                // running.
                context.Result = RefusalPage.Result(StatusCodes.Status400BadRequest, "Form refused",
                    "This form lacks its one-time mark, so it was not sent from a console page. Nothing was changed: reload the page and try again.");
                return;
            }
            // The claim comes before the handler, so the nonce is spent even when the handler then
            // refuses the action.
            if (!await context.HttpContext.RequestServices.GetRequiredService<FormNonces>().ClaimAsync(nonce))
            {
                context.Result = RefusalPage.Result(StatusCodes.Status400BadRequest, "Form already sent",
                    "This form was sent before; a console form counts once. Nothing was changed this time: reload the page to see where things stand.");
                return;
            }
        }
        await next();
    }
}
