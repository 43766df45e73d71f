/*
 * Keeps topic subscriptions in the database and turns each message into one server-sent event
 * frame for the subscribers' streams. With the relay active, SendAsync stores the message and
 * queues its id before delivering here; on the other instances MessageArrived leads to
 * DeliverRelayedAsync, which loads the row by that id and joins the same DeliverAsync. The
 * instance methods take the topic as given, so callers run ValidateTopic first.
 */
using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Relay;
using Garnish.Server.Tree;

namespace Garnish.Server.Push;

/// <summary>Push topics: users subscribe; a message to a topic goes out as an "event: message" frame on
/// every open listener stream of every subscribed user. Instances sharing a database store each message
/// for an hour, so the others can read it when the relay names it.</summary>
internal sealed class TopicService
{
    private static readonly TimeSpan MessagesKept = TimeSpan.FromHours(1);

    private readonly SqlStore store;
    private readonly TreeService tree;
    private readonly ChangeRelay relay;
    private readonly TimeProvider clock;
    private readonly ILogger<TopicService> logger;

    public TopicService(SqlStore store, TreeService tree, ChangeRelay relay, TimeProvider clock, ILogger<TopicService> logger)
    {
        this.store = store;
        this.tree = tree;
        this.relay = relay;
        this.clock = clock;
        this.logger = logger;
        // The event's handler is synchronous, so delivery runs unawaited; DeliverRelayedAsync
        // therefore catches and logs its own failures.
        relay.MessageArrived += id => _ = DeliverRelayedAsync(id);
    }

    public static void ValidateTopic(string topic)
    {
        if (topic.Length is 0 or > 64 || !topic.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '.' or '_' or '-'))
            throw ApiException.BadRequest("a topic is 1 to 64 lower-case letters, digits, '.', '_' or '-'");
    }

    /// <summary>
    /// Subscribing twice leaves one row and is no error.
    /// </summary>
    public Task SubscribeAsync(string userId, string topic) => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
        "INSERT INTO topic_subscriptions (uid, topic) VALUES (@u, @t) ON CONFLICT (uid, topic) DO NOTHING", ("@u", userId), ("@t", topic)));

    public Task UnsubscribeAsync(string userId, string topic) => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
        "DELETE FROM topic_subscriptions WHERE uid = @u AND topic = @t", ("@u", userId), ("@t", topic)));

    /// <summary>Sends <paramref name="data"/> to the topic; answers how many open streams of this
    /// instance received it (the other instances deliver it to theirs through the relay).</summary>
    public async Task<int> SendAsync(string topic, JsonNode? data)
    {
        if (relay.Active)
        {
            var id = Guid.NewGuid().ToString("N");
            var nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await store.WriteAsync(async (c, t) =>
            {
                // Old rows go only when a later message is sent: one stored at 10:00 is deleted by
                // the first send after 11:00, and stays until then.
                await Sql.ExecuteAsync(c, t, "DELETE FROM push_messages WHERE sent_ms < @old", ("@old", nowMs - (long)MessagesKept.TotalMilliseconds));
                // Null data is stored as the text "null", which JsonNode.Parse turns back into
                // null on the receiving side.
                return await Sql.ExecuteAsync(c, t, "INSERT INTO push_messages (id, topic, data, sent_ms) VALUES (@id, @t, @d, @ms)",
                    ("@id", id), ("@t", topic), ("@d", data?.ToJsonString() ?? "null"), ("@ms", nowMs));
            });
            // Queued only once the write has completed, because receivers look the row up by id
            // when the notice arrives.
            relay.Send(RelayItem.Message(id));
        }
        return await DeliverAsync(topic, data);
    }

    private async Task<int> DeliverAsync(string topic, JsonNode? data)
    {
        var users = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT uid FROM topic_subscriptions WHERE topic = @t", r => r.GetString(0), ("@t", topic)));
        // ToJsonString escapes line breaks inside strings, so the JSON fits one data line, and the
        // blank line ends the event. The clone is needed because a JsonNode can have only one
        // parent, and data from a request already belongs to its body.
        var frame = "event: message\ndata: " + new JsonObject { ["topic"] = topic, ["data"] = data?.DeepClone() }.ToJsonString() + "\n\n";
        return tree.Hub.SendToUsers(users, frame);
    }

    private async Task DeliverRelayedAsync(string id)
    {
        try
        {
            var messages = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT topic, data FROM push_messages WHERE id = @id",
                r => (Topic: r.GetString(0), Data: r.GetString(1)), ("@id", id)));
            if (messages.Count == 0)
            {
                logger.LogWarning("Relayed push message {Id} is no longer stored; not delivered here", id);
                return;
            }
            await DeliverAsync(messages[0].Topic, JsonNode.Parse(messages[0].Data));
        }
        catch (Exception fault)
        {
            logger.LogError(fault, "Delivering relayed push message {Id} failed", id);
        }
    }
}
