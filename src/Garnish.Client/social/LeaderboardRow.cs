/*
 * Fills one leaderboard line from a chef's figures, choosing between a medal and a place number,
 * and recolours it when it is the player's own. The leaderboard makes a new row for each chef and
 * calls Show on it once.
 */
using Garnish.Client.Backend;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>One chef on the leaderboard: place (a medal for the first three), name, average stars and rated plates.</summary>
public sealed class LeaderboardRow : Component
{
    public Image? face;
    public Image? medal;
    public Text? place;
    public Text? chefName;
    public Text? average;
    public Text? plates;
    public Color32 ownColour;

    /// <summary>The letters of the player's own line, which read on <see cref="ownColour"/>.</summary>
    public Color32 ownInk;

    public LeaderboardChef? chef;

    public void Show(LeaderboardChef shown, bool isOwn)
    {
        chef = shown;
        var assets = World.GetService<AssetLibrary>();
        var medalName = PastPlateSlot.MedalPrefix + shown.place;
        // The medal depends on a sprite existing for the place, not on a fixed count: place 4
        // shows its number unless the library holds "medal_4".
        var hasMedal = assets is not null && assets.HasSprite(medalName);
        if (medal is not null)
        {
            medal.GameObject.SetActive(hasMedal);
            // The library cannot be null here, as hasMedal is only true when it was found.
            if (hasMedal)
                medal.Sprite = assets!.GetSprite(medalName);
        }
        if (place is not null)
        {
            place.GameObject.SetActive(!hasMedal);
            place.Value = StandingsText.Count(shown.place);
        }
        if (chefName is not null)
            chefName.Value = shown.userName.Length > 0 ? shown.userName : StandingsText.Term("PAST_Anonymous");
        if (average is not null)
            average.Value = StandingsText.Rating(shown.average);
        if (plates is not null)
        {
            plates.Value = StandingsText.Term("BOARD_Plates");
            plates.SetParameter("COUNT", StandingsText.Count(shown.plates));
        }
        // Other chefs' rows keep the template's colours. Nothing sets the own colours back, so a
        // row shown as the player's must not be reused for another chef.
        if (!isOwn)
            return;
        if (face is not null)
            face.Color = ownColour;
        foreach (var text in new[] { place, chefName, average, plates })
            if (text is not null)
                text.Color = ownInk;
    }
}
