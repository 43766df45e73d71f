/*
 * Checks which listeners a ChangeHub wakes when paths change, using the hub alone with a stub in
 * place of the tree. Each listened path gets a stream whose first frame is taken off before
 * anything is published, so a later frame can only come from a change. The test publishes,
 * compares the woken paths with the expected ones, then unsubscribes some streams and publishes
 * again.
 */
using System.Text.Json.Nodes;
using Garnish.Server.Tree;
using Microsoft.Extensions.Logging.Abstractions;

namespace Garnish.Server.Tests.Tree;

public sealed class ChangeHubTests
{
    /// <summary>
    /// "players/u10" and "players/u1 x" start with the text "players/u1" but are its siblings, so
    /// matching by bare prefix would wake them wrongly.
    /// </summary>
    private static readonly string[] Listened = ["", "players", "players/u1", "players/u1/gold", "players/u10", "players/u1 x", "challengeSched"];

    // A change tells the listeners at its path, above it and below it; never a sibling whose name it begins.
    public static IEnumerable<object[]> Changes =>
    [
        [new[] { "players/u1" }, new[] { "", "players", "players/u1", "players/u1/gold" }],
        [new[] { "players/u1/gold/deep" }, new[] { "", "players", "players/u1", "players/u1/gold" }],
        [new[] { "players" }, new[] { "", "players", "players/u1", "players/u1/gold", "players/u10", "players/u1 x" }],
        [new[] { "" }, Listened],
        [new[] { "players/u2", "challengeSched/run" }, new[] { "", "players", "challengeSched" }],
        [new[] { "versions" }, new[] { "" }],
    ];

    [Theory, MemberData(nameof(Changes))]
    public async Task A_change_tells_the_listeners_at_above_and_below_its_path(string[] changed, string[] told)
    {
        // Each read yields a new number, so no two frames carry the same value; Interlocked keeps
        // that true if reads overlap.
        var version = 0;
        var hub = new ChangeHub(_ => Task.FromResult<JsonNode?>(JsonValue.Create(Interlocked.Increment(ref version))), NullLogger<ChangeHub>.Instance);
        var streams = new List<ListenerStream>();
        foreach (var path in Listened)
            streams.Add(await hub.SubscribeAsync(path, "judge"));
        foreach (var stream in streams)
            Assert.True(stream.Frames.TryRead(out _));

        hub.Publish(changed);
        var got = new List<string>();
        foreach (var stream in streams.Where(s => told.Contains(s.Path)))
        {
            // A frame that never comes ends the wait with an exception after ten seconds instead
            // of hanging the run.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await stream.Frames.WaitToReadAsync(wait.Token);
            got.Add(stream.Path);
        }
        // The others stay quiet: by then every watch that was touched has sent its frame.
        await Task.Delay(100);
        Assert.Equal(told.Order(), got.Order());
        Assert.All(streams.Where(s => !told.Contains(s.Path)), s => Assert.False(s.Frames.TryRead(out _), s.Path));

        // Streams that leave are no longer told, and the others still are.
        foreach (var stream in streams.Where(s => s.Path.StartsWith("players/u1", StringComparison.Ordinal)))
            hub.Unsubscribe(stream);
        // Frames left from the first change are emptied out, or they would pass for answers to the
        // second one.
        foreach (var stream in streams)
            while (stream.Frames.TryRead(out _)) { }
        hub.Publish(["players/u1/gold"]);
        await Task.Delay(100);
        // The prefix also removed "players/u10" and "players/u1 x", so of the paths at, above or
        // below "players/u1/gold" just the root and "players" still listen.
        Assert.Equal(["", "players"], streams.Where(s => s.Frames.TryRead(out _)).Select(s => s.Path).Order());
    }
}
