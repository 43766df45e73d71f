/*
 * Tests moderation in two settings: refused actions on a single server, and accepted actions that
 * must cross between two servers on one PostgreSQL database. The refusal test turns a case name
 * into a ModerationService call and compares ModerationState around it. The two-server tests act
 * through the first server's service and then poll the second over HTTP until the effect shows or
 * five seconds have passed, because it arrives there with a delay.
 */
using System.Net;
using Garnish.Server.Http;
using Garnish.Server.Moderation;
using Garnish.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests.Moderation;

/// <summary>Moderation actions that cannot be done: refused with the status that says why, nothing changed.</summary>
public sealed class ModerationTests
{
    /// <summary>
    /// The names are keys as well as labels. The test matches them word for word, and a name ending
    /// in "twice" also triggers a first action, chosen by whether it starts with "hide". A name
    /// that matches no arm runs the unblock call, so a renamed or added row needs its arm changed
    /// too.
    /// </summary>
    public static IEnumerable<object?[]> Refusals =>
    [
        ["hide an entry of another run", HttpStatusCode.NotFound],
        ["hide a made-up entry", HttpStatusCode.NotFound],
        ["hide without a reason", HttpStatusCode.BadRequest],
        ["hide with a reason too long", HttpStatusCode.BadRequest],
        ["hide twice", HttpStatusCode.Conflict],
        ["show an entry that is not hidden", HttpStatusCode.NotFound],
        ["block a made-up player", HttpStatusCode.NotFound],
        ["block twice", HttpStatusCode.Conflict],
        ["unblock a player who is not blocked", HttpStatusCode.NotFound],
    ];

    [Theory, OnSqlite(nameof(Refusals)), OnPostgres(nameof(Refusals))]
    public async Task An_action_that_cannot_be_done_is_refused_and_changes_nothing(string engine, string action, HttpStatusCode expected)
    {
        // A world of its own for each case, so that a hide or block from one case cannot turn up
        // in another.
        await using var world = await ConsoleWorld.StartAsync(engine);
        // The first player is the target of the hides and blocks. The second is never touched, so
        // showing that entry or unblocking that player has nothing to undo.
        var players = await world.EnterManyAsync(2);
        var moderation = world.Server.Host.Services.GetRequiredService<ModerationService>();
        var (entry, player) = (players[0].Entry, players[0].Session.UserId);
        // The "twice" cases need a first action that succeeds; the one under test is then the
        // repeat.
        if (action.EndsWith("twice", StringComparison.Ordinal))
        {
            if (action.StartsWith("hide", StringComparison.Ordinal))
                await moderation.HideAsync(ConsoleWorld.Run, entry, "first", ConsoleWorld.Operator, "");
            else
                await moderation.BlockAsync(player, "first", ConsoleWorld.Operator, "");
        }
        var state = world.Server.Host.Services.GetRequiredService<ModerationState>();
        // Read after the set-up action, so that the refused call is the one thing between the two
        // readings.
        var before = await state.CurrentAsync();

        // Nothing runs until ThrowsAsync calls this function. The reason of three spaces must
        // count as no reason, and the long one is a single character over the limit, which pins
        // the boundary.
        Task Act() => action switch
        {
            "hide an entry of another run" => moderation.HideAsync("sushi_rush-20300107000000", entry, "reason", ConsoleWorld.Operator, ""),
            "hide a made-up entry" => moderation.HideAsync(ConsoleWorld.Run, "no-such-entry", "reason", ConsoleWorld.Operator, ""),
            "hide without a reason" => moderation.HideAsync(ConsoleWorld.Run, entry, "   ", ConsoleWorld.Operator, ""),
            "hide with a reason too long" => moderation.HideAsync(ConsoleWorld.Run, entry, new string('x', ModerationService.MaxReasonLength + 1), ConsoleWorld.Operator, ""),
            "hide twice" => moderation.HideAsync(ConsoleWorld.Run, entry, "again", ConsoleWorld.Operator, ""),
            "show an entry that is not hidden" => moderation.ShowAsync(players[1].Entry, "", ConsoleWorld.Operator, ""),
            "block a made-up player" => moderation.BlockAsync("no-such-player", "reason", ConsoleWorld.Operator, ""),
            "block twice" => moderation.BlockAsync(player, "again", ConsoleWorld.Operator, ""),
            _ => moderation.UnblockAsync(players[1].Session.UserId, "", ConsoleWorld.Operator, ""),
        };
        var refusal = await Assert.ThrowsAsync<ApiException>(Act);
        Assert.Equal((int)expected, refusal.StatusCode);
        var after = await state.CurrentAsync();
        // Sorted on both sides, so the comparison is about which ids are held and not the order
        // they come in.
        Assert.Equal(before.HiddenEntries.Order(), after.HiddenEntries.Order());
        Assert.Equal(before.BlockedPlayers.Order(), after.BlockedPlayers.Order());
    }

