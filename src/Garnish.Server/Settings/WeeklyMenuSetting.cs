namespace Garnish.Server.Settings;

/// <summary>One weekly menu: one challenge a day, in order, under a title term.</summary>
public sealed class WeeklyMenuSetting
{
    public string Title { get; set; } = "";
    public List<string> Challenges { get; set; } = [];
}
