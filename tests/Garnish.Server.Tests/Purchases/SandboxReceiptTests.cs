/*
 * Obtains receipts from the sandbox purchase route and hands them to the verify route, checking
 * which are accepted and how the rest are refused. A receipt is text in two parts joined by a dot,
 * the first being Base64 text in its URL form, which the forgery test takes apart and rebuilds.
 * Tests share a server through the class fixture, so each signs in new players and works on
 * receipts of its own.
 */
using System.Net;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests.Purchases;

public sealed class SandboxReceiptTests(SharedServers servers) : IClassFixture<SharedServers>
{
    /// <summary>
    /// The valid order behind the good receipts. The tampered case replaces "diamonds_pinch" inside
    /// the receipt, so with another product here it would change nothing and send a genuine
    /// receipt.
    /// </summary>
    private const string Purchase = """{"productId":"garnish.diamonds_pinch","price":"0.99","currencyCode":"USD"}""";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_receipt_is_accepted_once_and_only_for_its_own_player(string engine)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var other = await server.Client.SignInAnonymouslyAsync();
        var issued = await server.Client.PostAsync("purchases/sandbox", Purchase, me.Token);
        var receipt = issued.Json!["receipt"]!.GetValue<string>();
        var body = $$"""{"receipt":"{{receipt}}"}""";

        (await server.Client.PostAsync("purchases/verify", body, other.Token)).AssertRefused(HttpStatusCode.Forbidden);
        // Comes after the other player's refused try, which shows that a 403 does not spend the
        // receipt.
        var verified = await server.Client.PostAsync("purchases/verify", body, me.Token);
        Assert.True(verified.Json!["valid"]!.GetValue<bool>());
        Assert.Equal("garnish.diamonds_pinch", verified.Json!["productId"]!.GetValue<string>());
        Assert.Equal(issued.Json!["transactionId"]!.GetValue<string>(), verified.Json!["transactionId"]!.GetValue<string>());
        (await server.Client.PostAsync("purchases/verify", body, me.Token)).AssertRefused(HttpStatusCode.Conflict);
    }

    /// <summary>
    /// The first two are sent as they stand; the last two name a way of spoiling a real receipt,
    /// chosen in the test's switch.
    /// </summary>
    public static IEnumerable<object?[]> BadReceipts =>
    [
        ["no dot"],
        ["!!!.???"],
        ["tampered"],
        ["resigned"],
    ];

    [Theory, OnSqlite(nameof(BadReceipts)), OnPostgres(nameof(BadReceipts))]
    public async Task A_forged_tampered_or_unreadable_receipt_is_refused(string engine, string kind)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var receipt = (await server.Client.PostAsync("purchases/sandbox", Purchase, me.Token)).Json!["receipt"]!.GetValue<string>();
        var parts = receipt.Split('.');
        // Decodes the first part, swaps the product for another pack and encodes it again without
        // padding. Both names have the same length, so the content changes but its size does not.
        var bigger = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(
            System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Pad(parts[0]))).Replace("diamonds_pinch", "diamonds_vault"))).TrimEnd('=');
        // "tampered" joins the altered first part to the genuine second one; "resigned" keeps the
        // first and overwrites the last four characters of the second. Either mismatch must be
        // refused.
        var bad = kind switch
        {
            "tampered" => bigger + "." + parts[1],
            "resigned" => parts[0] + "." + parts[1][..^4] + "AAAA",
            _ => kind,
        };
        (await server.Client.PostAsync("purchases/verify", $$"""{"receipt":"{{bad}}"}""", me.Token)).AssertRefused(HttpStatusCode.BadRequest);
    }

    /// <summary>
    /// Several rows differ from the valid order in one field, so the refusal can be traced to it:
    /// "DOLLARS" and "JPY" change just the currency, and the vault at 0.99 is a real pack at the
    /// smaller pack's price.
    /// </summary>
    public static IEnumerable<object?[]> BadPurchases =>
    [
        ["""{"productId":"p","price":"-1","currencyCode":"USD"}"""],
        ["""{"productId":"garnish.diamonds_pinch","price":"0.99","currencyCode":"DOLLARS"}"""],
        ["""{"price":"0.99","currencyCode":"USD"}"""],
        // Only the catalog's real-money packs, at their catalog price, in the store's dollars.
        ["""{"productId":"garnish.free_gems","price":"0.99","currencyCode":"USD"}"""],
        ["""{"productId":"garnish.diamonds_vault","price":"0","currencyCode":"USD"}"""],
        ["""{"productId":"garnish.diamonds_vault","price":"0.99","currencyCode":"USD"}"""],
        ["""{"productId":"garnish.diamonds_pinch","price":"0.99","currencyCode":"JPY"}"""],
        ["""{"productId":"garnish.gold_pouch","price":"50","currencyCode":"USD"}"""],
    ];

    [Theory, OnSqlite(nameof(BadPurchases)), OnPostgres(nameof(BadPurchases))]
    public async Task A_purchase_outside_the_catalog_gets_no_receipt(string engine, string body)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        (await server.Client.PostAsync("purchases/sandbox", body, me.Token)).AssertRefused(HttpStatusCode.BadRequest);
        (await server.Client.PostAsync("purchases/sandbox", Purchase)).AssertRefused(HttpStatusCode.Unauthorized);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_receipt_sent_many_times_at_once_is_credited_once(string engine)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var receipt = (await server.Client.PostAsync("purchases/sandbox", Purchase, me.Token)).Json!["receipt"]!.GetValue<string>();
        var body = $$"""{"receipt":"{{receipt}}"}""";

        // The forty posts are started before any is awaited, so they race for the same receipt.
        // One must win with 200, and the other 39 must get a conflict, not a server error.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => server.Client.PostAsync("purchases/verify", body, me.Token)));

        Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => r.AssertRefused(HttpStatusCode.Conflict));
    }

    /// <summary>
    /// Turns URL-safe Base64 back into the form Convert accepts, whose length must be a multiple of
    /// four. Six characters get (4 - 2) % 4 = 2 signs and seven get 1; at eight the outer remainder
    /// turns 4 into 0, so none are added.
    /// </summary>
    private static string Pad(string base64Url)
    {
        var padded = base64Url.Replace('-', '+').Replace('_', '/');
        return padded + new string('=', (4 - padded.Length % 4) % 4);
    }
}
