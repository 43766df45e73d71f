/*
 * Gets purchase receipts issued and checked by the game server. Issue and Verify each build a JSON
 * body and hand it to Send, which posts it through the signed-in Firebase app and passes the reply
 * back to a callback. In both, an empty error string means success, so callers test the error's
 * length.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Client.Backend;

namespace Garnish.Client.Economy.Shop;

/// <summary>Receipts from the game server ("purchases/sandbox" and "purchases/verify") as the signed-in player.</summary>
public sealed class ServerPurchaseReceipts : IPurchaseReceipts
{
    public const string IssuePath = "purchases/sandbox";
    public const string VerifyPath = "purchases/verify";

    public void Issue(string productId, decimal price, string isoCurrencyCode, Action<string, string?, string?> onDone)
    {
        // The invariant culture keeps the decimal point whatever the device's language: 4.99 is
        // sent as "4.99", not "4,99".
        var body = new JsonObject
        {
            ["productId"] = productId,
            ["price"] = price.ToString(CultureInfo.InvariantCulture),
            ["currencyCode"] = isoCurrencyCode,
        };
        Send(IssuePath, body, reply =>
        {
            if (!reply.IsSuccess)
            {
                onDone(reply.Error, null, null);
                return;
            }
            var receipt = reply.Json?["receipt"]?.GetValue<string>();
            var transaction = reply.Json?["transactionId"]?.GetValue<string>();
            // A successful reply that lacks a receipt still becomes an error, so an empty error
            // implies a receipt.
            onDone(receipt is null ? "the server answered without a receipt" : "", receipt, transaction);
        });
    }

    public void Verify(string receipt, Action<string> onDone) =>
        Send(VerifyPath, new JsonObject { ["receipt"] = receipt }, reply => onDone(reply.IsSuccess ? "" : reply.Error));

    private static void Send(string path, JsonObject body, Action<BackendReply> onDone)
    {
        // Without a signed-in user nothing is posted; the callback runs at once, before Send
        // returns, with a failed reply.
        if (FirebaseMono.IsBeingDestroyed() || FirebaseMono.Manager?.firebaseApp is not { CurrentUser: not null } app)
        {
            onDone(new BackendReply(0, "", "not signed in to the server", IsNetworkError: true));
            return;
        }
        app.Send(HttpMethod.Post, path, body.ToJsonString(), onDone);
    }
}
