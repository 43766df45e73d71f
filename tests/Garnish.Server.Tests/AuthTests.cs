/*
 * Checks how players get, renew and lose access. An anonymous sign-in gives a Session with a user
 * id, an access token and a refresh token. An account takes a longer path: its credential is
 * exchanged for a code at `auth/accounts/code`, and the code is spent on `auth/link`, which ties
 * the account to the current user, or on `auth/signin`, which returns the tied user. Each test
 * starts its own server, so account names and clock changes do not leak between tests.
 */
using System.Net;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

public sealed class AuthTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Anonymous_token_opens_own_record_until_it_expires_and_refresh_buys_a_new_one(string engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s.TokenLifetimeMinutes = 10);
        var api = server.Client;
        var session = await api.SignInAnonymouslyAsync();
        Assert.Equal(HttpStatusCode.NoContent, (await api.PutAsync($"db/players/{session.UserId}/tutorial", "1", session.Token)).Status);

        // Eleven minutes is just past the ten set above, and moving the server's clock avoids a
        // real wait.
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        (await api.GetAsync($"db/players/{session.UserId}", session.Token)).AssertRefused(HttpStatusCode.Unauthorized);
        // A refresh token is not an access token, and an access token does not refresh.
        (await api.GetAsync($"db/players/{session.UserId}", session.RefreshToken)).AssertRefused(HttpStatusCode.Unauthorized);
        (await api.PostAsync("auth/refresh", $$"""{"refreshToken":"{{session.Token}}"}""")).AssertRefused(HttpStatusCode.Unauthorized);

        // The refresh works although the access token has expired, so the refresh token must
        // outlive it. Getting the same user id back and reading the "1" stored earlier shows that
        // the player keeps the record.
        var refreshed = Session.From((await api.PostAsync("auth/refresh", $$"""{"refreshToken":"{{session.RefreshToken}}"}""")).Json!);
        Assert.Equal(session.UserId, refreshed.UserId);
        Assert.Equal("1", (await api.GetAsync($"db/players/{session.UserId}/tutorial", refreshed.Token)).Text);
    }

    /// <summary>
    /// The first has no parts at all, the second has five parts and names the very user whose
    /// record is requested, and the third leaves the second part empty.
    /// </summary>
    public static IEnumerable<object?[]> TamperedTokens =>
    [
        ["garbage"],
        ["v1.someone.a.99999999999.AAAA"],
        ["v1..a.1.x"],
    ];

    [Theory, OnSqlite(nameof(TamperedTokens))]
    public async Task Forged_or_malformed_tokens_are_refused(string engine, string token)
    {
        await using var server = await TestServer.StartAsync(engine);
        (await server.Client.GetAsync("db/players/someone", token)).AssertRefused(HttpStatusCode.Unauthorized);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_token_for_one_user_cannot_be_turned_into_another_users(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var session = await server.Client.SignInAnonymouslyAsync();
        var other = await server.Client.SignInAnonymouslyAsync();
        // Relies on the user id standing as plain text inside the token. Were it not there,
        // Replace would return the token unchanged, and a valid token on another user's record
        // gives 403, not the 401 expected here, so the test cannot pass by accident.
        var forged = session.Token.Replace(session.UserId, other.UserId);
        (await server.Client.GetAsync($"db/players/{other.UserId}", forged)).AssertRefused(HttpStatusCode.Unauthorized);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Account_credential_restores_the_first_devices_user_on_a_second_device(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        // Sent unchanged both to create the account and to ask for codes. Creating it a second
        // time must conflict.
        const string credential = """{"name":"chef_anna","password":"correct horse"}""";
        Assert.Equal(HttpStatusCode.Created, (await api.PostAsync("auth/accounts", credential)).Status);
        (await api.PostAsync("auth/accounts", credential)).AssertRefused(HttpStatusCode.Conflict);

        // First device: anonymous user, saves a record, links the credential.
        var first = await api.SignInAnonymouslyAsync();
        await api.PutAsync($"db/players/{first.UserId}", """{"currency":{"gold":120}}""", first.Token);
        // A code works once: the first link succeeds and the same code is then refused with 401.
        // That is why each step below asks for a new one.
        var code = (await api.PostAsync("auth/accounts/code", credential)).Json!["code"]!.GetValue<string>();
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync("auth/link", $$"""{"code":"{{code}}"}""", first.Token)).Status);
        (await api.PostAsync("auth/link", $$"""{"code":"{{code}}"}""", first.Token)).AssertRefused(HttpStatusCode.Unauthorized);

        // Second device: its own anonymous user cannot take the credential, but signing in with it gives the first user.
        var second = await api.SignInAnonymouslyAsync();
        // With the spent code the answer would be 401 and would hide the 409 that this step is
        // about.
        var linkCode = (await api.PostAsync("auth/accounts/code", credential)).Json!["code"]!.GetValue<string>();
        (await api.PostAsync("auth/link", $$"""{"code":"{{linkCode}}"}""", second.Token)).AssertRefused(HttpStatusCode.Conflict);
        // A code of its own, so the sign-in does not depend on whether the refused link used up
        // the previous one.
        var signInCode = (await api.PostAsync("auth/accounts/code", credential)).Json!["code"]!.GetValue<string>();
        // No access token is sent: the code alone decides which user comes back.
        var restored = Session.From((await api.PostAsync("auth/signin", $$"""{"code":"{{signInCode}}"}""")).Json!);
        Assert.Equal(first.UserId, restored.UserId);
        Assert.Equal(120, (await api.GetAsync($"db/players/{restored.UserId}/currency/gold", restored.Token)).Json!.GetValue<int>());
        (await api.PostAsync("auth/signin", $$"""{"code":"{{signInCode}}"}""")).AssertRefused(HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// A wrong password and an unknown name get the same 401, so the status does not tell which
    /// names exist. Bodies of the wrong shape, with the password missing or an array in place of an
    /// object, get 400.
    /// </summary>
    public static IEnumerable<object?[]> BadCredentials =>
    [
        ["""{"name":"chef_anna","password":"wrong password"}""", HttpStatusCode.Unauthorized],
        ["""{"name":"nobody_here","password":"correct horse"}""", HttpStatusCode.Unauthorized],
        ["""{"name":"chef_anna"}""", HttpStatusCode.BadRequest],
        ["""[1,2]""", HttpStatusCode.BadRequest],
    ];

    [Theory, OnSqlite(nameof(BadCredentials))]
    public async Task Wrong_credentials_get_no_code(string engine, string body, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(engine);
        // The account has to exist first, or the wrong-password row would only repeat the
        // unknown-name one.
        await server.Client.PostAsync("auth/accounts", """{"name":"chef_anna","password":"correct horse"}""");
        (await server.Client.PostAsync("auth/accounts/code", body)).AssertRefused(expected);
    }

    [Theory, OnSqlite]
    public async Task An_account_never_linked_signs_in_as_a_new_user_and_stays_with_it(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        const string credential = """{"name":"chef_ben","password":"long enough"}""";
        await api.PostAsync("auth/accounts", credential);
        // Goes through both steps on every call, because a code cannot be used twice.
        async Task<string> SignInAsync()
        {
            var code = (await api.PostAsync("auth/accounts/code", credential)).Json!["code"]!.GetValue<string>();
            return Session.From((await api.PostAsync("auth/signin", $$"""{"code":"{{code}}"}""")).Json!).UserId;
        }
        // Arguments are evaluated from left to right, so the first sign-in finishes before the
        // second starts. The first gives the account its user, and the second must find that user
        // again.
        Assert.Equal(await SignInAsync(), await SignInAsync());
    }

    [Theory, OnSqlite]
    public async Task Generated_signing_key_is_kept_in_the_data_folder_so_tokens_survive_a_restart(string engine)
    {
        var server = await TestServer.StartAsync(engine);
        var session = await server.Client.SignInAnonymouslyAsync();
        await server.Client.PutAsync($"db/players/{session.UserId}/tutorial", "2", session.Token);
        // The test supplies no key, so this file is the one the server wrote for itself.
        Assert.True(File.Exists(Path.Combine(server.Folder, "token-signing.key")));

        await using var restarted = await server.RestartAsync(engine);
        // Uses the token issued before the restart, without signing in again. It passes only if
        // the restarted server accepts the old signature and still has the stored "2".
        Assert.Equal("2", (await restarted.Client.GetAsync($"db/players/{session.UserId}/tutorial", session.Token)).Text);
    }
}
