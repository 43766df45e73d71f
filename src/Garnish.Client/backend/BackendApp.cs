using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Garnish.Engine.Loop;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Services.Web;

namespace Garnish.Client.Backend;

/// <summary>
/// The handle of one backend: its address, the signed-in user, and calls to the server whose completions
/// run on the main thread. The user's tokens are kept in the data folder, so a later start restores the
/// same user, as the hosted backend's own sign-in persistence does.
/// </summary>
public sealed class BackendApp
{
    /// <summary>Where the signed-in user is kept inside the data folder.</summary>
    public const string SessionFileName = "backend-session.json";

    // Budgets are counted in frame time by the callers; the request's own limit only catches a dead socket.
    private static readonly TimeSpan RequestLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan RefreshAhead = TimeSpan.FromMinutes(1);

    private readonly string _sessionPath;

    public BackendApp(BackendEndpoints endpoints, MainThreadQueue mainThread, string dataFolder)
    {
        Endpoints = endpoints;
        MainThread = mainThread;
        DataFolder = dataFolder;
        _sessionPath = Path.Combine(dataFolder, SessionFileName);
        CurrentUser = ReadSession();
    }

    public BackendEndpoints Endpoints { get; }
    public MainThreadQueue MainThread { get; }
    public string DataFolder { get; }

    /// <summary>The signed-in user, or null.</summary>
    public BackendUser? CurrentUser { get; private set; }

    /// <summary>The address of <paramref name="relativePath"/> on the server (no leading slash).</summary>
    public string UrlOf(string relativePath) => new Uri(Endpoints.ServerUrl, relativePath).ToString();

