using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Dailies;

/// <summary>One day of the week in the daily reward popup: a closed box, today's glowing box, or the reward already claimed.</summary>
public sealed class DailyItemController : Component
{
    public GameObject? claimedDisplay;
    public GameObject? godRayDisplay;
    public GameObject? closedDisplay;
    public DailyRewardData? dailyData;
    public Text? dayText;
    public Image? itemImage;
    public Image? boxImage;
    public Text? rewardLoc;
    public Button? tapButton;
    public DailySaveData? dailySave;
    public DailiesMono? dailiesMono;
    public DailiesController? controller;
    private bool claimable;

    public bool Claimable => claimable;

    /// <summary>Shows <paramref name="data"/> as day <paramref name="day"/> of the week; today's day is the one after the claimed count.</summary>
    public void Initialize(DailyRewardData data, bool isClaimed, int day, DailiesController dailyController)
    {
        dailyData = data;
        controller = dailyController;
        dailiesMono = DailiesMono.Manager;
        dailySave = DataStorage.Manager?.LoadFile<DailySaveData>(SaveNames.Dailies, false) ?? new DailySaveData();
        claimable = data.day == (dailySave.currDayReward + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        dayText?.SetParameter("DAYS", day.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (data.container == DailiesMono.SpecialContainer && boxImage is not null && UtilityRef.GetDailySpecialBox(claimable) is { } special)
            boxImage.Sprite = special;
        if (isClaimed)
            RevealReward();
        claimedDisplay?.SetActive(isClaimed);
        rewardLoc?.GameObject.SetActive(isClaimed);
        tapButton?.GameObject.SetActive(claimable && !isClaimed);
        godRayDisplay?.SetActive(claimable && !isClaimed);
        closedDisplay?.SetActive(!isClaimed && !claimable);
    }

    /// <summary>Turns the box into the reward's picture and amount.</summary>
    public void RevealReward()
    {
        if (dailyData is null)
            return;
        if (itemImage is not null)
        {
            itemImage.Sprite = dailiesMono?.GetItemSprite(dailyData);
            itemImage.GameObject.SetActive(itemImage.Sprite is not null);
        }
        boxImage?.GameObject.SetActive(false);
        if (rewardLoc is not null)
        {
            rewardLoc.SetParameter("VAL", dailyData.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
            rewardLoc.GameObject.SetActive(true);
        }
    }

    /// <summary>Today's box was tapped: the mystery box opens over the week.</summary>
    public void OnTap()
    {
        if (!claimable || controller is null)
            return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        controller.OpenIntro();
        tapButton?.GameObject.SetActive(false);
        godRayDisplay?.SetActive(false);
    }
}
