/*
 * Checks who may read and write which paths of the database tree through the `db/` routes. Each
 * test builds a World, sends a request as one of its actors, and compares the status with the one
 * its row expects. A signed-in user who asks for what is not theirs gets 403, while a request
 * without a token gets 401. Refused writes are also checked against a snapshot of the tree, so
 * that a refusal which still stored something would fail. The last test covers what the owner may
 * do with the same kinds of path.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using System.Text.Json.Nodes;
using Garnish.Server.Tests.Support;
using Garnish.Server.Tree;

namespace Garnish.Server.Tests;

/// <summary>
/// The fixture is one instance for the class, so tests do not each set up servers of their own.
/// They stay apart because every call of WorldAsync signs in new users and works under their ids.
/// </summary>
public sealed class AccessRuleTests(SharedServers servers) : IClassFixture<SharedServers>
{
    private const string Run = "tomato_tower-20300107000000";

    /// <summary>Owner "me" holds a record, an open entry, a closed entry and an entry in a run; "other" is a
    /// second signed-in user and "nobody" sends no token.</summary>
    private sealed record World(TestServer Server, Session Me, Session Other, string EntryId)
    {
        /// <summary>
        /// Only these exact placeholders are replaced, so the braces of a JSON body survive:
        /// `{"userId":"{me}"}` keeps its outer pair. Rows need this because user and entry ids
        /// exist only once the World is built, after the test data is listed.
        /// </summary>
        public string Fill(string template) => template.Replace("{me}", Me.UserId).Replace("{other}", Other.UserId).Replace("{entry}", EntryId);

        /// <summary>
        /// Any name but "me" and "other" gives null, which sends the request without a token. A
        /// misspelt actor in a row would therefore act as "nobody".
        /// </summary>
        public string? TokenOf(string actor) => actor switch { "me" => Me.Token, "other" => Other.Token, _ => null };

        /// <summary>
        /// Reads from the root through the service, since the HTTP route refuses the root to a
        /// player. An empty tree becomes the text "null", so two snapshots can be compared as
        /// strings.
        /// </summary>
        public Task<string> SnapshotAsync() => Server.Host.Services.GetRequiredService<TreeService>().ReadAsync("").ContinueWith(t => t.Result?.ToJsonString() ?? "null");
    }

    /// <summary>
    /// Sets up the records in the order the rules demand: users first, since the paths hold their
    /// ids, then the owner's own data with the owner's token.
    /// </summary>
    private async Task<World> WorldAsync(string engine)
    {
        var server = await servers.GetAsync(engine);
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        var other = await api.SignInAnonymouslyAsync();
        await api.PutAsync($"db/players/{me.UserId}", """{"currency":{"gold":5}}""", me.Token);
        await api.PutAsync($"db/playerOpenEntry/{me.UserId}/e1", """{"scheduleId":"s"}""", me.Token);
        var entry = await Entries.SubmitAsync(api, me, Run);
        var tree = server.Host.Services.GetRequiredService<TreeService>();
        // Written through the service because the route refuses it: a PUT to `playerClosedEntry`
        // is forbidden even to the owner, as a row of RefusedWrites shows.
        await tree.SetAsync($"playerClosedEntry/{me.UserId}/c1", JsonNode.Parse("""{"seen":4,"like":3}"""));
        return new World(server, me, other, entry);
    }

    /// <summary>
    /// Each row holds actor, path and expected status; the engine argument comes from the
    /// attributes on the test. A parent and its child are both listed where a rule could cover one
    /// and miss the other, as with `playerClosedEntry/{me}` and its `c1`.
    /// </summary>
    public static IEnumerable<object?[]> RefusedReads =>
    [
        ["other", "players/{me}", HttpStatusCode.Forbidden],
        ["nobody", "players/{me}", HttpStatusCode.Unauthorized],
        ["other", "players", HttpStatusCode.Forbidden],
        ["other", "playerOpenEntry/{me}", HttpStatusCode.Forbidden],
        ["other", "playerClosedEntry/{me}", HttpStatusCode.Forbidden],
        ["other", "playerClosedEntry/{me}/c1", HttpStatusCode.Forbidden],
        ["nobody", "challengeEntries/" + Run, HttpStatusCode.Unauthorized],
        ["other", "", HttpStatusCode.Forbidden],
        ["other", "secrets/x", HttpStatusCode.Forbidden],
    ];

    [Theory, OnSqlite(nameof(RefusedReads)), OnPostgres(nameof(RefusedReads))]
    public async Task Reads_outside_the_rules_are_refused(string engine, string actor, string path, HttpStatusCode expected)
    {
        var world = await WorldAsync(engine);
        (await world.Server.Client.GetAsync("db/" + world.Fill(path), world.TokenOf(actor))).AssertRefused(expected);
    }

    /// <summary>
    /// Only the status is compared, so a row says who may ask, not what is stored there. "nobody"
    /// stands in the rows that must answer without a sign-in.
    /// </summary>
    public static IEnumerable<object?[]> AllowedReads =>
    [
        ["me", "players/{me}"],
        ["me", "playerClosedEntry/{me}"],
        ["other", "challengeEntries/" + Run],
        ["nobody", "challengeSched"],
        ["nobody", "challengeEntriesBest"],
        ["nobody", "versions"],
        ["nobody", "pushNotification/topicLanguages"],
        ["nobody", "foodItems"],
    ];

    [Theory, OnSqlite(nameof(AllowedReads)), OnPostgres(nameof(AllowedReads))]
    public async Task Reads_the_rules_allow_answer(string engine, string actor, string path)
    {
        var world = await WorldAsync(engine);
        Assert.Equal(HttpStatusCode.OK, (await world.Server.Client.GetAsync("db/" + world.Fill(path), world.TokenOf(actor))).Status);
    }

    /// <summary>
    /// Rows hold actor, method, path, body and status, with null for no body. The POST rows each
    /// break one thing: another user's id, the right id with 50 votes already counted, and no user
    /// id at all. The last row mixes a path in the caller's own record with `versions`; the whole
    /// PATCH must be refused, and the snapshot shows that the permitted half was not applied
    /// either.
    /// </summary>
    public static IEnumerable<object?[]> RefusedWrites =>
    [
        ["other", "PUT", "players/{me}/currency/gold", "999", HttpStatusCode.Forbidden],
        ["nobody", "PUT", "players/{me}/currency/gold", "999", HttpStatusCode.Unauthorized],
        ["other", "DELETE", "players/{me}", null, HttpStatusCode.Forbidden],
        ["other", "PUT", "players", """{"x":1}""", HttpStatusCode.Forbidden],
        ["other", "PUT", "playerOpenEntry/{me}/e1", """{"scheduleId":"z"}""", HttpStatusCode.Forbidden],
        ["me", "PUT", "playerClosedEntry/{me}/c1", """{"seen":9,"like":9}""", HttpStatusCode.Forbidden],
        ["me", "PATCH", "playerClosedEntry/{me}", """{"c1/like":9}""", HttpStatusCode.Forbidden],
        ["other", "DELETE", "playerClosedEntry/{me}/c1", null, HttpStatusCode.Forbidden],
        ["other", "POST", "challengeEntries/" + Run, """{"userId":"{me}","seen":0,"like":0}""", HttpStatusCode.Forbidden],
        ["other", "POST", "challengeEntries/" + Run, """{"userId":"{other}","seen":50,"like":50}""", HttpStatusCode.Forbidden],
        ["other", "POST", "challengeEntries/" + Run, """{"url":"u"}""", HttpStatusCode.Forbidden],
        ["me", "PUT", "challengeEntries/" + Run + "/{entry}", """{"userId":"{me}","seen":0,"like":0}""", HttpStatusCode.Forbidden],
        ["me", "PUT", "challengeEntries/" + Run + "/{entry}/seen", "40", HttpStatusCode.Forbidden],
        ["me", "DELETE", "challengeEntries/" + Run + "/{entry}", null, HttpStatusCode.Forbidden],
        ["other", "PUT", "challengeEntries/" + Run + "/{entry}/timestamp", """{".sv":"timestamp"}""", HttpStatusCode.Forbidden],
        ["me", "PUT", "challengeEntries/" + Run + "/{entry}/timestamp", "\"soon\"", HttpStatusCode.Forbidden],
        ["other", "PUT", "challengeSched/fake", """{"challengeId":"x"}""", HttpStatusCode.Forbidden],
        ["other", "PUT", "challengeEntriesBest/fake", """{"end":1}""", HttpStatusCode.Forbidden],
        ["other", "PUT", "versions", "[]", HttpStatusCode.Forbidden],
        ["other", "PUT", "pushNotification/topicLanguages", "[\"xx\"]", HttpStatusCode.Forbidden],
        ["other", "PUT", "foodItems/egg", "{}", HttpStatusCode.Forbidden],
        ["other", "PUT", "anything/else", "1", HttpStatusCode.Forbidden],
        ["other", "PATCH", "", """{"players/{other}/a":1,"versions":[]}""", HttpStatusCode.Forbidden],
    ];

    [Theory, OnSqlite(nameof(RefusedWrites)), OnPostgres(nameof(RefusedWrites))]
    public async Task Writes_outside_the_rules_are_refused_and_change_nothing(string engine, string actor, string method, string path, string? body, HttpStatusCode expected)
    {
        var world = await WorldAsync(engine);
        // Taken after the setup and over the whole tree, so a stray change at a path other than
        // the requested one is caught too.
        var before = await world.SnapshotAsync();
        var reply = await world.Server.Client.SendAsync(new HttpMethod(method), "db/" + world.Fill(path), body is null ? null : world.Fill(body), world.TokenOf(actor));
        reply.AssertRefused(expected);
        Assert.Equal(before, await world.SnapshotAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_owner_writes_what_the_rules_allow(string engine)
    {
        var world = await WorldAsync(engine);
        var api = world.Server.Client;
        var me = world.Me;
        // The same body at the same path is refused when "other" sends it, and the owner is
        // refused when the value is the text "soon".
        Assert.Equal(HttpStatusCode.NoContent, (await api.PutAsync($"db/challengeEntries/{Run}/{world.EntryId}/timestamp", """{".sv":"timestamp"}""", me.Token)).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await api.PatchAsync($"db/playerOpenEntry/{me.UserId}/e1", """{"timestamp":{".sv":"timestamp"}}""", me.Token)).Status);
        // The owner may delete a closed entry but not rewrite it, so its counts can be dropped and
        // never raised this way.
        Assert.Equal(HttpStatusCode.NoContent, (await api.DeleteAsync($"db/playerClosedEntry/{me.UserId}/c1", me.Token)).Status);
        Assert.Equal("null", (await api.GetAsync($"db/playerClosedEntry/{me.UserId}/c1", me.Token)).Text);
    }
}
