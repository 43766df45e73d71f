/*
 * Wraps the rest of the request pipeline and gives failures one JSON shape. Exceptions thrown
 * further in are mapped to a status and message; if none was thrown, a bare error status gets a
 * body afterwards. Both ways end in WriteAsync, which can act only while the response has not
 * started.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Garnish.Server.Http;

/// <summary>Turns refusals and bad input into JSON error answers, and any status without a body
/// (unknown path, wrong method) into one too, so a client always gets {"error": text}.</summary>
internal sealed class ErrorBodyMiddleware(RequestDelegate next, ILogger<ErrorBodyMiddleware> logger)
{
    // The body is JSON, never HTML, so quotes in messages need no escaping.
    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ApiException refusal)
        {
            await WriteAsync(context, refusal.StatusCode, refusal.Message, refusal.RetryAfter);
            return;
        }
        catch (JsonException bad)
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, "malformed JSON: " + bad.Message);
            return;
        }
        catch (BadHttpRequestException bad)
        {
            await WriteAsync(context, bad.StatusCode, bad.Message);
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception fault)
        {
            // The details go to the log only; the client sees a fixed text.
            logger.LogError(fault, "Unhandled fault on {Method} {Path}", context.Request.Method, context.Request.Path);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, "internal error");
            return;
        }

        // A set length or content type means the handler chose its own answer, which must stay
        // untouched.
        if (context.Response.StatusCode >= 400 && !context.Response.HasStarted && context.Response.ContentLength is null
            && context.Response.ContentType is null)
        {
            var text = context.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "unknown path",
                StatusCodes.Status405MethodNotAllowed => "method not allowed",
                StatusCodes.Status413PayloadTooLarge => "request body too large",
                _ => "request refused",
            };
            await WriteAsync(context, context.Response.StatusCode, text);
        }
    }

    private async Task WriteAsync(HttpContext context, int status, string message, TimeSpan? retryAfter = null)
    {
        // Status and headers are already sent by then, and Clear would throw.
        if (context.Response.HasStarted)
            return;
        if (status < 500)
            logger.LogInformation("Refused {Method} {Path}: {Status} {Error}", context.Request.Method, context.Request.Path, status, message);
        // Drops headers and buffered output left by the handler, so status and headers must be set
        // after it.
        context.Response.Clear();
        context.Response.StatusCode = status;
        // Rounds up to whole seconds so that clients don't return too early: 1.2 s gives 2, and
        // zero gives 1.
        if (retryAfter is { } wait)
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(JsonSerializer.Serialize(new { error = message }, Plain));
    }
}
