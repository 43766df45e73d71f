/*
 * Handles the client's POST to "/analytics". The caller is identified and the body read, Validate
 * turns the events into pairs of name and JSON text, and one write transaction stores the rows and
 * hands the same list to AnalyticsRollup. Validation ends before the transaction opens, so one bad
 * event refuses the whole batch with nothing stored. Map looks up its services once, and the
 * handler keeps them for later requests.
 */
using System.Text.Json.Nodes;
using Garnish.Server.Auth;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Analytics;

/// <summary>"/analytics": stores the client's events, one row each with its parameters as JSON text, and adds
/// them up for the console (<see cref="AnalyticsRollup"/>).</summary>
internal static class AnalyticsEndpoints
{
    public const int MaxEventsPerRequest = 100;
    public const int MaxParametersLength = 16 * 1024;

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var store = app.Services.GetRequiredService<SqlStore>();
        var clock = app.Services.GetRequiredService<TimeProvider>();

        app.MapPost("/analytics", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var body = await RequestBody.ReadObjectAsync(request, settings.MaxRequestBodyBytes);
            // A body without an "events" array is itself taken as one event, so {"name":"x"} gives
            // a list of one. An empty array gives zero events and is refused below.
            var events = body["events"] is JsonArray list ? list.ToList() : [body];
            if (events.Count is 0 or > MaxEventsPerRequest)
                throw ApiException.BadRequest($"1 to {MaxEventsPerRequest} events per request");
            var rows = events.Select(Validate).ToList();
            // One clock reading serves the whole batch, so its rows and the rollup agree on the
            // day even around midnight.
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await store.WriteAsync(async (c, t) =>
            {
                foreach (var (name, parameters) in rows)
                    await Sql.ExecuteAsync(c, t, "INSERT INTO analytics_events (uid, name, params, received_ms) VALUES (@u, @n, @p, @ms)",
                        ("@u", userId), ("@n", name), ("@p", parameters), ("@ms", now));
                await AnalyticsRollup.AddAsync(c, t, store.Dialect, userId, rows, now);
                return true;
            });
            return Results.Ok(new { stored = rows.Count });
        });
    }

    private static (string Name, string Parameters) Validate(JsonNode? item)
    {
        if (item is not JsonObject analyticsEvent)
            throw ApiException.BadRequest("an event is a JSON object");
        var name = RequestBody.RequiredString(analyticsEvent, "name");
        if (name.Length > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw ApiException.BadRequest("an event name is 1 to 64 letters, digits or _");
        // A missing "params" and a JSON null both arrive as null and become "{}". The length
        // checked below is that of the re-serialized text in characters, not of the bytes the
        // client sent.
        var parameters = analyticsEvent["params"] switch
        {
            null => "{}",
            JsonObject values => values.ToJsonString(),
            _ => throw ApiException.BadRequest("\"params\" must be an object"),
        };
        return parameters.Length <= MaxParametersLength ? (name, parameters) : throw ApiException.BadRequest("event parameters too long");
    }
}
