using Garnish.Client.Core;
using Garnish.Client.Social;
using Garnish.Client.Storage;
using Garnish.Client.UI.Debug;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression;

/// <summary>
/// The invite rewards: stickers unlocked when enough players redeemed the player's invite code. It asks the
/// invite service for that count and tells whether a reached reward is still unclaimed.
/// </summary>
public sealed class InviteRewardMono : SerializableMono<InviteRewardMono, InviteRewardDatabase, InviteRewardData>
{
    public const string CatalogName = "invite_rewards";

    /// <summary>-1 until the service has answered.</summary>
    public int referredUserCount = -1;

    public InviteRewardMono() => m_databaseObject = CatalogName;

    public int ReferredUserCount => referredUserCount;

    public void QueryReferredUsers()
    {
        if (GetSocialMono.IsBeingDestroyed() || GetSocialMono.Manager is not { } social)
            return;
        social.QueryReferredUsers(SetReferredCount, error => Log.Error("Failed to retrieve referred users, error: " + error));
    }

    /// <summary>The service's count, or the debug menu's simulated one while it is set.</summary>
    public void SetReferredCount(int referredUsers)
    {
        var debug = DebugMenuUtility.Manager?.invitesOverride ?? -1;
        referredUserCount = debug != -1 ? debug : referredUsers;
    }

    public List<InviteRewardData> GetItems() => m_copiedDatabase;

    public int GetRewardItemCount() => m_copiedDatabase.Count;

    /// <summary>Whether a reward the count has reached is not claimed yet.</summary>
    public bool HasClaimableReward()
    {
        var profile = DataStorage.Manager?.GetSavedProfile();
        foreach (var reward in m_copiedDatabase)
        {
            if (reward.inviteCount > referredUserCount)
                continue;
            if (profile is null)
                return false;
            if (!profile.claimedRewardIDs.Contains(reward.ID))
                return true;
        }
        return false;
    }
}
