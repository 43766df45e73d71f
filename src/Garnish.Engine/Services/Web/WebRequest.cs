using System.Net.Http.Headers;
using System.Text;
using Garnish.Engine.Loop;
using Garnish.Engine.Media;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Services.Web;

/// <summary>
/// One HTTP request: GET, PUT or POST with headers and a body, optionally a picture download decoded
/// off the main thread. <see cref="Send"/> runs it in the background and delivers the
/// <see cref="WebResponse"/> on the main thread through a <see cref="MainThreadQueue"/>; failures
/// arrive the same way, as flags on the response, never as exceptions.
/// </summary>
public sealed class WebRequest
{
    /// <summary>How long a request waits for its whole answer unless told otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    // One client for the process: sockets are pooled and reused. Timeouts are per request.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // Bodies above this size ask the server whether it takes them before they are sent.
    private const int ContinueAfterBytes = 64 * 1024;

    private readonly List<KeyValuePair<string, string>> _headers = new();

    private WebRequest(HttpMethod method, string url, byte[]? body, string? contentType, bool decodesPicture)
    {
        Method = method;
        Url = url;
        Body = body;
        ContentType = contentType;
        DecodesPicture = decodesPicture;
    }

    /// <summary>The HTTP method.</summary>
    public HttpMethod Method { get; }

    /// <summary>The absolute address.</summary>
    public string Url { get; }

    /// <summary>The body sent, or null.</summary>
    public byte[]? Body { get; }

    /// <summary>The body's content type, or null.</summary>
    public string? ContentType { get; }

    /// <summary>True when the answer is decoded into <see cref="WebResponse.Picture"/>.</summary>
    public bool DecodesPicture { get; }

    /// <summary>How long to wait for the whole answer.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The request headers added so far, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>
    /// Told on the main thread, while the body goes out, how many of its bytes have been sent and how many
    /// there are; the count only grows. Null when nobody listens.
    /// </summary>
    public Action<long, long>? UploadProgress { get; private set; }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null, null, decodesPicture: false);

    /// <summary>A GET of a PNG or JPEG picture, decoded when it arrives.</summary>
    public static WebRequest GetPicture(string url) => new(HttpMethod.Get, url, null, null, decodesPicture: true);

    /// <summary>A PUT of <paramref name="body"/> as <paramref name="contentType"/>.</summary>
    public static WebRequest Put(string url, byte[] body, string contentType) => new(HttpMethod.Put, url, body, contentType, decodesPicture: false);

    /// <summary>A PUT of UTF-8 text, JSON unless told otherwise.</summary>
    public static WebRequest Put(string url, string text, string contentType = "application/json") => Put(url, Encoding.UTF8.GetBytes(text), contentType);

    /// <summary>A POST of <paramref name="body"/> as <paramref name="contentType"/>.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) => new(HttpMethod.Post, url, body, contentType, decodesPicture: false);

    /// <summary>A POST of UTF-8 text, JSON unless told otherwise.</summary>
    public static WebRequest Post(string url, string text, string contentType = "application/json") => Post(url, Encoding.UTF8.GetBytes(text), contentType);

    /// <summary>Adds a request header; returns this request so calls chain.</summary>
    public WebRequest WithHeader(string name, string value)
    {
        _headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>
    /// Asks for <see cref="UploadProgress"/> reports while the body is sent; returns this request so calls
    /// chain. A request without a body reports nothing.
    /// </summary>
    public WebRequest WithUploadProgress(Action<long, long> onProgress)
    {
        UploadProgress = onProgress;
        return this;
    }

    /// <summary>
    /// Starts the request; <paramref name="onComplete"/> is posted to <paramref name="queue"/> with the
    /// response and so runs on the main thread when the queue is drained.
    /// </summary>
    public void Send(MainThreadQueue queue, Action<WebResponse> onComplete) =>
        _ = Task.Run(async () =>
        {
            WebResponse response;
            try
            {
                response = await ExecuteAsync(queue).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong off the main thread, the caller still gets its one completion.
                response = Failed($"{e.GetType().Name}: {e.Message}", timeout: false);
            }
            queue.Post(() => onComplete(response));
        });

    // Progress reports go through the same queue as the completion, so every one of them runs before it.
    private async Task<WebResponse> ExecuteAsync(MainThreadQueue queue)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return Failed($"'{Url}' is not an absolute http or https address", timeout: false);
        using var message = new HttpRequestMessage(Method, uri);
        if (Body is not null)
        {
            message.Content = UploadProgress is { } onProgress ? new ProgressContent(Body, queue, onProgress) : new ByteArrayContent(Body);
            // A large body waits for the server's go-ahead: a server that refuses it unread (too large) then
            // answers with its reason instead of cutting the connection while the body is on its way.
            if (Body.Length > ContinueAfterBytes)
                message.Headers.ExpectContinue = true;
            if (ContentType is not null)
            {
                if (!MediaTypeHeaderValue.TryParse(ContentType, out var mediaType))
                    return Failed($"content type '{ContentType}' is malformed", timeout: false);
                message.Content.Headers.ContentType = mediaType;
            }
        }
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value) && !(message.Content?.Headers.TryAddWithoutValidation(name, value) ?? false))
                Log.Warning($"Web request {Method} {Url}: header '{name}' cannot be sent; left out");
        }
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var bytes = await answer.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            var headers = ReadHeaders(answer);
            var status = (int)answer.StatusCode;
            var error = answer.IsSuccessStatusCode ? "" : $"HTTP {status} {answer.ReasonPhrase}";
            Picture? picture = null;
            if (DecodesPicture && answer.IsSuccessStatusCode)
            {
                if (Picture.TryDecode(Url, bytes, out var decoded, out var problem))
                    picture = decoded;
                else
                    error = $"the picture cannot be decoded ({problem})";
            }
            return new WebResponse(this, status, bytes, headers, error, isNetworkError: false, isTimeout: false, picture);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return Failed($"request timeout after {Timeout.TotalSeconds:0.###} s", timeout: true);
        }
        catch (HttpRequestException e)
        {
            return Failed(e.Message, timeout: false);
        }
        catch (IOException e)
        {
            return Failed(e.Message, timeout: false);
        }
    }

    private WebResponse Failed(string error, bool timeout) =>
        new(this, 0, [], new Dictionary<string, string>(), error, isNetworkError: true, timeout, null);

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage answer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in answer.Headers)
            headers[name] = string.Join(", ", values);
        foreach (var (name, values) in answer.Content.Headers)
            headers[name] = string.Join(", ", values);
        return headers;
    }
}
