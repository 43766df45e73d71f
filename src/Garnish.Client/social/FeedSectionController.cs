/*
 * Builds one challenge's strip of plates. Initialize sets the heading and starts LoadPlates, which
 * runs a picture download for each unfinished entry, waits until all are marked done, and then
 * lets BuildPlates rank them and create the tiles. Ranked is static and holds no state, so the
 * player wall uses it for its own plates too.
 */
using System.Collections;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Judging;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>One challenge's strip of best plates, best rated first.</summary>
public sealed class FeedSectionController : Component
{
    private const float DoneCheckSeconds = 0.5f;

    /// <summary>Makes one plate under the given parent.</summary>
    public Func<Transform, FeedItemController>? feedItemTemplate;

    public Transform? itemArea;
    public Text? challengeText;
    public GameObject? spinner;
    public int itemLimit = 10;
    public SocialFeedData? socialData;
    public PublicFeedController? feedController;
    public List<SocialItemData> feedItems = new();

    /// <summary>True once the section's plates are built.</summary>
    public bool IsBuilt { get; private set; }

    public void Initialize(SocialFeedData data, PublicFeedController feed)
    {
        socialData = data;
        feedController = feed;
        // The heading falls back to the raw challenge id when the challenge is not loaded or its
        // name has no localised text.
        var challenge = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager?.LoadedChallenges.Find(c => c.ID == data.challengeId);
        if (challengeText is not null)
            challengeText.Value = challenge is not null && LocShortcuts.DoesChallengeLocExist(challenge.ChallengeName)
                ? LocShortcuts.GetChallengeLoc(challenge.ChallengeName) : data.challengeId;
        StartRoutine(LoadPlates(data));
    }

    private IEnumerator LoadPlates(SocialFeedData data)
    {
        var feed = ManagerCollections.Instance?.Get<SocialFeed>();
        foreach (var entry in data.platesToShow.Where(e => !e.isDone))
            StartRoutine(FeedPictures.Download(entry, () => feed?.ProceedTutorial()));
        // Polls twice a second; an empty list counts as finished, so the section is built at once.
        while (!data.platesToShow.TrueForAll(e => e.isDone))
            yield return Wait.Seconds(DoneCheckSeconds);
        BuildPlates(data, feed);
    }

    private void BuildPlates(SocialFeedData data, SocialFeed? feed)
    {
        // The limit cuts the list before it is sorted: with a limit of 10 and 12 entries, the last
        // two are never rated, however good they are.
        feedItems = Ranked(data.platesToShow, itemLimit);
        for (var i = 0; i < feedItems.Count; i++)
        {
            // Without a template or parent no tile is made, but the spinner still goes and the
            // section still counts as built.
            if (feedItemTemplate is null || itemArea is null)
                break;
            var item = feedItemTemplate(itemArea);
            item.Initialize(feedItems[i], feedItems[i].entry, feedController, framed: i == 0 && feed?.cheatFeedFrame == true);
        }
        spinner?.SetActive(false);
        IsBuilt = true;
    }

    /// <summary>The first <paramref name="limit"/> entries, rated, best first; equal ratings by likes.</summary>
    public static List<SocialItemData> Ranked(List<Backend.SubmitChallengeInfo> entries, int limit) =>
        entries.Take(limit)
            .Select(e => new SocialItemData(RatingRule.Rate(e.seen, e.like), 0, e))
            .OrderByDescending(i => i.dishRating).ThenByDescending(i => i.likeCount)
            .ToList();
}
