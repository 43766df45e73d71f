/*
 * Checks the judging rules that need no server or played game: ratings, bot draws, the index of
 * the chosen run, star fills, which results are listed, and which entries are kept and voted on.
 * Most cases call a rule directly with a table of inputs. The star test builds a small world of
 * its own, and the two result-listing tests use a temporary storage folder per case, deleted
 * afterwards, because the rule reads the device's saves.
 */
using Garnish.Client.Judging;

namespace Garnish.Client.Tests.Judging;

public class JudgingRulesTests
{
    /// <summary>
    /// The rating is 3 plus twice the share of picks, rounded to two decimals and capped at 5: 3
    /// seen with 1 pick gives 3 + 0.667 = 3.67. A plate never seen gets 3, so there is no division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 4.5f)]
    [InlineData(3, 1, 3.67f)]
    [InlineData(0, 0, 3f)]
    [InlineData(7, 7, 5f)]
    [InlineData(2, 5, 5f)] // more picks than showings (a damaged record) still caps at 5
    [InlineData(8, 1, 3.25f)]
    public void Rating_follows_seen_and_like_counts(int seen, int like, float expected) =>
        Assert.Equal(expected, RatingRule.Rate(seen, like));

    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    [InlineData(2)]
    public void Every_bot_name_and_plate_can_be_drawn(int count)
    {
        // The fixed seed repeats the same draws on each run, and 2000 draws leave ample room for
        // each of at most ten numbers to turn up.
        var random = new Random(18);
        var drawn = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
            drawn.Add(BotNames.Draw(random, count));
        // Equality works both ways: a number never drawn fails, and so does one outside 0 to count
        // - 1. The set is sorted first because its own order is not defined.
        Assert.Equal(Enumerable.Range(0, count), drawn.Order());
    }

    /// <summary>
    /// The smallest count leaves index 0 as the one valid answer.
    /// </summary>
    [Fact]
    public void A_single_bot_is_always_drawn() => Assert.Equal(0, BotNames.Draw(new Random(1), 1));

    /// <summary>
    /// Three runs make 0 to 2 valid. Going past the end gives 0, and so does -1, so stepping back
    /// from the first run does not lead to the last one.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    public void The_voting_index_wraps_to_the_first_run(int written, int stored)
    {
        var judging = new Client.Judging.Judging();
        // The list is filled before the index is written, since its length decides which indexes
        // are valid.
        judging.judgingList.AddRange([new JudgingData(), new JudgingData(), new JudgingData()]);
        judging.CurJudgingIndex = written;
        Assert.Equal(stored, judging.CurJudgingIndex);
    }

    /// <summary>
    /// Each star takes what is left of the rating after the stars before it, held between 0 and 1:
    /// for 3.67 the fourth gets 3.67 - 3 = 0.67 and the fifth 0.
    /// </summary>
    [Theory]
    [InlineData(3.67f, new[] { 1f, 1f, 1f, 0.67f, 0f })]
    [InlineData(5f, new[] { 1f, 1f, 1f, 1f, 1f })]
    [InlineData(3f, new[] { 1f, 1f, 1f, 0f, 0f })]
    public void Stars_fill_by_the_rating(float rating, float[] fills)
    {
        var world = new Engine.Objects.World();
        // The objects below are created without naming a world, so one has to be current first.
        using var _ = world.MakeCurrent();
        var widget = new Engine.Objects.GameObject("Rating").AddComponent<RatingController>();
        for (var i = 0; i < 5; i++)
            widget.stars.Add(new Engine.Objects.GameObject("Star" + i).AddComponent<Engine.UI.Image>());
        widget.Initialize(rating);
        // Rounded because the float result of 3.67 - 3 is not exactly 0.67.
        Assert.Equal(fills, widget.stars.Select(s => MathF.Round(s.FillAmount, 2)));
    }

    public static TheoryData<bool, bool, bool> ResultsLesson => new()
    {
        // the lesson ended, its result collected, the list holds the lesson's result alone
        { false, false, true },
        { true, false, false },
        // Collected and the lesson cut short (the game left before the script heard of it, or a player past
        // the main tutorial): it is not offered to collect again.
        { false, true, false },
    };

