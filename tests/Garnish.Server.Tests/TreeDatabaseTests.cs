/*
 * Exercises the JSON tree from its HTTP interface down to the stored rows: writes, multi-path
 * updates, counts, pushed keys, ordered queries and live listeners. Each test starts its own
 * server and disposes it at the end, so cases share no data and may move the clock. Most act as an
 * anonymous player who writes below their own id and reads the result back; the bulk and count
 * tests call TreeService directly. Reads return members in a fixed key order, which lets many
 * tests compare whole JSON texts.
 */
using System.Net;
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Tests.Support;
using Garnish.Server.Tree;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests;

public sealed class TreeDatabaseTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Set_update_timestamp_and_remove_round_trip_through_the_rows(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        var record = $"db/players/{me.UserId}";

        // 9007199254740993 is 2^53 + 1, which a double cannot hold: passing through one would give
        // ...992, so this value shows that large integers stay exact.
        await api.PutAsync(record, """{"currency":{"gold":120,"diamond":5},"inventory":[{"itemId":"egg","quantity":2},{"itemId":"leek","quantity":1}],"big":9007199254740993,"ratio":0.25,"on":true,"name":"Änna \"A\""}""", me.Token);
        var read = (await api.GetAsync(record, me.Token)).Json!.AsObject();
        Assert.Equal(120, read["currency"]!["gold"]!.GetValue<long>());
        Assert.Equal(2, read["inventory"]!.AsArray().Count);
        Assert.Equal("leek", read["inventory"]![1]!["itemId"]!.GetValue<string>());
        Assert.Equal(9007199254740993L, read["big"]!.GetValue<long>());
        Assert.Equal(0.25, read["ratio"]!.GetValue<double>());
        Assert.Equal("Änna \"A\"", read["name"]!.GetValue<string>());

        // Multi-path update: deep paths change, siblings stay; a server timestamp becomes the server's time.
        Assert.Equal(HttpStatusCode.NoContent, (await api.PatchAsync(record, """{"currency/gold":7,"lastPlayed":{".sv":"timestamp"},"on":null}""", me.Token)).Status);
        // Only the named paths may differ now: gold goes from 120 to 7 while diamond, its sibling
        // in the same object, stays 5.
        read = (await api.GetAsync(record, me.Token)).Json!.AsObject();
        Assert.Equal(7, read["currency"]!["gold"]!.GetValue<long>());
        Assert.Equal(5, read["currency"]!["diamond"]!.GetValue<long>());
        // Exact equality works because the test's clock moves only by hand, so the time of the
        // write is still the time now.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), read["lastPlayed"]!.GetValue<long>());
        // A null in an update removes the member rather than storing a null.
        Assert.False(read.ContainsKey("on"));

        // A scalar replaced by an object below it, and back.
        await api.PutAsync(record + "/name/first", "\"A\"", me.Token);
        Assert.Equal("""{"first":"A"}""", (await api.GetAsync(record + "/name", me.Token)).Text);
        await api.PutAsync(record + "/name", "\"B\"", me.Token);
        Assert.Equal("\"B\"", (await api.GetAsync(record + "/name", me.Token)).Text);

        Assert.Equal(HttpStatusCode.NoContent, (await api.DeleteAsync(record, me.Token)).Status);
        // A node that does not exist reads as the text null, which other tests here use to show
        // that nothing was written.
        Assert.Equal("null", (await api.GetAsync(record, me.Token)).Text);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_record_of_more_leaves_than_one_insert_holds_reads_back_whole(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var record = $"db/players/{me.UserId}";
        // 700 leaves of every kind (members in the order the tree reads them back), numbers whose text and value
        // must both survive (the last digit of a double).
        var value = new JsonObject();
        // 175 objects of four members make the 700 leaves. Three-digit keys sort as text in the
        // order of their numbers (k009 before k010), without which the text comparison below would
        // fail.
        for (var i = 0; i < 175; i++)
            value[$"k{i:D3}"] = new JsonObject { ["b"] = i % 2 == 0, ["n"] = 0.1 * i + 1e-13, ["t"] = $"text {i}", ["w"] = 9007199254740000L + i };
        var text = value.ToJsonString();
        Assert.Equal(HttpStatusCode.NoContent, (await server.Client.PutAsync(record, text, me.Token)).Status);
        Assert.Equal(text, (await server.Client.GetAsync(record, me.Token)).Text);
        // n grows with i, so k174 holds the greatest one and must be the child that limitToLast=1
        // keeps. The expected value repeats the same arithmetic, so the comparison covers the last
        // bit.
        Assert.Equal(0.1 * 174 + 1e-13, (await server.Client.GetAsync($"db/players/{me.UserId}?orderBy=n&limitToLast=1", me.Token)).Json!["k174"]!["n"]!.GetValue<double>());
    }

    // Records as stored, the counts added (seen 2, like 1) with or without the entry mark, and the record after.
    public static IEnumerable<object?[]> Counts =>
    [
        ["""{"a":"x","like":0,"seen":1.5,"userId":"u","z":[1,2]}""", true, """{"a":"x","like":1,"seen":3,"userId":"u","z":[1,2]}"""],
        ["""{"seen":1,"userId":"u"}""", true, """{"like":1,"seen":3,"userId":"u"}"""],
        ["""{"like":"many","seen":{"n":1},"userId":"u"}""", false, """{"like":1,"seen":2,"userId":"u"}"""],
        ["""{"like":0,"seen":0,"url":"gone"}""", true, """{"like":0,"seen":0,"url":"gone"}"""],
        ["""{"like":0,"seen":0,"url":"gone"}""", false, """{"like":1,"seen":2,"url":"gone"}"""],
    ];

    /// <summary>
    /// A count that is missing or not a number starts from 0, so "many" becomes 1, and a fraction
    /// is dropped: 1.5 plus 2 reads 3. With the mark asked for, a record that has no "userId" stays
    /// untouched; without it the same record is counted, as the last two rows show.
    /// </summary>
    [Theory, OnSqlite(nameof(Counts)), OnPostgres(nameof(Counts))]
    public async Task Counts_add_to_a_record_and_leave_it_as_it_reads_back(string engine, string stored, bool marked, string expected)
    {
        await using var server = await TestServer.StartAsync(engine);
        var tree = server.Host.Services.GetRequiredService<TreeService>();
        const string entry = "playerClosedEntry/u/e1";
        await tree.SetAsync(entry, JsonNode.Parse(stored));
        await tree.TransactAsync(async (c, t) =>
        {
            // Both counts belong to the same record and go in one call; the last argument names
            // the member that must be present, or is null to add without that condition.
            await TreeRepository.IncrementAsync(c, t, tree.Dialect, [(entry + "/like", 1), (entry + "/seen", 2)], marked ? "userId" : null);
            return 0;
        }, _ => []);
        Assert.Equal(expected, (await tree.ReadAsync(entry))!.ToJsonString());
        // The whole record sits in one row under its path. Its stored text is compared as well,
        // because a read alone would not show a row whose text differs from what is read back.
        var row = await server.Host.Services.GetRequiredService<SqlStore>().ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT value FROM records WHERE path = @p", ("@p", entry)));
        Assert.Equal(expected, row);
    }

    /// <summary>
    /// True marks an update in which one path equals another or lies above it, so the result would
    /// depend on the order of writing. In text order a space and "!" come before "/", giving "a",
    /// "a b", "a!", "a/c": comparing only neighbours in a sorted list would miss that "a" covers
    /// "a/c".
    /// </summary>
    public static IEnumerable<object?[]> UpdatePaths =>
    [
        ["""{"a":{"b":1},"a/b":2}""", true],
        // Keys that sort between a path and the paths below it ("a b" and "a!" come after "a" and before "a/c").
        ["""{"a":1,"a b":2,"a/c":3}""", true],
        ["""{"a b":1,"a!":2,"a/c/d":3,"a":4}""", true],
        ["""{"x/y/z":1,"q":2,"x/y":3}""", true],
        ["""{"a":1,"ab":2,"a b":3,"a!/c":4,"b/a":5}""", false],
    ];

    [Theory, OnSqlite(nameof(UpdatePaths))]
    public async Task Overlapping_update_paths_are_refused_and_write_nothing(string engine, string update, bool overlap)
    {
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var record = $"db/players/{me.UserId}";
        var reply = await server.Client.PatchAsync(record, update, me.Token);
        if (overlap)
        {
            reply.AssertRefused(HttpStatusCode.BadRequest);
            // One overlap refuses the whole update: members that clash with nothing, such as "q",
            // must not be stored either.
            Assert.Equal("null", (await server.Client.GetAsync(record, me.Token)).Text);
        }
        else
        {
            Assert.Equal(HttpStatusCode.NoContent, reply.Status);
            // The members come back in ordinal order, not the order sent, and "a!/c" and "b/a"
            // have become nested objects.
            Assert.Equal("""{"a":1,"a b":3,"a!":{"c":4},"ab":2,"b":{"a":5}}""", (await server.Client.GetAsync(record, me.Token)).Text);
        }
    }

    // Each record written locks itself and every node above it: 3,000 records of 1,000 players take 4,002 locks.
    [Theory, OnSqlite, OnPostgres]
    public async Task One_write_of_thousands_of_records_in_many_players_succeeds_whole(string engine)
    {
        // The locks add up as 3,000 records, 1,000 players, "playerOpenEntry" and the root.
        await using var server = await TestServer.StartAsync(engine);
        var tree = server.Host.Services.GetRequiredService<TreeService>();
        // i % 1000 deals the records out to the players in turn, three each: u0999 gets 999, 1999
        // and 2999.
        var writes = Enumerable.Range(0, 3000).Select(i => ($"playerOpenEntry/u{i % 1000:D4}/e{i:D4}", (JsonNode?)new JsonObject { ["n"] = i })).ToList();

        // All the records go in one call, so a limit on locks or statement size would show here,
        // where a loop of single writes would not meet it.
        await tree.WriteAsync(writes);

        var player = (await tree.ReadAsync("playerOpenEntry/u0999"))!.AsObject();
        Assert.Equal(["e0999", "e1999", "e2999"], player.Select(m => m.Key));
        Assert.Equal(2999, player["e2999"]!["n"]!.GetValue<int>());
        Assert.Equal(1000, (await tree.ReadAsync("playerOpenEntry"))!.AsObject().Count);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Writes_of_one_path_sent_at_once_all_succeed_and_one_of_them_stays(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var path = $"db/players/{me.UserId}/progress";

        // Each of the 24 bodies carries its number twice, at "step" and one level down at "of/n",
        // so that a mixture of two writes can be recognised.
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => server.Client.PutAsync(path, new JsonObject { ["step"] = i, ["of"] = new JsonObject { ["n"] = i } }.ToJsonString(), me.Token)));

        Assert.All(replies, reply => Assert.Equal(HttpStatusCode.NoContent, reply.Status));
        var stored = (await server.Client.GetAsync(path, me.Token)).Json!;
        // Any of the writes may be the last, so no fixed number is expected. A step of 7 beside an
        // n of 8 would mean that parts of two writes were stored together.
        Assert.Equal(stored["step"]!.GetValue<int>(), stored["of"]!["n"]!.GetValue<int>());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Pushed_keys_sort_by_creation_and_read_back_in_that_order(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var keys = new List<string>();
        // The clock stands still for the first three pushes and moves one millisecond before the
        // last two, so keys must keep their order both within a millisecond and across it.
        for (var i = 0; i < 5; i++)
        {
            var reply = await server.Client.PostAsync($"db/playerOpenEntry/{me.UserId}", $$"""{"n":{{i}}}""", me.Token);
            keys.Add(reply.Json!["name"]!.GetValue<string>());
            if (i == 2)
                server.Clock.Advance(TimeSpan.FromMilliseconds(1));
        }
        // Ordinal comparison is needed here: a culture's sorting rules may order letters of
        // different case otherwise.
        Assert.Equal(keys.Order(StringComparer.Ordinal), keys);
        var read = (await server.Client.GetAsync($"db/playerOpenEntry/{me.UserId}", me.Token)).Json!.AsObject();
        Assert.Equal(keys, read.Select(m => m.Key));
        Assert.Equal([0, 1, 2, 3, 4], read.Select(m => m.Value!["n"]!.GetValue<int>()));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Ordered_queries_filter_by_equal_to_and_keep_the_last_children(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var node = $"db/players/{me.UserId}/closed";
        // The timestamps follow neither the key order nor text order, in which 200 would come
        // before 30, and e5 has none at all.
        await server.Client.PutAsync(node, """
            {"e1":{"timestamp":30,"w":"a"},"e2":{"timestamp":10,"w":"b"},"e3":{"timestamp":20,"w":"a"},
             "e4":{"timestamp":200,"w":"a"},"e5":{"w":"b"}}
            """, me.Token);

        var last2 = (await server.Client.GetAsync(node + "?orderBy=timestamp&limitToLast=2", me.Token)).Json!.AsObject();
        // The two greatest timestamps are 30 and 200, so the limit counts from the end while the
        // result still runs upward.
        Assert.Equal(["e1", "e4"], last2.Select(m => m.Key));
        var all = (await server.Client.GetAsync(node + "?orderBy=timestamp", me.Token)).Json!.AsObject();
        // A child without the ordering member is kept and comes first, before the smallest value.
        Assert.Equal(["e5", "e2", "e3", "e1", "e4"], all.Select(m => m.Key));
        var onlyA = (await server.Client.GetAsync(node + "?orderBy=w&equalTo=%22a%22", me.Token)).Json!.AsObject();
        // equalTo takes JSON, so a string needs its quotes (%22a%22) and a number goes bare, as in
        // the next query. The keys are sorted before comparing because this query's order is not
        // part of the check.
        Assert.Equal(["e1", "e3", "e4"], onlyA.Select(m => m.Key).Order());
        var byNumber = (await server.Client.GetAsync(node + "?orderBy=timestamp&equalTo=20", me.Token)).Json!.AsObject();
        Assert.Equal(["e3"], byNumber.Select(m => m.Key));
        // A limit above the number of children returns all five.
        var few = (await server.Client.GetAsync(node + "?orderBy=timestamp&limitToLast=30", me.Token)).Json!.AsObject();
        Assert.Equal(["e5", "e2", "e3", "e1", "e4"], few.Select(m => m.Key));
    }

    /// <summary>
    /// In turn: a limit without orderBy, a limit of zero, a limit that is no number, an equalTo
    /// that is not JSON, a dot in the member name, and an equalTo of {} (%7B%7D), which is JSON but
    /// no single value to compare with.
    /// </summary>
    public static IEnumerable<object?[]> BadQueries =>
    [
        ["?limitToLast=2"],
        ["?orderBy=timestamp&limitToLast=0"],
        ["?orderBy=timestamp&limitToLast=many"],
        ["?orderBy=timestamp&equalTo=not-json"],
        ["?orderBy=time.stamp"],
        ["?orderBy=timestamp&equalTo=%7B%7D"],
    ];

    [Theory, OnSqlite(nameof(BadQueries))]
    public async Task Malformed_queries_are_refused(string engine, string query)
    {
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        (await server.Client.GetAsync($"db/players/{me.UserId}{query}", me.Token)).AssertRefused(HttpStatusCode.BadRequest);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_listener_gets_the_value_at_once_and_after_each_change_and_topic_messages(string engine)
    {
        // The admin key is set here because push/send below is accepted with that key in its
        // header and refused with a player's token.
        await using var server = await TestServer.StartAsync(engine, s => s.AdminKey = "test-admin-key");
        var api = server.Client;
        var me = await api.SignInAnonymouslyAsync();
        await api.PutAsync($"db/players/{me.UserId}/currency", """{"gold":1}""", me.Token);
        await api.PostAsync("push/subscribe", """{"topic":"weekly.en"}""", me.Token);

        // The topic was subscribed to before the stream opened, and its messages arrive on the
        // same stream as the tree's changes.
        await using var events = await EventStream.OpenAsync(server.Host.BaseUrl, $"listen/players/{me.UserId}", me.Token);
        Assert.Equal(1, (await events.NextAsync("put"))["data"]!["currency"]!["gold"]!.GetValue<int>());

        await api.PatchAsync($"db/players/{me.UserId}", """{"currency/gold":2}""", me.Token);
        // The frame holds the listened node's value from its top, not just the changed path, so
        // gold is again found under currency.
        Assert.Equal(2, (await events.NextAsync("put"))["data"]!["currency"]!["gold"]!.GetValue<int>());

        // A write elsewhere does not wake this listener; the next frame is the topic message.
        var other = await api.SignInAnonymouslyAsync();
        await api.PutAsync($"db/players/{other.UserId}/x", "1", other.Token);
        using (var send = new HttpRequestMessage(HttpMethod.Post, "push/send") { Content = new StringContent("""{"topic":"weekly.en","data":{"title":"Spring"}}""") })
        {
            send.Headers.Add("X-Admin-Key", "test-admin-key");
            var reply = await api.Http.SendAsync(send);
            // Just one receiver is counted: the second player never subscribed to the topic.
            Assert.Equal(1, JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["delivered"]!.GetValue<int>());
        }
        var message = await events.NextAsync("message");
        Assert.Equal("Spring", message["data"]!["title"]!.GetValue<string>());

        (await api.PostAsync("push/send", """{"topic":"weekly.en"}""", me.Token)).AssertRefused(HttpStatusCode.Forbidden);
    }

    /// <summary>
    /// A valid token for the wrong player gives 403, while no token at all gives 401.
    /// </summary>
    [Theory, OnSqlite]
    public async Task A_listener_on_another_users_record_is_refused(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var other = await server.Client.SignInAnonymouslyAsync();
        (await server.Client.GetAsync($"listen/players/{other.UserId}", me.Token)).AssertRefused(HttpStatusCode.Forbidden);
        (await server.Client.GetAsync($"listen/players/{other.UserId}")).AssertRefused(HttpStatusCode.Unauthorized);
    }
}
