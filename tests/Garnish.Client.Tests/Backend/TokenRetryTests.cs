/*
 * Runs a server on a clock the test moves by hand, so an access token expires without waiting. The
 * game signs in, the clock jumps, and one read goes out through the game's auth object. A clean
 * 200 together with a changed token shows that the refresh and the second send both happened
 * within that single call.
 */
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;
using Garnish.Server;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class TokenRetryTests
{
    [Fact]
    public async Task A_token_the_server_no_longer_takes_is_refreshed_and_the_call_sent_once_more()
    {
        var folder = Directory.CreateTempSubdirectory("garnish-token-retry-").FullName;
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(folder, "server"),
            FastMode = false,
            BotJudges = false,
            Clock = clock,
        });
        try
        {
            using var game = ServerReads.SignedIn(new Uri(host.BaseUrl + "/"));
            var before = game.Backend.auth!.CurrentUser!.Token;
            // The server's clock runs two hours ahead: the access token is past its hour there, the refresh token is not.
            clock.Now = clock.Now.AddHours(2);

            BackendReply? reply = null;
            game.Run(() => game.Backend.auth.Send(HttpMethod.Get, "db/" + BackendApp.KeyPath(["players", game.Backend.UserId]), (string?)null, r => reply = r));
            game.FramesUntil(() => reply is not null, "the read");

            Assert.Equal(("", 200), (reply!.Error, reply.Status));
            Assert.NotEqual(before, game.Backend.auth.CurrentUser!.Token);
        }
        finally
        {
            // The game is disposed at the end of the try block, while the server still runs; the
            // server then stops before the folder holding its data is deleted.
            await host.StopAsync();
            Directory.Delete(folder, recursive: true);
        }
    }
}
