using Garnish.Client.Economy;

namespace Garnish.Client.Challenges;

/// <summary>A reward granted when an entry's rating reaches <see cref="rating"/>.</summary>
public class ResultsReward
{
    public float rating;
    public Currency reward = new();
}
