/*
 * Checks how feed entries are grouped into sections by challenge, ranked within a section and
 * marked with hearts. The tests work on plain objects, with no booted registry.
 */
using Garnish.Client.Backend;
using Garnish.Client.Social;

namespace Garnish.Client.Tests.Social;

public class SocialFeedTests
{
    private static SubmitChallengeInfo Entry(string challenge, string id, int seen = 0, int like = 0) =>
        new() { id = id, challengeId = challenge, scheduleId = "run_" + challenge, seen = seen, like = like, userId = "u" + id };

    [Fact]
    public void Only_the_first_eight_challenges_get_sections_and_later_plates_of_open_sections_stay()
    {
        var feed = new SocialFeed();
        // Nine challenges, c0 to c8, bring one plate each, then c2 brings another. The ninth finds
        // eight sections open and is dropped, while "late" still joins c2 because that section
        // exists.
        var entries = Enumerable.Range(0, 9).Select(c => Entry("c" + c, "e" + c)).Append(Entry("c2", "late")).ToList();

        feed.Group(entries);

        Assert.Equal(Enumerable.Range(0, 8).Select(c => "c" + c), feed.socialFeeds.Select(s => s.challengeId));
        Assert.Equal(["e2", "late"], feed.socialFeeds[2].platesToShow.Select(p => p.id));
        Assert.Equal("run_c0", feed.socialFeeds[0].scheduleId);
    }

    [Fact]
    public void A_second_answer_adds_no_plate_twice()
    {
        var feed = new SocialFeed();
        feed.Group([Entry("c", "a")]);
        // Plate "a" comes again beside the new "b"; only "b" may be added.
        feed.Group([Entry("c", "a"), Entry("c", "b")]);
        Assert.Equal(["a", "b"], Assert.Single(feed.socialFeeds).platesToShow.Select(p => p.id));
    }

    [Fact]
    public void A_section_shows_the_first_ten_plates_best_rated_first_and_equal_ratings_by_likes()
    {
        // Twelve plates: the last two would rate best but come after the tenth.
        var entries = new List<SubmitChallengeInfo>
        {
            Entry("c", "p0", 4, 1), Entry("c", "p1", 4, 3), Entry("c", "p2", 2, 1), Entry("c", "p3", 10, 5),
            Entry("c", "p4", 0, 0), Entry("c", "p5", 4, 2), Entry("c", "p6", 1, 0), Entry("c", "p7", 8, 6),
            Entry("c", "p8", 3, 3), Entry("c", "p9", 5, 1), Entry("c", "late1", 1, 1), Entry("c", "late2", 2, 2),
        };

        // The expected ratings equal 3 + 2 × likes / seen: p7 gives 3 + 2 × 6 / 8 = 4.5, and the
        // unseen p4 gets 3. p7 precedes p1 at 4.5 by six likes to three; p4 and p6 tie on both and
        // keep their input order.
        var ranked = FeedSectionController.Ranked(entries, 10);

        Assert.Equal(["p8", "p7", "p1", "p3", "p5", "p2", "p0", "p9", "p4", "p6"], ranked.Select(r => r.entry.id));
        Assert.Equal([5f, 4.5f, 4.5f, 4f, 4f, 4f, 3.5f, 3.4f, 3f, 3f], ranked.Select(r => r.dishRating));
    }

    [Fact]
    public void Hearts_are_kept_by_rating_text_for_this_run()
    {
        var feed = new SocialFeed();
        var one = new SocialItemData(4.5f, 0, Entry("c", "a"));
        var other = new SocialItemData(4.5f, 0, Entry("c", "b"));
        // The key comes from the rating and not from the plate, so two plates rated 4.5 share one
        // heart, and taking it from either clears it for both.
        feed.HeartItem(ProfileFeedPopupController.HeartKey(one));
        Assert.True(feed.HasHeartedItem(ProfileFeedPopupController.HeartKey(other)));
        feed.UnHeartItem(ProfileFeedPopupController.HeartKey(other));
        Assert.Empty(feed.HeartedItems);
    }
}
