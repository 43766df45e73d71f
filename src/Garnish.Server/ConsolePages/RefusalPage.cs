/*
 * Builds a complete HTML page for a refused request, with its own head and body, so it needs no
 * Razor page or model. Page handlers return the result, and FormNonceFilter sets it in place of
 * running the handler.
 */
using System.Net;
using Microsoft.AspNetCore.Mvc;

namespace Garnish.Server.ConsolePages;

/// <summary>The page of a refused console request: its status, what went wrong, and that nothing changed.</summary>
internal static class RefusalPage
{
    public static ContentResult Result(int status, string title, string message)
    {
        // Both texts are encoded because callers put request values into them, such as the player
        // id in the "Not found" message.
        var t = WebUtility.HtmlEncode(title);
        var m = WebUtility.HtmlEncode(message);
        return new ContentResult
        {
            StatusCode = status,
            ContentType = "text/html; charset=utf-8",
            Content = $"""
                <!DOCTYPE html>
                <html lang="en"><head><meta charset="utf-8"><title>{t} · Garnish console</title>
                <link rel="stylesheet" href="{ConsoleSetup.Root}/console.css"></head>
                <body><main class="refusal"><section class="card"><h1>{t}</h1><p>{m}</p>
                <p><a class="button" href="{ConsoleSetup.Root}/runs">Back to the console</a></p></section></main></body></html>
                """,
        };
    }
}
