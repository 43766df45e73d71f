using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Garnish.Server.Auth;
using Garnish.Server.Catalogs;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Purchases;

/// <summary>
/// Sandbox store receipts. "/purchases/sandbox" issues a signed receipt to the caller for a confirmed sandbox
/// purchase of a store product of the currency pack catalog at its catalog price; "/purchases/verify" accepts
/// a receipt once, for the user it was issued to, before the game credits the pack. Receipts are
/// "payload.signature", both base64url, the payload a JSON object.
/// </summary>
internal static class PurchaseEndpoints
{
    private const string KeyPurpose = "garnish sandbox receipts";

    /// <summary>The sandbox store prices its products in US dollars.</summary>
    public const string StoreCurrency = "USD";

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var store = app.Services.GetRequiredService<SqlStore>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        var products = app.Services.GetRequiredService<GameContent>().StoreProducts;
        // A key of its own, derived from the token key, so a receipt can never pass as a token or the reverse.
        var key = tokens.DeriveKey(KeyPurpose);

        app.MapPost("/purchases/sandbox", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var body = await RequestBody.ReadObjectAsync(request, settings.MaxRequestBodyBytes);
            var productId = RequestBody.RequiredString(body, "productId");
            var price = RequestBody.RequiredString(body, "price");
            var currency = RequestBody.RequiredString(body, "currencyCode");
            if (productId.Length > 128 || !decimal.TryParse(price, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount) || amount < 0 || currency.Length != 3)
                throw ApiException.BadRequest("a product id of at most 128 characters, a price of 0 or more and a three-letter currency code");
            if (!products.TryGetValue(productId, out var catalogPrice))
                throw ApiException.BadRequest($"\"{productId}\" is not a product of the store");
            if (amount != catalogPrice || currency != StoreCurrency)
                throw ApiException.BadRequest($"\"{productId}\" costs {catalogPrice.ToString(CultureInfo.InvariantCulture)} {StoreCurrency}");
            var transactionId = "sandbox-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            var payload = new JsonObject
            {
                ["transactionId"] = transactionId,
                ["userId"] = userId,
                ["productId"] = productId,
                ["price"] = amount.ToString(CultureInfo.InvariantCulture),
                ["currencyCode"] = currency,
                ["issuedMs"] = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            }.ToJsonString();
            var encoded = Base64Url(Encoding.UTF8.GetBytes(payload));
            return Results.Ok(new { receipt = encoded + "." + Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(encoded))), transactionId });
        });

        app.MapPost("/purchases/verify", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var body = await RequestBody.ReadObjectAsync(request, settings.MaxRequestBodyBytes);
            var receipt = Check(RequestBody.RequiredString(body, "receipt"), key);
            if (receipt["userId"]?.GetValue<string>() != userId)
                throw ApiException.Forbidden("the receipt was issued to another player");
            var transactionId = receipt["transactionId"]!.GetValue<string>();
            var productId = receipt["productId"]!.GetValue<string>();
            // The key decides: of several redeems of one receipt at once, one inserts and the others find it there.
            var inserted = await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
                "INSERT INTO purchase_receipts (txid, uid, product, redeemed_ms) VALUES (@t, @u, @p, @ms) ON CONFLICT (txid) DO NOTHING",
                ("@t", transactionId), ("@u", userId), ("@p", productId), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds())));
            return inserted == 1
                ? Results.Ok(new { valid = true, transactionId, productId })
                : throw ApiException.Conflict("the receipt was already redeemed");
        });
    }

    // The payload of a receipt whose signature matches, or a 400.
    private static JsonObject Check(string receipt, byte[] key)
    {
        var parts = receipt.Split('.');
        if (parts.Length != 2)
            throw ApiException.BadRequest("a receipt is payload.signature");
        byte[] signature;
        JsonObject? payload;
        try
        {
            signature = FromBase64Url(parts[1]);
            payload = JsonNode.Parse(FromBase64Url(parts[0])) as JsonObject;
        }
        catch (Exception unreadable) when (unreadable is FormatException or System.Text.Json.JsonException)
        {
            throw ApiException.BadRequest("the receipt cannot be read");
        }
        if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0]))))
            throw ApiException.BadRequest("the receipt's signature does not match");
        if (payload?["transactionId"] is null || payload["productId"] is null)
            throw ApiException.BadRequest("the receipt names no transaction or product");
        return payload;
    }

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(padded + new string('=', (4 - padded.Length % 4) % 4));
    }
}
