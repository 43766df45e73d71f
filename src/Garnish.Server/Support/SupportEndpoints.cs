/*
 * Accepts a player's support message over POST and stores it as one row. The handler identifies
 * the caller, reads a size-limited JSON body, checks every field and only then opens the write, so
 * a refused request stores nothing. The message is required; email, language and version may be
 * missing and are then stored as empty text.
 */
using System.Net.Mail;
using System.Text.Json.Nodes;
using Garnish.Server.Auth;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Settings;
using Garnish.Server.Tree;

namespace Garnish.Server.Support;

/// <summary>"/support/messages": a signed-in player's message to the operator, stored with the player, the game's language and version.</summary>
internal static class SupportEndpoints
{
    public const int MaxEmailLength = 254;
    public const int MaxTagLength = 32;

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var store = app.Services.GetRequiredService<SqlStore>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        var keys = app.Services.GetRequiredService<TreeService>().Keys;

        app.MapPost("/support/messages", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var body = await RequestBody.ReadObjectAsync(request, settings.MaxRequestBodyBytes);
            // The emptiness check and the length limit both apply to the trimmed text, which is
            // also what gets stored.
            var message = (RequestBody.RequiredString(body, "message")).Trim();
            if (message.Length == 0)
                throw ApiException.BadRequest("the message is empty");
            if (message.Length > settings.MaxSupportMessageChars)
                throw ApiException.BadRequest($"a message is at most {settings.MaxSupportMessageChars} characters");
            var email = Optional(body, "email").Trim();
            // TryCreate also accepts an address with a display name around it. Comparing the
            // parsed address with the whole input refuses that form, so only a bare address is
            // stored. An empty email skips these checks.
            if (email.Length > 0 && (email.Length > MaxEmailLength || !MailAddress.TryCreate(email, out var address) || address.Address != email))
                throw ApiException.BadRequest("\"email\" is not an e-mail address");
            var language = Tag(body, "language");
            var version = Tag(body, "version");
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await store.WriteAsync(async (c, t) =>
            {
                await Sql.ExecuteAsync(c, t, "INSERT INTO support_messages (id, uid, email, message, language, version, received_ms) VALUES (@id, @u, @e, @m, @l, @v, @ms)",
                    ("@id", keys.Next()), ("@u", userId), ("@e", email), ("@m", message), ("@l", language), ("@v", version), ("@ms", now));
                return true;
            });
            return Results.Ok(new { stored = true });
        });
    }

    /// <summary>
    /// A missing key and a JSON null both read as null here and give empty text; a number, object
    /// or array is refused rather than converted.
    /// </summary>
    private static string Optional(JsonObject body, string key) => body[key] switch
    {
        null => "",
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        _ => throw ApiException.BadRequest($"\"{key}\" must be a string"),
    };

    /// <summary>
    /// The limit counts trimmed characters: 32 pass, 33 are refused rather than cut short.
    /// </summary>
    private static string Tag(JsonObject body, string key)
    {
        var tag = Optional(body, key).Trim();
        return tag.Length <= MaxTagLength ? tag : throw ApiException.BadRequest($"\"{key}\" is at most {MaxTagLength} characters");
    }
}
