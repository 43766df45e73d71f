/*
 * Fetches the best entries from the backend, groups them by challenge and keeps the result, so
 * later requests can be answered without another fetch. It also holds state shared between
 * screens: the hearted keys, the author whose wall opens next, and whether the tutorial was moved
 * on.
 */
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Social;

/// <summary>The best plates of recently ended runs, grouped by challenge and kept for the rest of the run.</summary>
public sealed class SocialFeed : Singleton<SocialFeed>
{
    public List<SocialFeedData> socialFeeds = new();
    public int challengeLimit = 8;
    public List<SubmitChallengeInfo> submitChallenges = new();
    public List<string> heartedItems = new();
    public bool tutesProceeded;
    public bool cheatFeedFrame;

    /// <summary>The plate whose author's wall opens next.</summary>
    public SocialItemData? wallAuthor;

    public IReadOnlyList<string> HeartedItems => heartedItems;

    public void RetrieveBestDishes(Action<List<SocialFeedData>>? callback)
    {
        // With kept data the callback runs before this method returns; otherwise it runs when the
        // backend answers. Callers must cope with both. They receive the live list, not a copy. On
        // an error the callback is not called.
        if (submitChallenges.Count > 0 && socialFeeds.Count > 0 && callback is not null)
        {
            callback(socialFeeds);
            return;
        }
        if (FirebaseMono.IsBeingDestroyed() || FirebaseMono.Manager is not { } backend)
        {
            Log.Error(string.Format("SocialFeed unable to retrieve Best Entries: {0}", "no backend"));
            return;
        }
        backend.GetBestEntries((error, entries) =>
        {
            if (!string.IsNullOrEmpty(error) || entries is null)
            {
                Log.Error(string.Format("SocialFeed unable to retrieve Best Entries: {0}", error));
                return;
            }
            Group(entries);
            callback?.Invoke(socialFeeds);
        }, true);
    }

    /// <summary>Adds the entries to their challenge's section, opening at most <see cref="challengeLimit"/> sections.</summary>
    public void Group(List<SubmitChallengeInfo> entries)
    {
        // Replaces the raw entries, while the sections below are added to and not cleared. A
        // non-empty list here is also half of the test for answering from kept data.
        submitChallenges = entries;
        foreach (var entry in entries)
        {
            var section = socialFeeds.Find(s => s.challengeId == entry.challengeId);
            if (section is null)
            {
                // With the limit at 8, an entry of a ninth challenge is skipped, but the loop goes
                // on because later entries may still belong to one of the 8 open sections.
                if (socialFeeds.Count >= challengeLimit)
                    continue;
                section = new SocialFeedData { challengeId = entry.challengeId, scheduleId = entry.scheduleId };
                socialFeeds.Add(section);
            }
            // Entry ids stay unique within a section, so grouping the same entries again adds no
            // second copy.
            if (!section.platesToShow.Exists(p => p.id == entry.id))
                section.platesToShow.Add(entry);
        }
    }

    public void HeartItem(string id)
    {
        // Each key is held at most once, so the single Remove in UnHeartItem is enough to clear
        // it.
        if (!heartedItems.Contains(id))
            heartedItems.Add(id);
    }

    public void UnHeartItem(string id) => heartedItems.Remove(id);

    public bool HasHeartedItem(string id) => heartedItems.Contains(id);

    public void ProceedTutorial()
    {
        if (tutesProceeded)
            return;
        // Set before the tutorial is looked up, so this call uses up the one step even when no
        // tutorial is found.
        tutesProceeded = true;
        if (!UI.Tutorial.Tutorial.IsBeingDestroyed() && Engine.Objects.World.Current?.FindObjectOfType<UI.Tutorial.Tutorial>() is { } tutorial)
            tutorial.proceedToNext = true;
    }
}
