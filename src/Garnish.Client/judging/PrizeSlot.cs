using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Judging;

/// <summary>One prize of the results screen: the reward of a star threshold, shown once the rating reaches it.</summary>
public sealed class PrizeSlot : Component
{
    public Image? icon;
    public Text? text;
    public Text? count;
}
