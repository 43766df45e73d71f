/*
 * Shows one invite reward in one of three states: in progress, ready to claim, or claimed.
 * SetDisplay picks the state from the referred count and the saved profile, and keeps the reward
 * for OnClaim, which records its id in the profile. Both reach the claimed look through
 * ShowClaimed.
 */
using System.Globalization;
using Garnish.Client.Progression;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>One invite reward in the invite popup: its sticker, how many friends it needs, and progress, claim or claimed.</summary>
public sealed class AddFriendItem : Component
{
    public const string locSingular = "INVITE_Friends_Singular";
    /// <summary>
    /// A format string: the number of friends goes in at {0}. The singular term is used as it is,
    /// with no number put in.
    /// </summary>
    public const string locPlural = "INVITE_Friends_Plural";

    public GameObject? goProgress;
    public GameObject? goClaimed;
    public GameObject? goClaim;
    public GameObject? goCheck;
    public Image? imgSticker;
    public Image? imgProgressFill;
    public Text? txtTitle;
    public Text? txtProgress;
    public InviteRewardData? data;

    /// <summary>Shows <paramref name="reward"/> against <paramref name="referred"/> players brought in.</summary>
    public void SetDisplay(InviteRewardData reward, int referred)
    {
        data = reward;
        if (imgSticker is not null && !ProfileMono.IsBeingDestroyed())
            imgSticker.Sprite = ProfileMono.Manager?.RetrieveStickerSprite(reward.Sticker);
        var localisation = World.GetService<Localisation>();
        txtTitle?.Value = reward.InviteCount == 1
            ? localisation?.Translate(locSingular) ?? locSingular
            : string.Format(CultureInfo.InvariantCulture, localisation?.Translate(locPlural) ?? locPlural, reward.InviteCount);
        // Rows are reused for other rewards, so all four parts are switched off first; otherwise
        // the last reward's state would show through.
        goProgress?.SetActive(false);
        goClaimed?.SetActive(false);
        goClaim?.SetActive(false);
        goCheck?.SetActive(false);
        if (referred < reward.InviteCount)
        {
            goProgress?.SetActive(true);
            // With 2 of 5 friends the bar fills to 0.4 and the text reads 2/5. The cast avoids
            // whole-number division, which would give 0 here, and a count of zero or less is
            // caught before the division.
            if (imgProgressFill is not null)
                imgProgressFill.FillAmount = reward.InviteCount <= 0 ? 1 : Math.Clamp(referred / (float)reward.InviteCount, 0, 1);
            txtProgress?.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", referred, reward.InviteCount);
        }
        else if (DataStorage.Manager?.GetSavedProfile()?.claimedRewardIDs.Contains(reward.ID) == true)
            ShowClaimed();
        else
            goClaim?.SetActive(true);
    }

    /// <summary>The claim button: the reward's id joins the claimed ids, which is what makes its sticker the player's.</summary>
    public void OnClaim()
    {
        // Needs SetDisplay to have run and a saved profile to be there; otherwise nothing changes
        // and the claim button stays.
        if (data is null || DataStorage.Manager is not { } storage || storage.GetSavedProfile() is not { } profile)
            return;
        if (!profile.claimedRewardIDs.Contains(data.ID))
        {
            // The id is added and saved only if it is new, so tapping again cannot store it twice.
            // The invite banner counts the claimed ids that contain "invite", so a reward's id
            // needs that text to be counted.
            profile.claimedRewardIDs.Add(data.ID);
            storage.SaveProfile(profile);
        }
        ShowClaimed();
    }

    /// <summary>
    /// Does not touch the progress part: SetDisplay has already hidden it, and a row that can be
    /// claimed does not show it.
    /// </summary>
    private void ShowClaimed()
    {
        goClaim?.SetActive(false);
        goClaimed?.SetActive(true);
        goCheck?.SetActive(true);
    }
}
