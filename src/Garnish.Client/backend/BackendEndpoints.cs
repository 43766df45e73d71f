namespace Garnish.Client.Backend;

/// <summary>
/// Where this run's backend is: the server given with --backend, or the one the client starts inside itself.
/// The built-in server starts beside the window, so its address may arrive a few frames after the game has
/// begun drawing: <see cref="IsReady"/> tells when it is known. The server functions live under "fn/".
/// </summary>
public sealed class BackendEndpoints
{
    private readonly Task<Uri>? _pending;
    private Uri? _serverUrl;

    /// <summary>A backend whose address is known now.</summary>
    public BackendEndpoints(Uri serverUrl) => _serverUrl = serverUrl;

    private BackendEndpoints(Task<Uri> pending) => _pending = pending;

    /// <summary>A backend whose address is being worked out (a server still starting).</summary>
    public static BackendEndpoints Pending(Task<Uri> serverUrl) => new(serverUrl);

    /// <summary>True once the address is known.</summary>
    public bool IsReady => _serverUrl is not null || _pending is { IsCompleted: true };

    /// <summary>The server's address; read it once <see cref="IsReady"/>.</summary>
    public Uri ServerUrl => _serverUrl ??= _pending is { IsCompleted: true } done
        ? done.GetAwaiter().GetResult()
        : throw new InvalidOperationException("The backend's address is not known yet");

    /// <summary>The server functions' base URL, ending in a slash (the game's `cfBaseUrl`).</summary>
    public string FunctionBaseUrl => new Uri(ServerUrl, "fn/").ToString();
}
