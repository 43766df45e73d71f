/*
 * Reads the mail stored under the current user's id, dropping children that are not JSON objects;
 * an error comes with an empty list.
 */
using System.Text.Json.Nodes;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono : IServerMail
{
    public const string PlayerMailPath = "playerMail";

    /// <inheritdoc />
    public void GetPlayerMail(Action<string, IReadOnlyList<JsonObject>> onDone) =>
        Query(PlayerMailPath + "/" + BackendApp.EscapePath(UserId), (error, json) =>
            onDone(error, error.Length > 0 ? [] : CloudJson.Children(CloudJson.TryParse(json)).Select(c => c.Value).OfType<JsonObject>().ToList()));
}
