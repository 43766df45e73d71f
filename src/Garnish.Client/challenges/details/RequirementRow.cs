using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges.Details;

/// <summary>One requirement of a challenge: its icon, how many plated foods must match and, once tested, whether it passed.</summary>
public sealed class RequirementRow : Component
{
    public Image? icon;
    public Text? countText;

    /// <summary>Shown when the requirement is met.</summary>
    public GameObject? passMark;

    /// <summary>Shown when the plate was tested against the requirement and missed it.</summary>
    public GameObject? failMark;

    public void Set(string imageRef, int totalCount, bool? isPassed = null)
    {
        if (icon is not null && World.GetService<AssetLibrary>() is { } assets && assets.HasSprite(imageRef))
            icon.Sprite = assets.GetSprite(imageRef);
        if (countText is not null)
            countText.Value = "x" + totalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        passMark?.SetActive(isPassed == true);
        failMark?.SetActive(isPassed == false);
    }
}
