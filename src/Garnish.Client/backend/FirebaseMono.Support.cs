using System.Text.Json.Nodes;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono
{
    public const string SupportRoute = "support/messages";

    /// <summary>
    /// Sends the player's message to support; <paramref name="onDone"/> hears "" once the server stored it, or
    /// why not. Not signed in, nothing is sent.
    /// </summary>
    public void SendSupportMessage(string message, string email, string language, string version, Action<string> onDone)
    {
        if (auth is not { CurrentUser: not null } app)
        {
            onDone("not signed in");
            return;
        }
        var body = new JsonObject { ["message"] = message, ["email"] = email, ["language"] = language, ["version"] = version };
        app.Send(HttpMethod.Post, SupportRoute, body.ToJsonString(), reply =>
        {
            if (!reply.IsSuccess)
                Log.Warning($"SendSupportMessage: {reply.Error}");
            onDone(reply.Error);
        });
    }
}
