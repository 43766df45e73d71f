using System.Globalization;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges;

/// <summary>One day marker of the weekly menu: its number and, once plated, the completed mark.</summary>
public sealed class WeeklyCounter : Component
{
    public GameObject? completedMark;
    public GameObject? openMark;
    public Text? dayText;

    public bool IsComplete { get; private set; }

    public void Initialize(bool isComplete, int day)
    {
        IsComplete = isComplete;
        completedMark?.SetActive(isComplete);
        openMark?.SetActive(!isComplete);
        if (dayText is not null)
            dayText.Value = day.ToString(CultureInfo.InvariantCulture);
    }
}
