/*
 * Drives the invite routes over HTTP and checks both the answer to a redeem and the count it
 * leaves with the code's owner. Three helpers wrap the routes for fetching a code, redeeming it
 * and reading the count. The server comes from a fixture that the class's tests share, so the
 * tests that count sign in fresh anonymous players and assert on those players' numbers alone.
 */
using System.Net;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

/// <summary>Invite codes and referrals as a hostile client sees them: the server alone writes who referred whom.</summary>
public sealed class InviteTests(SharedServers servers) : IClassFixture<SharedServers>
{
    /// <summary>
    /// Checks the status first, so that a refusal fails as a wrong status and not as a missing
    /// property.
    /// </summary>
    private static async Task<string> CodeAsync(TestServer server, string token)
    {
        var reply = await server.Client.GetAsync("invites/code", token);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return reply.Json!["code"]!.GetValue<string>();
    }

    private static async Task<int> ReferredAsync(TestServer server, string token) =>
        (await server.Client.GetAsync("invites/referred", token)).Json!["count"]!.GetValue<int>();

    /// <summary>
    /// The code is pasted into the JSON unescaped, so it must hold no quote or backslash. The
    /// malformed cases post their own bodies instead.
    /// </summary>
    private static Task<Reply> RedeemAsync(TestServer server, string code, string token) =>
        server.Client.PostAsync("invites/redeem", $$"""{"code":"{{code}}"}""", token);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_friend_redeeming_a_code_raises_its_owners_referred_count_once(string engine)
    {
        var server = await servers.GetAsync(engine);
        var a = await server.Client.SignInAnonymouslyAsync();
        var b = await server.Client.SignInAnonymouslyAsync();
        var c = await server.Client.SignInAnonymouslyAsync();
        var code = await CodeAsync(server, a.Token);
        // Asking again must give the same code, or one already handed to a friend would stop
        // matching.
        Assert.Equal(code, await CodeAsync(server, a.Token));
        Assert.Equal(0, await ReferredAsync(server, a.Token));

        // Typed by hand: lower case, with a dash in the middle.
        var typed = code[..4].ToLowerInvariant() + "-" + code[4..];
        // Just the first half is lowered: a code "ABCDEFGH" is sent as "abcd-EFGH", so mixed case
        // and the dash are tried together.
        Assert.True((await RedeemAsync(server, typed, b.Token)).Json!["redeemed"]!.GetValue<bool>());
        (await RedeemAsync(server, code, b.Token)).AssertRefused(HttpStatusCode.Conflict);
        Assert.True((await RedeemAsync(server, code, c.Token)).Json!["redeemed"]!.GetValue<bool>());

        // Three redeems were sent, but b's second was refused, so b and c make two.
        Assert.Equal(2, await ReferredAsync(server, a.Token));
        Assert.Equal(0, await ReferredAsync(server, b.Token));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_cannot_redeem_their_own_code_nor_a_second_one(string engine)
    {
        var server = await servers.GetAsync(engine);
        var a = await server.Client.SignInAnonymouslyAsync();
        var b = await server.Client.SignInAnonymouslyAsync();
        var d = await server.Client.SignInAnonymouslyAsync();
        var codeA = await CodeAsync(server, a.Token);
        var codeB = await CodeAsync(server, b.Token);

        (await RedeemAsync(server, codeA, a.Token)).AssertRefused(HttpStatusCode.Conflict);
        // Player d succeeds after the owner's refused try, which shows that the refusal did not
        // use the code up.
        Assert.True((await RedeemAsync(server, codeA, d.Token)).Json!["redeemed"]!.GetValue<bool>());
        (await RedeemAsync(server, codeB, d.Token)).AssertRefused(HttpStatusCode.Conflict);

        Assert.Equal(1, await ReferredAsync(server, a.Token));
        Assert.Equal(0, await ReferredAsync(server, b.Token));
    }

    /// <summary>
    /// The first row has the right form but was issued to nobody, hence 404; the rest fail on form,
    /// hence 400. "ABCD0OIL" is as long as "ZZZZZZZZ", so it is refused for its characters and not
    /// its length.
    /// </summary>
    public static IEnumerable<object?[]> BadRedeems =>
    [
        ["""{"code":"ZZZZZZZZ"}""", HttpStatusCode.NotFound],
        ["""{"code":"short"}""", HttpStatusCode.BadRequest],
        ["""{"code":"ABCD0OIL"}""", HttpStatusCode.BadRequest],
        ["""{"code":"' OR 1=1 --"}""", HttpStatusCode.BadRequest],
        ["""{"code":42}""", HttpStatusCode.BadRequest],
        ["""{}""", HttpStatusCode.BadRequest],
        ["""not json""", HttpStatusCode.BadRequest],
    ];

    [Theory, OnSqlite(nameof(BadRedeems)), OnPostgres(nameof(BadRedeems))]
    public async Task Unknown_or_malformed_codes_are_refused_and_nothing_is_recorded(string engine, string body, HttpStatusCode expected)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        (await server.Client.PostAsync("invites/redeem", body, me.Token)).AssertRefused(expected);
        // The player can still redeem a real code afterwards.
        var friend = await server.Client.SignInAnonymouslyAsync();
        // Success here is the proof that nothing was recorded: had the bad redeem left a referral,
        // this one would be a second and meet a conflict.
        Assert.True((await RedeemAsync(server, await CodeAsync(server, friend.Token), me.Token)).Json!["redeemed"]!.GetValue<bool>());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Invites_need_a_signed_in_player(string engine)
    {
        // No token is passed to the three calls. The redeem must answer 401, not 400 or 404, so
        // the sign-in check comes before any verdict on the code.
        var server = await servers.GetAsync(engine);
        (await server.Client.GetAsync("invites/code")).AssertRefused(HttpStatusCode.Unauthorized);
        (await server.Client.GetAsync("invites/referred")).AssertRefused(HttpStatusCode.Unauthorized);
        (await server.Client.PostAsync("invites/redeem", """{"code":"ABCDEFGH"}""")).AssertRefused(HttpStatusCode.Unauthorized);
    }
}
