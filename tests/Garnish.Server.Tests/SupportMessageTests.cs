/*
 * Posts support messages over HTTP and checks which are stored, which are refused and with what
 * status. Servers come from a class fixture and are not disposed here, so no test may count on an
 * empty table. The storing test therefore looks up its own row in the database, while the refusal
 * tests check only the reply.
 */
using System.Net;
using Garnish.Server.Data;
using Microsoft.Extensions.DependencyInjection;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

public sealed class SupportMessageTests(SharedServers servers) : IClassFixture<SharedServers>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_players_message_is_stored_for_the_operator_with_the_player_language_and_version(string engine)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        // The marker goes into both the message and the LIKE pattern, so the query finds this
        // run's row whatever else the table holds.
        var marker = Guid.NewGuid().ToString("N");
        // The text is sent with two spaces at each end and expected back without them, so the
        // trimming is checked too.
        var reply = await server.Client.PostAsync("support/messages",
            $$"""{"message":"  My plate vanished {{marker}}  ","email":"chef@example.org","language":"fr","version":"12"}""", me.Token);
        Assert.True(reply.Json!["stored"]!.GetValue<bool>());

        var store = server.Host.Services.GetRequiredService<SqlStore>();
        var rows = await store.ReadAsync(c => Sql.ListAsync(c, null,
            "SELECT uid, email, message, language, version FROM support_messages WHERE message LIKE @m",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)), ("@m", "%" + marker + "%")));
        Assert.Equal([(me.UserId, "chef@example.org", "My plate vanished " + marker, "fr", "12")], rows);
    }

    public static IEnumerable<object?[]> BadMessages =>
    [
        ["""{"message":"   "}""", HttpStatusCode.BadRequest],
        ["""{"email":"a@b.org"}""", HttpStatusCode.BadRequest],
        ["""{"message":42}""", HttpStatusCode.BadRequest],
        ["""{"message":"hi","email":"not an address"}""", HttpStatusCode.BadRequest],
        ["""{"message":"hi","email":"Chef <a@b.org>"}""", HttpStatusCode.BadRequest],
        ["""{"message":"hi","version":"vvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvvv"}""", HttpStatusCode.BadRequest],
        ["""{"message":"huge"}""", HttpStatusCode.BadRequest],
    ];

    [Theory, OnSqlite(nameof(BadMessages)), OnPostgres(nameof(BadMessages))]
    public async Task Empty_huge_or_malformed_messages_are_refused(string engine, string body, HttpStatusCode expected)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        // The row holding "huge" is swapped for a message of 4001 letters, so it is refused for
        // its length; the other rows go out as written.
        if (body.Contains("\"huge\"", StringComparison.Ordinal))
            body = $$"""{"message":"{{new string('a', 4001)}}"}""";
        (await server.Client.PostAsync("support/messages", body, me.Token)).AssertRefused(expected);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_message_without_a_signed_in_player_is_refused(string engine)
    {
        // The body is well formed and no token is passed, so the missing player alone must give
        // 401.
        var server = await servers.GetAsync(engine);
        (await server.Client.PostAsync("support/messages", """{"message":"hello"}""")).AssertRefused(HttpStatusCode.Unauthorized);
    }
}
