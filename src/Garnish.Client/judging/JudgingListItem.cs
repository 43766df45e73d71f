/*
 * Presents one JudgingData as a row and opens it when tapped. Initialize fills the widgets that
 * are present; EnterJudging and EnterResults then hand the stored data to the Judging manager,
 * both going through Enter, which lets a row open once per Initialize.
 */
using System.Globalization;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Judging;

/// <summary>One row of the judging or results tab: the challenge's cover, type, name and description.</summary>
public sealed class JudgingListItem : Component
{
    public Image? coverImage;
    public Text? judgingName;
    public Text? challengeType;
    public Text? description;
    public Text? duration;

    /// <summary>The star widget of a results row; absent on a voting row.</summary>
    public RatingController? rating;

    public JudgingData? judgingData;
    public bool hasEntered;

    public void Initialize(JudgingData data)
    {
        judgingData = data;
        hasEntered = false;
        // Without a matching cover sprite the row keeps the image it already has.
        if (coverImage is not null && !FoodPlatingMono.IsBeingDestroyed() && FoodPlatingMono.Manager?.RetrieveCoverSprite(data.coverImage) is { } cover)
            coverImage.Sprite = cover;
        // Every type other than PressureTest gets the mystery box label.
        if (challengeType is not null)
            challengeType.Value = ChallengeMono.Translate(data.challengeType == ChallengeType.PressureTest ? "CHALLENGE_TYPE_PRESSURE_TEST" : "CHALLENGE_TYPE_MYSTERY_BOX");
        if (judgingName is not null)
            judgingName.Value = Localised(data.name, "name", data.id);
        if (description is not null)
            description.Value = Localised(data.shortDesc, "description", data.id);
        // Math.Round takes a half to the nearest even number, so 2.5 days reads 2 and 3.5 reads 4.
        duration?.SetParameter("DAYS", Math.Round(data.schedule.daysDuration).ToString(CultureInfo.InvariantCulture));
        rating?.Initialize(data.stars);
    }

    /// <summary>
    /// Returns the key itself when it has no translation, and logs which row it belongs to.
    /// </summary>
    private static string Localised(string key, string what, string id)
    {
        if (LocShortcuts.DoesChallengeLocExist(key))
            return LocShortcuts.GetChallengeLoc(key);
        Log.Warning(string.Format("No loc found for " + what + " of judgingID:{0}", id));
        return key;
    }

    /// <summary>
    /// The data cannot be null inside the delegate, because Enter returns before running it in that
    /// case.
    /// </summary>
    public void EnterJudging() => Enter(judging => judging.SelectedJudgingChallenge(judgingData!));

    public void EnterResults() => Enter(judging => judging.SelectedResultsChallenge(judgingData!));

    private void Enter(Action<Judging> select)
    {
        // The flag stops a double tap from opening the row twice. It is set only after the manager
        // was found, so a tap that came too early can be repeated.
        if (hasEntered || judgingData is null || ManagerCollections.Instance?.Get<Judging>() is not { } judging)
            return;
        hasEntered = true;
        ButtonFuncUtility.PlayButtonSound(JudgingEntryItem.ClickSound);
        select(judging);
    }
}
