using Garnish.Client.Storage;
using Garnish.Engine.Assets;
using Garnish.Engine.Services.Logging;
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

    /// <summary>
    /// Shown in the picture's place while the requirement is a secret (a mystery box the player has not entered yet)
    /// or when no catalog has a picture of the required item.
    /// </summary>
    public GameObject? unknownDisplay;

    public void Set(string imageRef, int totalCount, bool? isPassed = null)
    {
        // A row is reused from one challenge to the next: an item without a picture must not keep the last one.
        var assets = World.GetService<AssetLibrary>();
        var known = assets is not null && assets.HasSprite(imageRef);
        if (!known)
            Log.Warning($"[SubmitDisplay] No picture of the required item '{imageRef}'; the row shows it as unknown");
        var shown = known && IsRevealed();
        if (icon is not null)
        {
            if (known)
                icon.Sprite = assets!.GetSprite(imageRef);
            icon.GameObject.SetActive(shown);
        }
        unknownDisplay?.SetActive(!shown);
        if (countText is not null)
        {
            countText.Value = "x" + totalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            countText.GameObject.SetActive(IsRevealed());
        }
        passMark?.SetActive(isPassed == true);
        failMark?.SetActive(isPassed == false);
    }

    // A pressure test shows what it asks for; a mystery box keeps it a secret until the player has entered it
    // (the attempt's save file exists).
    private static bool IsRevealed()
    {
        var challenge = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager?.LoadedChallenge;
        if (challenge is null || challenge.ChallengeType == ChallengeType.PressureTest)
            return true;
        return !DataStorage.IsBeingDestroyed() && DataStorage.Manager?.DoesFileExist(challenge.ID, ".dat") == true;
    }
}
