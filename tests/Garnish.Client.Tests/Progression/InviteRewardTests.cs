/*
 * Checks which invite rewards can be claimed for a number of referred friends, and how their rows
 * look before and after a claim. The first test sets the count on the invites manager with claimed
 * ids already in the saved profile. The second passes the count straight to each row, then claims
 * one and reads the stored profile.
 */
using System.Globalization;
using Garnish.Client.Progression;
using Garnish.Client.Social;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Progression;

/// <summary>The invite rewards of the catalog (stickers at 1, 3, 5 and 10 friends) against a referred count.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class InviteRewardTests
{
    /// <summary>
    /// With 3 friends and invite_1 claimed, invite_3 is still open, so the answer is true. Once
    /// both are claimed, the rewards at 5 and 10 are out of reach and it is false. Counts of 0 and
    /// -1 reach nothing.
    /// </summary>
    public static TheoryData<int, string[], bool> Claimables => new()
    {
        { 3, ["invite_1"], true },
        { 3, ["invite_1", "invite_3"], false },
        { 0, [], false },
        { 1, [], true },
        { 10, ["invite_1", "invite_3", "invite_5", "invite_10"], false },
        { -1, [], false },
    };

    [Theory]
    [MemberData(nameof(Claimables))]
    public void A_reached_reward_not_yet_claimed_is_claimable(int referred, string[] claimed, bool claimable)
    {
        var profile = new SavedProfile("Chef");
        profile.claimedRewardIDs.AddRange(claimed);
        using var game = new ProfileGame(250, profile);
        game.Invites.referredUserCount = referred;

        Assert.Equal(claimable, game.Invites.HasClaimableReward());
    }

    [Fact]
    public void A_row_shows_progress_below_its_count_and_the_claim_button_once_reached()
    {
        using var game = new ProfileGame(250);
        var rows = new List<AddFriendItem>();
        using (game.World.MakeCurrent())
        {
            var canvas = UiKit.Canvas("InviteRowsTestCanvas", 50);
            foreach (var reward in game.Invites.GetItems())
            {
                var row = Scenes.Profile.InvitePanel.Row(canvas.Transform);
                row.SetDisplay(reward, 3);
                rows.Add(row);
            }
        }

        // Three friends reach the rewards at 1 and 3, so the first two rows offer a claim. The
        // third shows 3 of 5, a fill of 0.6.
        Assert.Equal([true, true, false, false], rows.Select(row => row.goClaim!.ActiveSelf));
        Assert.Equal([false, false, true, true], rows.Select(row => row.goProgress!.ActiveSelf));
        Assert.Equal("3/5", rows[2].txtProgress!.Value);
        Assert.Equal(0.6f, rows[2].imgProgressFill!.FillAmount, 3);
        Assert.Equal("Invite 1 friend", rows[0].txtTitle!.Value);
        Assert.Equal("Invite 5 friends", rows[2].txtTitle!.Value);

        rows[0].OnClaim();
        Assert.False(rows[0].goClaim!.ActiveSelf);
        Assert.True(rows[0].goClaimed!.ActiveSelf);
        // The list is compared whole and in order, so the claim has to add its id once, behind the
        // entry "1".
        Assert.Equal(["1", "invite_1"], game.Storage.GetSavedProfile()!.claimedRewardIDs);
    }
}
