using Garnish.Server.Functions;

namespace Garnish.Server.Tests.Voting;

public sealed class VotingBoardTests
{
    private static readonly ScheduleRecord Run = new("dish-20300107000000", "dish", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, "", "");

    // Boards of every shape a pick meets: small buckets looked at whole, large ones drawn from, a judge who
    // was served most of the least seen bucket, or nearly everything, and a run smaller than one answer.
    public static IEnumerable<object[]> Boards =>
    [
        [12, 3, 0, 0],
        [40, 2, 15, 1],
        [500, 1, 0, 2],
        [500, 4, 180, 3],
        [500, 1, 470, 4],
        [2000, 6, 300, 5],
        [8, 1, 5, 6],
    ];

    [Theory, MemberData(nameof(Boards))]
    public void A_pick_answers_what_ranking_the_whole_run_answers(int entries, int seenSpread, int servedCount, int seed)
    {
        var random = new Random(seed);
        var seen = Enumerable.Range(0, entries).Select(_ => (long)random.Next(seenSpread)).ToArray();
        var authors = Enumerable.Range(0, entries).Select(i => i % 97 == 5 ? "judge" : "player" + i).ToArray();
        var board = new VotingBoard(Run, Enumerable.Range(0, entries).Select(i => (Path(i), authors[i], (double)seen[i])));
        var served = Enumerable.Range(0, entries).OrderBy(_ => random.Next()).Take(servedCount).Select(Path).ToHashSet(StringComparer.Ordinal);

        for (var round = 0; round < 20; round++)
        {
            var picked = board.Pick("judge", served, 10);
            // The ranking a sort of the whole run gives: not served first, then least seen; ties in any order.
            var ranking = Enumerable.Range(0, entries).Where(i => authors[i] != "judge")
                .Select(i => (Served: served.Contains(Path(i)), Seen: seen[i])).Order().Take(10).ToList();
            Assert.Equal(picked.Count, picked.Distinct().Count());
            Assert.DoesNotContain(picked, p => authors[Index(p)] == "judge");
            Assert.Equal(ranking, picked.Select(p => (Served: served.Contains(p), Seen: seen[Index(p)])).Order().ToList());

            // Votes move the picked entries up a bucket, as their counts commit.
            board.CountSeen(picked);
            foreach (var p in picked)
                seen[Index(p)]++;
        }
    }

    [Fact]
    public void Entries_of_equal_counts_are_each_picked_in_turn()
    {
        var board = new VotingBoard(Run, Enumerable.Range(0, 300).Select(i => (Path(i), "player" + i, 0.0)));
        var times = new int[300];
        for (var round = 0; round < 600; round++)
        {
            foreach (var p in board.Pick("judge", [], 10))
                times[Index(p)]++;
        }
        // 6,000 picks among 300 equals: each about 20 times; none left out, none far more often than its share.
        Assert.All(times, t => Assert.InRange(t, 1, 60));
    }

    [Fact]
    public void Entries_set_again_join_leave_and_change_author_or_count()
    {
        var board = new VotingBoard(Run, [(Path(0), "a", 0), (Path(1), "b", 3), (Path(2), "c", 5)]);
        board.Set(Path(3), "d", 1);
        board.Set(Path(0), null, 0);
        board.Set(Path(2), "judge", 0);
        board.Set(Path(1), "b", 0);

        Assert.Equal([Path(1), Path(3)], board.Pick("judge", [], 10));
        board.CountSeen([Path(1), Path(1), Path(9)]);
        Assert.Equal([Path(3), Path(1)], board.Pick("judge", [], 10));
    }

    private static string Path(int i) => $"challengeEntries/{Run.Id}/e{i:D5}";

    private static int Index(string path) => int.Parse(path[^5..], System.Globalization.CultureInfo.InvariantCulture);
}
