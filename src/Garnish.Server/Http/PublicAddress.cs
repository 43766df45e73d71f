using Garnish.Server.Settings;

namespace Garnish.Server.Http;

/// <summary>The address put in front of the URLs the server hands out: the configured one, else the first
/// address the server listens on. Never a request's own Host header, which the caller chooses.</summary>
internal sealed class PublicAddress(ServerSettings settings, ILogger<PublicAddress> logger)
{
    private string listening = "http://127.0.0.1";

    public string Base => settings.PublicBaseUrl.Length > 0 ? settings.PublicBaseUrl.TrimEnd('/') : listening;

    /// <summary>Takes the address the server was started on, once it listens.</summary>
    public void Listen(string? address)
    {
        if (address is null)
            return;
        listening = address.TrimEnd('/');
        if (settings.PublicBaseUrl.Length == 0 && Uri.TryCreate(listening, UriKind.Absolute, out var uri)
            && (uri.Host is "0.0.0.0" or "[::]" or "+" or "*" || uri.Host.Length == 0))
            logger.LogWarning("Listening on {Address}, which no client can reach as such: set PublicBaseUrl so download URLs name the address clients use", listening);
    }
}
