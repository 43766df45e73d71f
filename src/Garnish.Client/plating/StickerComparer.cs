using Garnish.Client.Progression;
using Garnish.Client.Storage;

namespace Garnish.Client.Plating;

/// <summary>Orders reward stickers: usable ones first (when either has a claim of its own), then by the level that grants them.</summary>
public sealed class StickerComparer(ProfileMono profile, SavedProfile? saved) : IComparer<PlayerRewards>
{
    public int Compare(PlayerRewards? x, PlayerRewards? y)
    {
        if (x is null || y is null)
            return 0;
        var (levelX, levelY) = (profile.GetLevelRequirementOfItem(x.value), profile.GetLevelRequirementOfItem(y.value));
        if (x.secondKey.Length > 0 || y.secondKey.Length > 0)
        {
            var (openX, openY) = (Unlocked(x, levelX), Unlocked(y, levelY));
            if (openX != openY)
                return openX ? -1 : 1;
        }
        return levelX.CompareTo(levelY);
    }

    // With a claim of its own a sticker is open once claimed; without, once the level is reached.
    private bool Unlocked(PlayerRewards reward, int level) =>
        reward.secondKey.Length > 0 ? StickerDisplay.IsClaimed(reward, level, saved) : profile.GetCurrLevel() >= level;
}
