namespace Garnish.Client.Backend;

/// <summary>
/// Where this run's backend is: the server given with --backend, or the one the client starts inside itself.
/// The server functions live under "fn/" of the server's address.
/// </summary>
public sealed record BackendEndpoints(Uri ServerUrl)
{
    /// <summary>The server functions' base URL, ending in a slash (the game's `cfBaseUrl`).</summary>
    public string FunctionBaseUrl => new Uri(ServerUrl, "fn/").ToString();
}