    [Theory]
    [MemberData(nameof(ResultsLesson))]
    public void The_results_lesson_result_is_listed_until_the_lesson_ends_or_it_is_collected(bool lessonEnded, bool collected, bool listed)
    {
        var folder = Directory.CreateTempSubdirectory("garnish-results-lesson-").FullName;
        try
        {
            var storage = new global::Garnish.Client.Storage.DataStorage(folder);
            const string tutorial = Client.Judging.Judging.TutorialChallengeId;
            if (lessonEnded)
                storage.SaveFile(true, Client.Judging.Judging.ResultsTutorialSave);
            // The save name is the prefix, the challenge id and the entry id. The lesson uses one
            // id for both, so it appears twice.
            if (collected)
                storage.SaveFile(1, global::Garnish.Client.Storage.DataStorage.resultsPrefix + tutorial + tutorial);

            Assert.Equal(listed, Client.Judging.Judging.ShowsTheResultsLesson(storage));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The 4.5 stars follow from the entry's counts of 4 seen and 3 picked: 3 + 2 x 3 / 4. Either
    /// mark of collection, the server's or the device's, is enough to drop the row.
    /// </summary>
    public static TheoryData<string, bool, bool, float?> ClosedEntries => new()
    {
        // challenge, claimed by the server, collected on this device, the row's stars (null: no row)
        { "mb_garden_gala", false, false, 4.5f },
        { "mb_garden_gala", true, false, null },
        { "mb_garden_gala", false, true, null },
        { "gone_from_the_catalog", false, false, null },
    };

    [Theory]
    [MemberData(nameof(ClosedEntries))]
    public void A_closed_entry_is_listed_until_it_is_collected_on_any_device(string challengeId, bool claimed, bool blocked, float? stars)
    {
        var folder = Directory.CreateTempSubdirectory("garnish-results-").FullName;
        try
        {
            var storage = new global::Garnish.Client.Storage.DataStorage(folder);
            var entry = new global::Garnish.Client.Backend.SubmitChallengeInfo { id = "e1", challengeId = challengeId, seen = 4, like = 3, url = "u", claimed = claimed };
            if (blocked)
                storage.SaveFile(1, global::Garnish.Client.Storage.DataStorage.resultsPrefix + challengeId + entry.id);
            // The catalog knows one challenge, so the entry of the other id finds no match and
            // gets no row.
            var challenges = new List<global::Garnish.Client.Challenges.ChallengeData> { new() { m_challengeId = "mb_garden_gala" } };

            var row = Client.Judging.Judging.ResultRow(entry, challenges, storage);

            Assert.Equal(stars, row?.stars);
            // The row carries the entry's own id as its schedule id too, hence e1 twice.
            if (row is not null)
                Assert.Equal(("e1", "e1", "u"), (row.entryId, row.scheduleId, row.submittedEntryUrl));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // An entry object of the voting answer, as the server writes it.
    private static string Entry(string id, string user) =>
        $$"""{"id":"{{id}}","scheduleId":"run","challengeId":"mb_garden_gala","userId":"{{user}}","userName":"Chef {{user}}","url":"/p/{{id}}.jpg","seen":1,"like":0,"version":1}""";

    /// <summary>
    /// The cases cover an empty or unreadable answer, the player's own entry, a repeated id,
    /// elements that are no entries, and an object whose values are entries. Of twelve good entries
    /// the first ten stay, n0 to n9.
    /// </summary>
    public static TheoryData<string, string, string[]> VotingAnswers => new()
    {
        // the server's answer, the player's user id, the entries the screen keeps in order
        { "", "me", [] },
        { "not json at all", "me", [] },
        { "[]", "me", [] },
        { $"[{Entry("mine", "me")}]", "me", [] },
        { $"[{Entry("a", "u1")},{Entry("a", "u1")},{Entry("b", "u2")}]", "me", ["a", "b"] },
        { $$"""[{"id":""},42,"text",{{Entry("c", "u3")}}]""", "me", ["c"] },
        { $$"""{"k1":{{Entry("d", "u4")}},"k2":{{Entry("e", "u5")}}}""", "me", ["d", "e"] },
        { "[" + string.Join(",", Enumerable.Range(0, 12).Select(i => Entry("n" + i, "u" + i))) + "]", "me", Enumerable.Range(0, 10).Select(i => "n" + i).ToArray() },
    };

    /// <summary>
    /// A broken answer must give an empty list and not throw, and the kept entries stay in the
    /// order the server sent them.
    /// </summary>
    [Theory]
    [MemberData(nameof(VotingAnswers))]
    public void The_voting_screen_keeps_at_most_ten_others_entries_once_each_and_skips_what_is_not_an_entry(string answer, string me, string[] kept) =>
        Assert.Equal(kept, JudgingEntryController.KeptEntries(answer, me).Select(e => e.id));

    [Fact]
    public void Votes_name_only_the_real_plates_shown_with_whether_each_was_picked()
    {
        // Plates without an id stand for bots. The last one is picked and must still be left out,
        // so a pick alone does not put a plate in the vote.
        var plates = new List<JudgingEntry> { new() { id = "a", liked = true }, new(), new() { id = "b" }, new() { liked = true } };
        // Compared as text, so property names and their order count as well. The run's id is what
        // goes out under challengeId.
        Assert.Equal("""{"challengeId":"run","entries":[{"id":"a","like":true},{"id":"b","like":false}]}""",
            JudgingEntryController.VotingResult("run", plates).ToJsonString());
        // A run judged on bots alone sends an empty list.
        Assert.Equal("""{"challengeId":"run","entries":[]}""", JudgingEntryController.VotingResult("run", [new(), new()]).ToJsonString());
    }
}
