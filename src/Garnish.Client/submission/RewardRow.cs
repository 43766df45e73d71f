using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Submission;

/// <summary>One participation reward on the success display: its picture and amount.</summary>
public sealed class RewardRow : Component
{
    public Image? icon;
    public Text? amountText;
}
