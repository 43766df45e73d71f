using System.Text;
using Garnish.Engine.Media;

namespace Garnish.Engine.Services.Web;

/// <summary>
/// The outcome of a <see cref="WebRequest"/>. Exactly one of three things happened: it succeeded
/// (a 2xx status), the server answered with an error status (<see cref="IsHttpError"/>), or no
/// answer came (<see cref="IsNetworkError"/>: no connection, a bad address or a timeout).
/// </summary>
public sealed class WebResponse
{
    private string? _text;

    internal WebResponse(WebRequest request, int statusCode, byte[] bytes, IReadOnlyDictionary<string, string> headers, string error, bool isNetworkError, bool isTimeout, Picture? picture)
    {
        Request = request;
        StatusCode = statusCode;
        Bytes = bytes;
        Headers = headers;
        Error = error;
        IsNetworkError = isNetworkError;
        IsTimeout = isTimeout;
        Picture = picture;
    }

    /// <summary>The request this answers.</summary>
    public WebRequest Request { get; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; }

    /// <summary>True when no answer came: connection refused, name not found, timeout, malformed address.</summary>
    public bool IsNetworkError { get; }

    /// <summary>True when the wait for an answer ran out (a network error too).</summary>
    public bool IsTimeout { get; }

    /// <summary>True when the server answered with a status outside 2xx.</summary>
    public bool IsHttpError => !IsNetworkError && StatusCode is < 200 or > 299;

    /// <summary>True for a 2xx answer (and, for a picture download, a picture that decoded).</summary>
    public bool IsSuccess => !IsNetworkError && !IsHttpError && Error.Length == 0;

    /// <summary>Empty on success; otherwise what went wrong, in one line.</summary>
    public string Error { get; }

    /// <summary>The body's bytes (empty when there was none).</summary>
    public byte[] Bytes { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    /// <summary>Response headers, names compared ignoring letter case; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>For a picture download: the decoded picture, or null when the body was not a picture.</summary>
    public Picture? Picture { get; }
}
