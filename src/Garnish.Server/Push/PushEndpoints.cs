/*
 * Registers three POST routes that turn JSON requests into calls on TopicService. Subscribe and
 * unsubscribe share ReadAsync, which takes the user from RequireUser and not from the body; send
 * checks the admin key instead of a user. Map resolves the services once and the handlers capture
 * them.
 */
using System.Security.Cryptography;
using System.Text;
using Garnish.Server.Auth;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Push;

/// <summary>The push routes: subscribe and unsubscribe the caller, and send (with the admin key).</summary>
internal static class PushEndpoints
{
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var topics = app.Services.GetRequiredService<TopicService>();
        var limit = settings.MaxRequestBodyBytes;

        // RequireUser runs before the body is read, so a request it rejects is never parsed.
        async Task<(string UserId, string Topic)> ReadAsync(HttpRequest request)
        {
            var userId = request.RequireUser(tokens);
            var topic = RequestBody.RequiredString(await RequestBody.ReadObjectAsync(request, limit), "topic");
            TopicService.ValidateTopic(topic);
            return (userId, topic);
        }

        app.MapPost("/push/subscribe", async (HttpRequest request) =>
        {
            var (userId, topic) = await ReadAsync(request);
            await topics.SubscribeAsync(userId, topic);
            return Results.Ok(new { topic });
        });

        app.MapPost("/push/unsubscribe", async (HttpRequest request) =>
        {
            var (userId, topic) = await ReadAsync(request);
            await topics.UnsubscribeAsync(userId, topic);
            return Results.Ok(new { topic });
        });

        app.MapPost("/push/send", async (HttpRequest request) =>
        {
            var given = Encoding.UTF8.GetBytes(request.Headers["X-Admin-Key"].ToString());
            // An empty configured key turns sending off: without the length check, a request
            // lacking the header would match it. FixedTimeEquals does not reveal through timing
            // where the bytes differ.
            if (settings.AdminKey.Length == 0 || !CryptographicOperations.FixedTimeEquals(given, Encoding.UTF8.GetBytes(settings.AdminKey)))
                throw ApiException.Forbidden("sending to a topic needs the admin key");
            var body = await RequestBody.ReadObjectAsync(request, limit);
            var topic = RequestBody.RequiredString(body, "topic");
            TopicService.ValidateTopic(topic);
            // An absent "data" is null here and goes out as JSON null.
            return Results.Ok(new { delivered = await topics.SendAsync(topic, body["data"]) });
        });
    }
}
