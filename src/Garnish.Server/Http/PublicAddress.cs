using Garnish.Server.Settings;

namespace Garnish.Server.Http;

/// <summary>The address put in front of the URLs the server hands out: the configured one, else the
/// address a request came in on, else (for work outside requests) the first address the server listens on.</summary>
internal sealed class PublicAddress(ServerSettings settings)
{
    public string? Listening { get; set; }

    public string For(HttpRequest request)
        => settings.PublicBaseUrl.Length > 0 ? settings.PublicBaseUrl.TrimEnd('/') : $"{request.Scheme}://{request.Host}";

    public string ForJobs()
        => settings.PublicBaseUrl.Length > 0 ? settings.PublicBaseUrl.TrimEnd('/') : (Listening ?? "http://127.0.0.1").TrimEnd('/');
}
