/*
 * Turns each event into a JSON body with a name and optional params, and posts it with the
 * player's token. The public methods only shape the parameters; Send then checks the name, the
 * server address and the backend in turn, asks for a token and posts. Nothing is queued, so an
 * event logged before the backend is ready is lost.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Services.Web;

namespace Garnish.Client.Analytics;

/// <summary>
/// Sends events to the hosted backend's analytics endpoint ("POST analytics" on the server of this run) as
/// the signed-in player. Failures are logged and the event is dropped; nothing is retried or thrown.
/// </summary>
public sealed class FirebaseAnalyticsProvider : IAnalyticsProvider
{
    public const string Route = "analytics";

    // The order the purchase parameters are sent in, each only when present.
    private static readonly string[] PurchaseKeys = ["type", "currencyCode", "price", "transactionId", "playTime", "previousUI", "receiptId"];
    /// <summary>
    /// Purchase values under these keys go out as JSON numbers, the other purchase keys as text.
    /// </summary>
    private static readonly HashSet<string> DoubleKeys = ["price", "playTime"];

    /// <summary>
    /// Nothing to prepare, since Send looks up the world, address and backend for each event.
    /// </summary>
    public void Init()
    {
    }

    public void LogEvent(string eventName) => Send(eventName, null);

    public void LogEvent(string eventName, string paramName, int intValue) =>
        Send(eventName, new JsonObject { [paramName] = (long)intValue });

    public void LogEvent(string eventName, string paramName, float floatValue) =>
        Send(eventName, new JsonObject { [paramName] = (double)floatValue });

    /// <summary>One parameter per entry in map order: float as double, int32 as 64-bit integer, anything else as its text.</summary>
    public void LogEvent(string eventName, Dictionary<string, object> param)
    {
        var parameters = new JsonObject();
        foreach (var (key, value) in param)
        {
            // A double, long or bool falls to the last case and is sent as a string: 2.5 held as a
            // double becomes "2.5", and null becomes an empty string.
            parameters[key] = value switch
            {
                float number => JsonValue.Create((double)number),
                int number => JsonValue.Create((long)number),
                _ => JsonValue.Create(AnalyticsText.Of(value)),
            };
        }
        Send(eventName, parameters);
    }

    public void LogPurchase(string eventName, Dictionary<string, object> param)
    {
        var parameters = new JsonObject();
        foreach (var key in PurchaseKeys)
        {
            // Keys outside PurchaseKeys are never looked up, so extra entries in the map are not
            // sent.
            if (!param.TryGetValue(key, out var value))
                continue;
            parameters[key] = DoubleKeys.Contains(key) ? JsonValue.Create(AsDouble(value)) : JsonValue.Create(AnalyticsText.Of(value));
        }
        Send(eventName, parameters);
    }

    /// <summary>
    /// A time span needs its own case: 90 seconds gives 90, while its text "00:01:30" would not
    /// parse and would give 0. Text such as "4.99" parses in the invariant culture; "1,299.00"
    /// gives 0 because this number style allows no thousands separators.
    /// </summary>
    private static double AsDouble(object value) => value switch
    {
        float number => number,
        double number => number,
        int number => number,
        TimeSpan span => span.TotalSeconds,
        _ => double.TryParse(AnalyticsText.Of(value), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : 0,
    };

    private static void Send(string eventName, JsonObject? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Warning("[FirebaseAnalytics] an event without a name is not sent");
            return;
        }
        var world = World.Current;
        // The pattern fails alike for no world, no registered endpoints and endpoints that are not
        // ready.
        if (world?.GetService<BackendEndpoints>() is not { IsReady: true } endpoints)
        {
            Log.Warning($"[FirebaseAnalytics] {eventName} not sent: no backend address in this run yet");
            return;
        }
        // During teardown the backend counts as absent, and the manager collection is not asked
        // for it.
        var backend = FirebaseMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<FirebaseMono>()?.auth;
        if (backend is null)
        {
            Log.Warning($"[FirebaseAnalytics] {eventName} not sent: the backend has not started");
            return;
        }
        var body = new JsonObject { ["name"] = eventName };
        if (parameters is not null)
            body["params"] = parameters;
        var json = body.ToJsonString();
        // Standard URI joining replaces whatever follows the last slash of the base path: /api/
        // leads to /api/analytics, but /api leads to /analytics.
        var url = new Uri(endpoints.ServerUrl, Route).ToString();
        // Body and address are fixed before the token is requested, so the callback sends the
        // event as it was logged.
        backend.WithFreshToken(token =>
        {
            if (token is null)
            {
                Log.Warning($"[FirebaseAnalytics] {eventName} not sent: not signed in");
                return;
            }
            WebRequest.Post(url, json).WithHeader("Authorization", "Bearer " + token).Send(world.MainThread, response =>
            {
                if (response.IsSuccess)
                    Log.Info($"[FirebaseAnalytics] {eventName} stored");
                else
                    Log.Warning($"[FirebaseAnalytics] {eventName} not sent: {response.Error}");
            });
        });
    }
}
