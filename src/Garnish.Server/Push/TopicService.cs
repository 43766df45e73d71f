using System.Text.Json.Nodes;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Tree;

namespace Garnish.Server.Push;

/// <summary>Push topics: users subscribe; a message to a topic goes out as an "event: message" frame on
/// every open listener stream of every subscribed user.</summary>
internal sealed class TopicService(SqlStore store, TreeService tree)
{
    public static void ValidateTopic(string topic)
    {
        if (topic.Length is 0 or > 64 || !topic.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '.' or '_' or '-'))
            throw ApiException.BadRequest("a topic is 1 to 64 lower-case letters, digits, '.', '_' or '-'");
    }

    public Task SubscribeAsync(string userId, string topic) => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
        "INSERT INTO topic_subscriptions (uid, topic) VALUES (@u, @t) ON CONFLICT (uid, topic) DO NOTHING", ("@u", userId), ("@t", topic)));

    public Task UnsubscribeAsync(string userId, string topic) => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
        "DELETE FROM topic_subscriptions WHERE uid = @u AND topic = @t", ("@u", userId), ("@t", topic)));

    /// <summary>Sends <paramref name="data"/> to the topic; answers how many open streams received it.</summary>
    public async Task<int> SendAsync(string topic, JsonNode? data)
    {
        var users = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT uid FROM topic_subscriptions WHERE topic = @t", r => r.GetString(0), ("@t", topic)));
        var frame = "event: message\ndata: " + new JsonObject { ["topic"] = topic, ["data"] = data?.DeepClone() }.ToJsonString() + "\n\n";
        return tree.Hub.SendToUsers(users, frame);
    }
}
