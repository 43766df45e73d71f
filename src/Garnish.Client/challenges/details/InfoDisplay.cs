using Garnish.Client.Audio;
using Garnish.Client.UI;
using Garnish.Engine.Objects;

namespace Garnish.Client.Challenges.Details;

/// <summary>The plating screen's challenge card: the name, the description and the requirements, opened and closed by its button.</summary>
public sealed class InfoDisplay : ShowChallengeDetails
{
    public GameObject? infoPanel;

    protected override void Start()
    {
        base.Start();
        ShowRequirements();
    }

    public void ToggleInfoTab()
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        infoPanel?.SetActive(!infoPanel.ActiveSelf);
        if (challengeMono is not null && challengeDesc is not null)
            challengeDesc.Value = challengeMono.GetChallengeDescription(showShortDesc);
        // The table is built under the intro, before the attempt's first save: a mystery box's requirements
        // are revealed by the time the card is opened.
        if (infoPanel?.ActiveSelf == true)
            ShowRequirements();
    }
}