    /// <summary>Database path segments escaped one by one, so no key can change the route.</summary>
    public static string EscapePath(string path) =>
        string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString));

    /// <summary>
    /// The database path of <paramref name="keys"/>, each escaped as one segment; null when a key is empty,
    /// "." or "..", or holds "/", since those would change the route instead of naming a child.
    /// </summary>
    public static string? KeyPath(params string[] keys) =>
        keys.Any(key => key.Length == 0 || key is "." or ".." || key.Contains('/'))
            ? null
            : string.Join('/', keys.Select(Uri.EscapeDataString));

    /// <summary>A call to the server; the signed-in user's token goes with it, refreshed first when it is about to run out.</summary>
    public void Send(HttpMethod method, string relativePath, string? json, Action<BackendReply> onDone) =>
        Send(method, relativePath, json is null ? null : Encoding.UTF8.GetBytes(json), "application/json", onDone);

    /// <summary>
    /// A call with a body of any content type; <paramref name="onUploadProgress"/>, when given, is told on the
    /// main thread the bytes of the body sent so far and their total.
    /// </summary>
    public void Send(HttpMethod method, string relativePath, byte[]? body, string? contentType, Action<BackendReply> onDone, Action<long, long>? onUploadProgress = null)
    {
        // A token the server no longer takes (its clock ahead of ours, a sleep across the expiry) is refreshed
        // and the call sent once more; a second refusal goes to the caller as it is.
        void RetryOnceUnauthorised(BackendReply reply)
        {
            if (reply.Status == 401 && CurrentUser is { } signedIn)
                Refresh(signedIn, _ => SendNow(method, relativePath, body, contentType, onDone));
            else
                onDone(reply);
        }

        if (CurrentUser is { } user && user.ExpiresUtc - RefreshAhead < DateTime.UtcNow)
        {
            Refresh(user, _ => SendNow(method, relativePath, body, contentType, onDone, onUploadProgress));
            return;
        }
        SendNow(method, relativePath, body, contentType, CurrentUser is null ? onDone : RetryOnceUnauthorised, onUploadProgress);
    }

    /// <summary>Calls <paramref name="onToken"/> with a current access token (refreshed when needed), or null when signed out.</summary>
    public void WithFreshToken(Action<string?> onToken)
    {
        if (CurrentUser is not { } user)
            onToken(null);
        else if (user.ExpiresUtc - RefreshAhead < DateTime.UtcNow)
            Refresh(user, _ => onToken(CurrentUser?.Token));
        else
            onToken(user.Token);
    }

    /// <summary>Signs in as a new anonymous user.</summary>
    public void SignInAnonymously(Action<string> onDone) =>
        SendNow(HttpMethod.Post, "auth/anonymous", [], "application/json", reply => onDone(TakeSession(reply)));

    /// <summary>Signs in as the user of the account that issued <paramref name="code"/>.</summary>
    public void SignInWithCode(string code, Action<string> onDone) =>
        SendNow(HttpMethod.Post, "auth/signin", CodeBody(code), "application/json", reply => onDone(TakeSession(reply)));

    /// <summary>Links the account that issued <paramref name="code"/> to the signed-in user; the error is empty on success.</summary>
    public void LinkWithCode(string code, Action<BackendReply> onDone) =>
        Send(HttpMethod.Post, "auth/link", CodeBody(code), "application/json", onDone);

    /// <summary>Forgets the signed-in user, here and in the data folder.</summary>
    public void SignOut()
    {
        CurrentUser = null;
        try
        {
            File.Delete(_sessionPath);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"BackendApp: the kept sign-in cannot be removed: {failure.Message}");
        }
    }

    private static byte[] CodeBody(string code) => Encoding.UTF8.GetBytes(new JsonObject { ["code"] = code }.ToJsonString());

    private void SendNow(HttpMethod method, string relativePath, byte[]? body, string? contentType, Action<BackendReply> onDone, Action<long, long>? onUploadProgress = null)
    {
        var url = UrlOf(relativePath);
        var request = method == HttpMethod.Get ? WebRequest.Get(url)
            : method == HttpMethod.Put ? WebRequest.Put(url, body ?? [], contentType ?? "application/json")
            : WebRequest.Post(url, body ?? [], contentType ?? "application/json");
        request.Timeout = RequestLimit;
        if (CurrentUser is { } user)
            request.WithHeader("Authorization", "Bearer " + user.Token);
        if (onUploadProgress is not null)
            request.WithUploadProgress(onUploadProgress);
        request.Send(MainThread, response => onDone(ReplyOf(response)));
    }

    private static BackendReply ReplyOf(WebResponse response)
    {
        if (response.IsNetworkError)
            return new BackendReply(0, "", response.Error, IsNetworkError: true);
        if (response.IsSuccess)
            return new BackendReply(response.StatusCode, response.Text, "", IsNetworkError: false);
        // The server says what it refused in {"error": text}; anything else keeps the status line.
        var said = CloudJson.Text(CloudJson.TryParse(response.Text) is JsonObject obj ? obj["error"] : null);
        return new BackendReply(response.StatusCode, response.Text, string.IsNullOrEmpty(said) ? response.Error : said, IsNetworkError: false);
    }

    private void Refresh(BackendUser user, Action<string> onDone) =>
        SendNow(HttpMethod.Post, "auth/refresh", Encoding.UTF8.GetBytes(new JsonObject { ["refreshToken"] = user.RefreshToken }.ToJsonString()),
            "application/json", reply =>
            {
                var error = TakeSession(reply);
                if (error.Length > 0)
                    Log.Warning($"BackendApp: the sign-in could not be refreshed: {error}");
                onDone(error);
            });

    // A session answer becomes the current user; the error text is empty on success.
    private string TakeSession(BackendReply reply)
    {
        if (!reply.IsSuccess)
            return reply.Error;
        if (reply.Json is not JsonObject answer || CloudJson.Text(answer["userId"]) is not { Length: > 0 } userId
            || CloudJson.Text(answer["token"]) is not { Length: > 0 } token || CloudJson.Text(answer["refreshToken"]) is not { } refresh)
            return "the sign-in answer is malformed";
        var seconds = answer["expiresIn"] is JsonValue expires && expires.TryGetValue<double>(out var s) ? s : 0;
        CurrentUser = new BackendUser(userId, token, refresh, DateTime.UtcNow.AddSeconds(seconds));
        WriteSession(CurrentUser);
        return "";
    }

    private BackendUser? ReadSession()
    {
        if (!File.Exists(_sessionPath))
            return null;
        try
        {
            if (CloudJson.TryParse(File.ReadAllText(_sessionPath)) is JsonObject kept
                && CloudJson.Text(kept["userId"]) is { Length: > 0 } userId && CloudJson.Text(kept["token"]) is { } token
                && CloudJson.Text(kept["refreshToken"]) is { } refresh
                && DateTime.TryParse(CloudJson.Text(kept["expires"]), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var expires))
                return new BackendUser(userId, token, refresh, expires);
            Log.Warning($"BackendApp: the kept sign-in in {_sessionPath} is malformed; starting signed out");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"BackendApp: the kept sign-in cannot be read ({failure.Message}); starting signed out");
        }
        return null;
    }

    private void WriteSession(BackendUser user)
    {
        var text = new JsonObject
        {
            ["userId"] = user.UserId,
            ["token"] = user.Token,
            ["refreshToken"] = user.RefreshToken,
            ["expires"] = user.ExpiresUtc.ToString("O", CultureInfo.InvariantCulture),
        }.ToJsonString();
        try
        {
            Directory.CreateDirectory(DataFolder);
            Garnish.Formats.Files.AtomicFile.Write(_sessionPath, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"BackendApp: the sign-in cannot be kept for the next start: {failure.Message}");
        }
    }
}
