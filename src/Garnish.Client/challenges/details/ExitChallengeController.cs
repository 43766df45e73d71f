using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Client.UI.Rating;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Challenges.Details;

/// <summary>
/// Leaves a challenge after its submission: records it in the profile as made and finished, then returns to
/// the challenge list, showing the after-submission ad first when one is ready (once per screen).
/// </summary>
public sealed class ExitChallengeController : Component
{
    public const string ExitEvent = "exit_challenge";

    public bool adPlayed;
    public string currChallengeId = "";

    /// <summary>The exit button of the submission screen.</summary>
    public void ChangeScene()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        var challenges = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;
        currChallengeId = challenges?.GetCurrChallengeId() ?? "";
        var storage = DataStorage.Manager;
        if (storage is not null && currChallengeId.Length > 0 && storage.DoesFileExist(currChallengeId, ".dat"))
            storage.DeleteFile<ChallengeSaveData>(currChallengeId);
        if (storage?.GetSavedProfile() is { } profile)
        {
            profile.mealsMade++;
            if (challenges?.LoadedChallenge is { } challenge)
                ManagerCollections.Instance?.Get<AnalyticsConditions>()?.ChallengeSubmitted(profile.mealsMade, challenge);
            profile.completedChallenges.Add(currChallengeId);
            storage.SaveProfile(profile);
        }
        else
            Log.Warning("No profile found");
        if (challenges is { IsLoadedWeekly: true })
            challenges.ClearWeekly();
        // The way back to the list reports the exit, after the ad when one plays first.
        ReturnToList(challenges);
        RatingMono.ReportPositiveEvent();
    }

    private void ReturnToList(ChallengeMono? challenges)
    {
        if (adPlayed)
        {
            ButtonFuncUtility.OpenLoadingBar();
            return;
        }
        adPlayed = true;
        var ads = AdsMono.IsBeingDestroyed() ? null : World.FindObjectOfType<AdsMono>();
        // The ad's popup runs the loading-bar transition itself when it closes.
        if (ads is not null && ads.IsRewardedVideoReady() && challenges?.LoadedChallenge is { } challenge)
            ads.PlayAdAfterSubmit(challenge);
        else
            ButtonFuncUtility.OpenLoadingBar();
    }
}
