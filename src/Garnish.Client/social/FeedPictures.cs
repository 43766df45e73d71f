/*
 * Coroutine that fills in the missing sprites of a feed entry; callers start one per entry and
 * watch its isDone flag.
 */
using System.Collections;
using Garnish.Client.Backend;
using Garnish.Engine.Routines;

namespace Garnish.Client.Social;

/// <summary>Downloads an entry's plate and author pictures, one after the other, marking the entry done either way.</summary>
public static class FeedPictures
{
    public static IEnumerator Download(SubmitChallengeInfo entry, Action? onProfileDone = null)
    {
        var backend = FirebaseMono.IsBeingDestroyed() ? null : FirebaseMono.Manager;
        // Skips a plate that already has its sprite or has no address to load.
        if (backend is not null && entry.sprPlate is null && entry.url.Length > 0)
        {
            var done = false;
            // Sets done even for a null sprite, so a failed download that calls back still ends
            // the wait.
            backend.DownloadTexture(entry.url, (_, sprite) => (entry.sprPlate, done) = (sprite, true));
            yield return Wait.Until(() => done);
        }
        if (backend is not null && entry.sprPic is null && entry.userPicUrl.Length > 0)
        {
            var done = false;
            backend.DownloadTexture(entry.userPicUrl, (_, sprite) => (entry.sprPic, done) = (sprite, true));
            yield return Wait.Until(() => done);
        }
        onProfileDone?.Invoke();
        // Set last, because callers read the sprites once they see it.
        entry.isDone = true;
    }
}