    [PostgresTheory, OnPostgres]
    public async Task A_player_blocked_through_one_instance_is_refused_by_the_other(string engine)
    {
        await using var pair = await ServerPair.StartAsync(engine);
        var player = await pair.First.Client.SignInAnonymouslyAsync();
        pair.First.Clock.Set(new DateTimeOffset(2030, 1, 10, 1, 0, 0, TimeSpan.Zero));
        var run = "tomato_tower-20300107000000";
        // The baseline: the second server lets this player in, so a later 403 can be put down to
        // the block.
        Assert.Equal(HttpStatusCode.OK, (await pair.Second.Client.GetAsync($"fn/getEntriesForVoting?challengeId={run}", player.Token)).Status);

        await pair.First.Host.Services.GetRequiredService<ModerationService>().BlockAsync(player.UserId, "spam", "head_chef", "");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        // Asks again every 20 ms until the answer is 403. A different status keeps the loop going,
        // and the deadline turns endless waiting into a failure with a message.
        while ((await pair.Second.Client.GetAsync($"fn/getEntriesForVoting?challengeId={run}", player.Token)).Status != HttpStatusCode.Forbidden)
        {
            Assert.True(DateTime.UtcNow < deadline, "the other instance still lets the blocked player vote");
            await Task.Delay(20);
        }
        await pair.First.Host.Services.GetRequiredService<ModerationService>().UnblockAsync(player.UserId, "", "head_chef", "");
        // A fresh five seconds, as the first wait may have used up most of the old deadline.
        deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while ((await pair.Second.Client.GetAsync($"fn/getEntriesForVoting?challengeId={run}", player.Token)).Status != HttpStatusCode.OK)
        {
            Assert.True(DateTime.UtcNow < deadline, "the other instance still refuses the unblocked player");
            await Task.Delay(20);
        }
    }

    [PostgresTheory, OnPostgres]
    public async Task An_entry_hidden_through_one_instance_is_not_served_from_the_other_instances_board(string engine)
    {
        await using var pair = await ServerPair.StartAsync(engine);
        var run = "tomato_tower-20300107000000";
        var entries = new List<string>();
        for (var i = 0; i < 3; i++)
            entries.Add(await Entries.SubmitAsync(pair.First.Client, await pair.First.Client.SignInAnonymouslyAsync(), run));
        // Moved after the entries are in, so they are submitted before the hour at which voting is
        // asked for.
        pair.First.Clock.Set(new DateTimeOffset(2030, 1, 10, 1, 0, 0, TimeSpan.Zero));
        var judge = await pair.Second.Client.SignInAnonymouslyAsync();
        // Gives the ids in the order served. A reply that is not a JSON array makes AsArray throw,
        // so a refusal cannot pass for an empty serving.
        async Task<List<string>> ServedAsync(Session who)
        {
            var reply = await pair.Second.Client.GetAsync($"fn/getEntriesForVoting?challengeId={run}", who.Token);
            return [.. reply.Json!.AsArray().Select(e => e!["id"]!.GetValue<string>())];
        }
        // The second instance's board is loaded, entry and all, before the first hides it.
        Assert.Contains(entries[1], await ServedAsync(judge));

        await pair.First.Host.Services.GetRequiredService<ModerationService>().HideAsync(run, entries[1], "not a plate", "head_chef", "");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        // A new judge signs in for each poll. With the same judge, a missing entry might merely
        // mean that it had been served to them already.
        while ((await ServedAsync(await pair.Second.Client.SignInAnonymouslyAsync())).Contains(entries[1]))
        {
            Assert.True(DateTime.UtcNow < deadline, "the other instance still serves the hidden entry");
            await Task.Delay(20);
        }
        // Neither a new judge nor the one it was served to before gets it again.
        Assert.Equal([entries[0], entries[2]], (await ServedAsync(judge)).Order());
    }
}
