/*
 * Carries a refusal from the code that finds it, such as JsonBody.Parse, up to
 * ErrorBodyMiddleware, which turns the status code, message and optional wait into the HTTP
 * answer.
 */
namespace Garnish.Server.Http;

/// <summary>A refusal of the caller's request: becomes a 4xx answer with a JSON error body.</summary>
internal sealed class ApiException(int statusCode, string message, TimeSpan? retryAfter = null) : Exception(message)
{
    public int StatusCode { get; } = statusCode;

    /// <summary>When a refused request may be sent again (429).</summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;

    /// <summary>
    /// The factories only build the exception, so callers must throw the result. The message
    /// reaches the client word for word, so it must hold nothing internal.
    /// </summary>
    public static ApiException BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);
    public static ApiException Unauthorized(string message) => new(StatusCodes.Status401Unauthorized, message);
    public static ApiException Forbidden(string message) => new(StatusCodes.Status403Forbidden, message);
    public static ApiException NotFound(string message) => new(StatusCodes.Status404NotFound, message);
    public static ApiException Conflict(string message) => new(StatusCodes.Status409Conflict, message);
    public static ApiException TooLarge(string message) => new(StatusCodes.Status413PayloadTooLarge, message);
    public static ApiException Unsupported(string message) => new(StatusCodes.Status415UnsupportedMediaType, message);
    /// <summary>
    /// Requires a wait, which the middleware sends as the Retry-After header.
    /// </summary>
    public static ApiException TooMany(string message, TimeSpan retryAfter) => new(StatusCodes.Status429TooManyRequests, message, retryAfter);
}
