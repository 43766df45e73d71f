using Garnish.Client.Core;

namespace Garnish.Client.Progression;

/// <summary>A sticker granted once enough users installed the game through the player's invites.</summary>
public class InviteRewardData : AbstractData
{
    /// <summary>The claim id recorded when the reward is claimed.</summary>
    public string id = "";

    public string sticker = "";
    public int inviteCount;

    public override string ID => id;
    public string Sticker => sticker;
    public int InviteCount => inviteCount;
}
