/*
 * Runs two servers on one database and checks that writes, topic messages, servings and votes made
 * on one show up on the other. Most tests open an event stream per server with ListenAsync, act on
 * one side and read the next event on each. Order carries the proof: a stream must be open and
 * past its opening event before the action, and a later write serves as a marker that earlier
 * notices have arrived. The last test cuts the connections that carry the notices and expects
 * listeners to catch up.
 */
using System.Net;
using System.Text.Json.Nodes;
using Garnish.Server.Relay;
using Garnish.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Garnish.Server.Tests.Relay;

/// <summary>Two real instances on one PostgreSQL database: what happens on one reaches the clients of the other.</summary>
public sealed class InstanceRelayTests
{
    private const string Run = "tomato_tower-20300107000000";
    /// <summary>
    /// Set on the clock after entries are submitted and before votes are asked for.
    /// </summary>
    private static readonly DateTimeOffset VotingOpen = new(2030, 1, 10, 1, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A stream opens with a put of the current value. It is read here, so that the next put a test
    /// reads is a change and not that opening state.
    /// </summary>
    private static async Task<EventStream> ListenAsync(TestServer server, Session user)
    {
        var stream = await EventStream.OpenAsync(server.Host.BaseUrl, $"listen/players/{user.UserId}", user.Token);
        await stream.NextAsync("put");
        return stream;
    }

    private static async Task<JsonNode?> NextValueAsync(EventStream stream) => (await stream.NextAsync("put"))["data"];

    /// <summary>
    /// Built by hand because it must carry the admin key header and no player's token.
    /// </summary>
    private static async Task<Reply> SendToTopicAsync(TestServer server, string body)
    {
        using var send = new HttpRequestMessage(HttpMethod.Post, "push/send") { Content = new StringContent(body) };
        send.Headers.Add("X-Admin-Key", ServerPair.AdminKey);
        using var response = await server.Client.Http.SendAsync(send);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Throws with the reply's text when it is not an array, so a refused serving shows the
    /// server's own message.
    /// </summary>
    private static List<string> Ids(Reply reply) => reply.Json is JsonArray entries
        ? [.. entries.Select(e => e!["id"]!.GetValue<string>())]
        : throw new InvalidOperationException(reply.Text);

    [PostgresTheory, OnPostgres]
    public async Task A_write_on_one_instance_reaches_listeners_on_the_other(string engine)
    {
        await using var pair = await ServerPair.StartAsync(engine);
        var me = await pair.First.Client.SignInAnonymouslyAsync();
        await using var onFirst = await ListenAsync(pair.First, me);
        await using var onSecond = await ListenAsync(pair.Second, me);

        await pair.First.Client.PutAsync($"db/players/{me.UserId}/currency", """{"gold":5}""", me.Token);
        // The streams listen at the player's record while the write went to currency below it, so
        // the value is read from the record downwards.
        Assert.Equal(5, (await NextValueAsync(onSecond))!["currency"]!["gold"]!.GetValue<int>());
        Assert.Equal(5, (await NextValueAsync(onFirst))!["currency"]!["gold"]!.GetValue<int>());

        // And back: the second instance's write reaches the first's listener.
        await pair.Second.Client.PatchAsync($"db/players/{me.UserId}", """{"currency/gold":6}""", me.Token);
        Assert.Equal(6, (await NextValueAsync(onFirst))!["currency"]!["gold"]!.GetValue<int>());
        Assert.Equal(6, (await NextValueAsync(onSecond))!["currency"]!["gold"]!.GetValue<int>());
    }

    [PostgresTheory, OnPostgres]
    public async Task A_topic_message_sent_on_one_instance_reaches_subscribers_on_the_other_once(string engine)
    {
        await using var pair = await ServerPair.StartAsync(engine);
        var me = await pair.First.Client.SignInAnonymouslyAsync();
        // Subscribed on the second server and sent from the first, so the sender has to know a
        // subscription it did not take itself.
        await pair.Second.Client.PostAsync("push/subscribe", """{"topic":"weekly.en"}""", me.Token);
        await using var onFirst = await ListenAsync(pair.First, me);
        await using var onSecond = await ListenAsync(pair.Second, me);

        var sent = await SendToTopicAsync(pair.First, """{"topic":"weekly.en","data":{"title":"Spring","body":"%s"}}""");
        Assert.Equal(HttpStatusCode.OK, sent.Status);
        // One, although the player has a stream open on both servers: the player is counted, not
        // the streams.
        Assert.Equal(1, sent.Json!["delivered"]!.GetValue<int>());
        Assert.Equal("Spring", (await onSecond.NextAsync("message"))["data"]!["title"]!.GetValue<string>());
        Assert.Equal("Spring", (await onFirst.NextAsync("message"))["data"]!["title"]!.GetValue<string>());

        // The message's notice went out before this write's; had the sender applied its own notice, its
        // listener would get the message again before the new value.
        await pair.Second.Client.PutAsync($"db/players/{me.UserId}/x", "1", me.Token);
        Assert.Equal(1, (await NextValueAsync(onFirst))!["x"]!.GetValue<int>());
        Assert.Equal(1, (await NextValueAsync(onSecond))!["x"]!.GetValue<int>());
    }

    [PostgresTheory, OnPostgres]
    public async Task Voting_across_instances_serves_unseen_entries_first_and_counts_only_what_was_served(string engine)
    {
        await using var pair = await ServerPair.StartAsync(engine);
        var (first, second) = (pair.First.Client, pair.Second.Client);
        var entries = new List<string>();
        // 25 entries are enough for two full servings and a remainder. The check on the third
        // serving expects five left over, so the first two must have taken twenty between them.
        for (var i = 0; i < 25; i++)
        {
            var player = await first.SignInAnonymouslyAsync();
            entries.Add(await Entries.SubmitAsync(first, player, Run));
        }
        pair.First.Clock.Set(VotingOpen);

        var judge = await first.SignInAnonymouslyAsync();
        await using var judgeOnSecond = await ListenAsync(pair.Second, judge);
        var servedOnSecond = Ids(await second.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token));
        var servedOnFirst = Ids(await first.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token));
        // No overlap: the first server already took into account what the second had just served
        // to this judge.
        Assert.Empty(servedOnFirst.Intersect(servedOnSecond));

        // A write relayed after the servings shows the second instance has heard of them.
        await first.PutAsync($"db/players/{judge.UserId}/synced", "true", judge.Token);
        Assert.True((await NextValueAsync(judgeOnSecond))!["synced"]!.GetValue<bool>());
        var third = Ids(await second.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", judge.Token));
        // Just the head of the third serving is checked: what the judge has not seen must come
        // first, and entries served before may follow.
        Assert.Equal(entries.Except(servedOnFirst).Except(servedOnSecond).Order(), third.Take(5).Order());

        // Another judge is served on the first instance and votes on the second on every entry.
        var other = await first.SignInAnonymouslyAsync();
        var servedToOther = Ids(await first.GetAsync($"fn/getEntriesForVoting?challengeId={Run}", other.Token));
        // A like for every one of the 25 entries, including those never served to this judge,
        // which must not count.
        var votes = new JsonObject { ["challengeId"] = Run, ["entries"] = new JsonArray([.. entries.Select(id => (JsonNode)new JsonObject { ["id"] = id, ["like"] = true })]) };
        Assert.Equal(servedToOther.Count, (await second.PutAsync("fn/sendVotingResult", votes.ToJsonString(), other.Token)).Json!["counted"]!.GetValue<int>());
        // The same votes sent again, now to the other server, add nothing, so a serving cannot be
        // voted on twice by switching servers.
        Assert.Equal(0, (await first.PutAsync("fn/sendVotingResult", votes.ToJsonString(), other.Token)).Json!["counted"]!.GetValue<int>());
        // The second server took the votes, so its pending counts must be applied before the first
        // is asked for them.
        await pair.Second.CountsAppliedAsync();
        foreach (var entry in entries)
        {
            var counts = (await first.GetAsync($"db/challengeEntries/{Run}/{entry}", other.Token)).Json!;
            // An entry served to this judge ends at (1, 1) and the others at (0, 0). Those served
            // to the first judge, who never voted, stay at 0 too, so seen rises with a vote and
            // not with a serving.
            var expected = servedToOther.Contains(entry) ? 1 : 0;
            Assert.Equal((expected, expected), (counts["seen"]!.GetValue<int>(), counts["like"]!.GetValue<int>()));
        }
    }

    [PostgresTheory, OnPostgres]
    public async Task After_the_relay_connection_drops_listeners_get_what_changed_meanwhile(string engine)
    {
        await using var pair = await ServerPair.StartAsync(engine);
        var me = await pair.First.Client.SignInAnonymouslyAsync();
        await using var onSecond = await ListenAsync(pair.Second, me);

        // The channel name picks out this pair's connections, so relays of other tests on the same
        // database are left alone.
        var channel = pair.Second.Host.Services.GetRequiredService<ChangeRelay>().ChannelName;
        await using (var admin = new NpgsqlConnection(StorageEngine.PostgresConnectionString))
        {
            await admin.OpenAsync();
            // For an idle connection pg_stat_activity shows its last statement, so a relay is
            // found by its LISTEN text, which must match to the letter, quotes included. Counting
            // the function's result ends the matching sessions as they are counted.
            await using var kill = new NpgsqlCommand(
                "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = 'garnish-relay' AND query = @listen", admin);
            kill.Parameters.AddWithValue("listen", $"LISTEN \"{channel}\"");
            // Two, one relay connection for each server: the sender's is cut as well as the
            // listener's.
            Assert.Equal(2L, await kill.ExecuteScalarAsync());
        }
        // Written while nobody listens: the second instance learns of it when it listens again.
        await pair.First.Client.PutAsync($"db/players/{me.UserId}/x", "7", me.Token);
        // The stream itself stays open throughout; the missed value has to arrive on it without
        // the client connecting again.
        Assert.Equal(7, (await NextValueAsync(onSecond))!["x"]!.GetValue<int>());
    }
}
