using Garnish.Client.Economy;

namespace Garnish.Client.Challenges;

/// <summary>A period and the reward for taking part in it.</summary>
public class ScheduleGroup
{
    public Schedule schedule = new();
    public List<Currency> reward = new();
}
