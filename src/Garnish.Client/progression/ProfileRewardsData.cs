using System.Globalization;
using Garnish.Client.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression;

/// <summary>One level of the level table: its number, the total experience that reaches it and its rewards.</summary>
public class ProfileRewardsData : AbstractData
{
    /// <summary>The level number in decimal digits.</summary>
    public string level = "";

    /// <summary>Total experience needed to reach this level; 0 for the first.</summary>
    public int totalExpNeeded;

    public List<PlayerRewards> playerRewards = new();

    public override string ID => level;
    public int TotalExpNeeded => totalExpNeeded;
    public List<PlayerRewards> PlayerRewards => playerRewards;

    public bool HasRewards() => playerRewards.Count > 0;

    public bool IfLevelReached(int curLevel)
    {
        if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            Log.Warning("Not a valid lvl requirement");
            number = 0;
        }
        return curLevel >= number;
    }

    public void SetLevel(string newLevel, int expReq)
    {
        level = newLevel;
        totalExpNeeded = expReq;
    }

    public void SetEXP(int newExpReq) => totalExpNeeded = newExpReq;

    /// <summary>The first reward that is neither currency nor title: the picture the reward road shows.</summary>
    public PlayerRewards? GetDisplayable()
    {
        var shown = playerRewards.FirstOrDefault(reward => reward.key is not ("currency" or "title"));
        if (shown is null)
            Log.Error("No displayable reward found!");
        return shown;
    }
}
