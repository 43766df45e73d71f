/*
 * Shows one of a past run's best plates; the text and medal are set at once and the picture
 * follows when its download ends.
 */
using Garnish.Client.Backend;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>One of a past challenge's best plates: its picture with the medal of its place, the chef and the stars.</summary>
public sealed class PastPlateSlot : Component
{
    public const string MedalPrefix = "medal_";

    public Image? picture;
    public Image? medal;
    public Text? chefName;
    public Text? rating;

    public PastPlate? plate;

    public void Show(PastPlate shown, int place)
    {
        plate = shown;
        // The run card switches off slots it has no plate for, so a slot in use is switched on
        // here.
        GameObject.SetActive(true);
        if (chefName is not null)
            chefName.Value = shown.userName.Length > 0 ? shown.userName : StandingsText.Term("PAST_Anonymous");
        if (rating is not null)
            rating.Value = StandingsText.Rating(shown.rating);
        // Place 1 looks up "medal_1"; without such a sprite the image keeps what it had.
        if (medal is not null && World.GetService<AssetLibrary>() is { } assets && assets.HasSprite(MedalPrefix + place))
            medal.Sprite = assets.GetSprite(MedalPrefix + place);
        PictureDownload.Fetch(World, shown.url, (_, sprite) =>
        {
            // The download may end after the slot is gone, and a null sprite leaves the present
            // picture in place.
            if (sprite is not null && picture is not null && !IsDestroyed)
                picture.Sprite = sprite;
        });
    }
}
