using System.Text.Json.Nodes;

namespace Garnish.Client.Backend;

/// <summary>
/// What the server answered to one call. <see cref="Error"/> is empty on success; otherwise it is the
/// server's own error text, or the network failure when no answer came (<see cref="IsNetworkError"/>).
/// </summary>
public sealed record BackendReply(int Status, string Text, string Error, bool IsNetworkError)
{
    public bool IsSuccess => Error.Length == 0;

    /// <summary>The body as JSON, or null when it is empty or not JSON.</summary>
    public JsonNode? Json => CloudJson.TryParse(Text);
}
