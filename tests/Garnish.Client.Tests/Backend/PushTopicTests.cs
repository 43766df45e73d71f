/*
 * Follows one push topic from subscribing to leaving, against a real server, and checks both ends:
 * the game's own topic list and the server's count of streams a message reached. The game's calls
 * return before the server has taken the change, so SendUntil keeps posting messages and running
 * frames until the count is the wanted one. A ThreadLog on the test's thread then shows which
 * messages the game received.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class PushTopicTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
    [Fact]
    public void A_topic_message_reaches_the_listener_until_the_topic_is_left()
    {
        using var game = ServerReads.SignedIn(server.Url);
        using var log = new ThreadLog();
        // The random suffix keeps this topic apart from others on the server the class shares, so
        // the counts of 1 and 0 below speak of this game's stream alone.
        var topic = "chef." + Guid.NewGuid().ToString("N")[..12];
        // The topic list is there once the start-up's topic set-up has run.
        game.FramesUntil(() => game.Backend.listTopics is not null, "the topic set-up");

        // Topic names are lower-cased on the way in.
        game.Run(() => game.Backend.SubscribeToTopic(topic.ToUpperInvariant()));
        Assert.Contains(topic, game.Backend.listTopics!);
        var delivered = SendUntil(game, topic, "first", reached => reached == 1);
        game.FramesUntil(() => log.Contains($"Received a new message from: {topic} {delivered}"), "the message on the listener stream");

        game.Run(() => game.Backend.UnsubscribeToTopic(topic));
        Assert.DoesNotContain(topic, game.Backend.listTopics!);
        SendUntil(game, topic, "gone", reached => reached == 0);
        // Its text differs from the earlier messages, so a "gone" message delivered before the
        // server caught up cannot be taken for this one.
        var late = new JsonObject { ["note"] = "after leaving" };
        Assert.Equal(0, ServerReads.SendToTopic(server.Url, topic, late));
        game.FramesFor(1);

        Assert.False(log.Contains(late.ToJsonString()), "a message of a topic left reached the game");
    }

    // The subscription goes out on its own; messages are sent until the server's count shows it arrived.
    private static string SendUntil(BackendWorld game, string topic, string note, Func<int, bool> arrived)
    {
        var clock = Stopwatch.StartNew();
        for (var attempt = 0; clock.Elapsed < TimeSpan.FromSeconds(20); attempt++)
        {
            // The attempt number makes each payload distinct, so the returned JSON names the very
            // message that was counted.
            var data = new JsonObject { ["note"] = note, ["attempt"] = attempt };
            if (arrived(ServerReads.SendToTopic(game.Backend.auth!.Endpoints.ServerUrl, topic, data)))
                return data.ToJsonString();
            game.FramesFor(0.05f);
        }
        throw new TimeoutException($"the server never counted the change of {topic}");
    }
}
