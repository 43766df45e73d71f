using System.Collections;
using Garnish.Client.Core;
using Garnish.Client.Progression;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;

namespace Garnish.Client.Social;

/// <summary>
/// The invite banner on the profile tab: shown while invite rewards are left to earn, with a notice once a
/// reached one waits to be claimed.
/// </summary>
public sealed class AddFriendDisplayController : Component
{
    /// <summary>Up to this stage of the main tutorial the banner stays hidden.</summary>
    public const int HiddenUntilTutorialStage = 2;

    public GameObject? inviteFriendDisplay;
    public GameObject? claimNotif;

    protected override void Start() => HideOnInviteComplete();

    /// <summary>Shows the banner while invite rewards are unclaimed, and looks for a claim.</summary>
    public void HideOnInviteComplete()
    {
        if (DataStorage.Manager?.LoadFile<int>(SaveNames.Tutorial, false) is not > HiddenUntilTutorialStage)
        {
            inviteFriendDisplay?.SetActive(false);
            return;
        }
        if (InviteRewardMono.IsBeingDestroyed() || InviteRewardMono.Manager is not { } rewards)
            return;
        var claimed = DataStorage.Manager.GetSavedProfile()?.claimedRewardIDs.Count(id => id.Contains("invite", StringComparison.Ordinal)) ?? 0;
        inviteFriendDisplay?.SetActive(claimed < rewards.GetRewardItemCount());
        rewards.QueryReferredUsers();
        CheckForClaim();
    }

    /// <summary>Waits for the referred count, then shows the notice when a reached reward is unclaimed.</summary>
    public void CheckForClaim() => StartRoutine(WaitForCount());

    private IEnumerator WaitForCount()
    {
        yield return Wait.Until(() => InviteRewardMono.IsBeingDestroyed() || InviteRewardMono.Manager is not { ReferredUserCount: < 0 });
        if (InviteRewardMono.IsBeingDestroyed() || InviteRewardMono.Manager is not { } rewards)
            yield break;
        claimNotif?.SetActive(rewards.HasClaimableReward() && World.GetService<IShellSources>()?.IsTutorialInProgress != true);
    }
}
