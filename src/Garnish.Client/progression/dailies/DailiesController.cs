/*
 * Runs the daily reward popup from showing the week to granting today's reward. Start loads the
 * progress record, fills the week's slots from the catalog and keeps a private copy of today's
 * reward in dataToClaim, which the later steps read. A tap on today's slot calls OpenIntro, the
 * first tap on the intro panel reveals the reward and the second opens the claim panel, where
 * OnDouble may raise the amount before OnClaim saves, grants and closes. The flag isClaimAnimating
 * is shared by both panels: it is set before an animation plays and cleared by the animator
 * callbacks, and OnClaim does nothing while it is set.
 */
using System.Collections;
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Dailies;

/// <summary>
/// The daily reward popup: the week of seven days, today's mystery box, its reveal, the optional doubling by
/// a rewarded ad, and the claim that grants the reward and moves the sequence on.
/// </summary>
public sealed class DailiesController : Component, IAnimatorCallback
{
    /// <summary>
    /// Taken from the enum member's name, so the lookup and the unloading in CloseCallback use the
    /// same name as the scene list.
    /// </summary>
    public const string SceneName = nameof(ScenesList.DailyRewardPopup);
    public const string PopupMusic = "MC8_Hopeful_FilledwithConfection_Ah2";
    public const string WalletSource = "DailyLogin";
    /// <summary>
    /// Advance moves the week window each time the claimed count reaches a multiple of this.
    /// </summary>
    public const int WeekLength = 7;

    public GameObject? claimDisplay;
    public GameObject? introDisplay;
    public GameObject? gridDisplay;
    public GameObject? dailyOptions;
    public GameObject? introPanel;
    public Button? doubleButton;
    public Image? claimImage;
    public Image? revealImage;
    public Image? boxImage;
    public Image? itemBG;
    public Image? revealBG;
    public Text? revealLoc;
    public Text? claimHeaderLoc;
    public Text? claimLoc;
    public Text? introLoc;
    public Text? doubleLoc;
    public Animator? anim;
    public Animator? claimAnim;
    public Animator? canvasAnim;
    /// <summary>
    /// Factor applied to today's quantity after a finished ad: with 2, a reward of 50 becomes 100.
    /// </summary>
    public int adRewardMultiplier = 2;
    public Color32 fxColor = Color32.Black;
    public Color32 defaultColor = Color32.White;
    /// <summary>
    /// The order matters: slot i shows catalog entry startPoint + i and is labelled day i + 1.
    /// </summary>
    public List<DailyItemController> currWeekRewards = new();
    public DailiesMono? dailiesMono;
    public DataStorage? dataStorage;
    public AdsMono? ads;
    public DailySaveData? dailySave;
    /// <summary>
    /// The slot whose day is one past the claimed count; ShowClaim turns its box into the reward.
    /// </summary>
    public DailyItemController? dailyToClaim;
    /// <summary>
    /// Today's reward as it will be granted, doubling included. It is null when no slot in the week
    /// is claimable and again once OnClaim has granted it, so later steps test it first.
    /// </summary>
    public DailyRewardData? dataToClaim;
    /// <summary>
    /// Claimed days as Start compares them with each record's day number: with 9, days up to 9 show
    /// as claimed.
    /// </summary>
    public int currDay;
    /// <summary>
    /// Tells the first tap on the intro panel from the second; OpenIntro clears it for a new
    /// reveal.
    /// </summary>
    public bool tappedIntro;
    /// <summary>
    /// Set while an open or close animation runs; it keeps OnClaim from running during that time.
    /// </summary>
    public bool isClaimAnimating;

    protected override void Start()
    {
        dailiesMono = DailiesMono.IsBeingDestroyed() ? null : DailiesMono.Manager;
        dataStorage = DataStorage.Manager;
        ads = AdsMono.IsBeingDestroyed() ? null : AdsMono.Manager;
        if (!AudioMono.IsBeingDestroyed() && AudioMono.Manager is { } audio)
        {
            audio.FadeOutAllTracks(1f);
            audio.FadeInTrack(PopupMusic, null, 1f);
        }
        // This has to run before the loop below, which needs dailySave and currDay; each slot also
        // reads the stored record for itself in Initialize.
        LoadDailyData();
        introPanel?.SetActive(false);
        revealLoc?.GameObject.SetActive(false);
        revealBG?.GameObject.SetActive(false);
        claimDisplay?.SetActive(false);
        if (dailySave is { currDayReward: 0 })
            SetTerm(introLoc, "DailyReward_day0_greeting");
        // With startPoint 7, slot 2 shows catalog entry 9 as day 3 of the week. A slot whose index
        // falls outside the catalog is left untouched.
        for (var i = 0; i < currWeekRewards.Count; i++)
        {
            if (dailiesMono?.GetRewardForTheDay(i + dailySave!.startPoint) is not { } record)
                continue;
            var slot = currWeekRewards[i];
            // Claimed and claimable are decided separately: claimed here from currDay, claimable
            // inside the slot by comparing the record's day text with the saved count plus one.
            slot.Initialize(record, currDay >= DayNumber(record), i + 1, this);
            if (!slot.Claimable)
                continue;
            // Doubling changes the amount: today's reward is a copy, the catalog stays as it is.
            dataToClaim = new DailyRewardData { day = record.day, key = record.key, value = record.value, quantity = record.quantity, container = record.container };
            dailyToClaim = slot;
            // The slot shares the copy, so the reveal in the week and the claim panel read the
            // same amount.
            slot.dailyData = dataToClaim;
            if (record.container == DailiesMono.SpecialContainer && boxImage is not null && UtilityRef.GetDailySpecialBox(true) is { } special)
                boxImage.Sprite = special;
        }
        // Locks claiming while the popup opens; OpenCallback lifts the lock.
        isClaimAnimating = true;
        anim?.Play(AnimatedPopup.OpenState);
    }

    /// <summary>Loads or creates the progress record; past the catalog's end the sequence counts from day 1.</summary>
    public void LoadDailyData()
    {
        // A missing file and a missing storage manager both give a fresh record, so dailySave is
        // not null after this line.
        dailySave = dataStorage?.LoadFile<DailySaveData>(SaveNames.Dailies, false) ?? new DailySaveData();
        currDay = dailiesMono is not null && dailiesMono.WillReset(dailySave.currDayReward) ? 0 : dailySave.currDayReward;
        // Storing a fresh record does not use up the day: its empty lastClaim reads as the
        // earliest date in CanShowDaily, which differs from a real server date.
        dataStorage?.SaveFile(dailySave, SaveNames.Dailies);
    }

    /// <summary>A slot asked for the mystery box: the intro panel comes up with today's box.</summary>
    public void OpenIntro()
    {
        tappedIntro = false;
        introPanel?.SetActive(true);
        canvasAnim?.Play("DailyRewards_entry");
    }

    /// <summary>Today's reveal on the first tap on the intro panel; the claim panel on the second.</summary>
    public void OnTap()
    {
        if (tappedIntro)
        {
            // ShowClaim hides the intro panel, so this branch ends the intro.
            ShowClaim();
            return;
        }
        // Without a reward the tap is ignored and tappedIntro stays false, so a later tap is still
        // treated as the first.
        if (dataToClaim is null)
            return;
        tappedIntro = true;
        PlaySound("NSC-SC-9602");
        canvasAnim?.Play(dataToClaim.container == DailiesMono.SpecialContainer ? "MysteryBox_open_special" : "MysteryBox_open");
        RevealDailyReward();
    }

    /// <summary>Shows today's picture and the reward text in the intro panel.</summary>
    public void RevealDailyReward()
    {
        if (dataToClaim is null)
            return;
        if (revealImage is not null)
        {
            revealImage.Sprite = dailiesMono?.GetItemSprite(dataToClaim);
            revealImage.Color = Color32.White;
            // A reward without a picture hides the image, so no empty frame is left in the panel.
            revealImage.GameObject.SetActive(revealImage.Sprite is not null);
        }
        boxImage?.GameObject.SetActive(false);
        SetRewardText(revealLoc, dataToClaim);
        revealLoc?.GameObject.SetActive(true);
        if (IsEffect(dataToClaim))
            revealBG?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Moves from the intro to the claim panel: the week's slot is revealed as well, so it already
    /// shows the reward behind the panel.
    /// </summary>
    public void ShowClaim()
    {
        introPanel?.SetActive(false);
        dailyToClaim?.RevealReward();
        dailyOptions?.SetActive(true);
        claimDisplay?.SetActive(true);
        SetTerm(claimHeaderLoc, "DailyReward_body_content");
        canvasAnim?.Play("MysteryBox_out");
        // The opening animation is not started again while another one still holds the flag.
        if (!isClaimAnimating)
        {
            isClaimAnimating = true;
            claimAnim?.Play(AnimatedPopup.OpenState);
        }
        SetClaimDetails();
    }

    /// <summary>
    /// Fills the claim panel from dataToClaim. It runs when the panel opens and again after a
    /// finished ad, so the doubled amount replaces the first one.
    /// </summary>
    public void SetClaimDetails()
    {
        if (dataToClaim is null)
            return;
        if (claimImage is not null)
            claimImage.Sprite = dailiesMono?.GetItemSprite(dataToClaim);
        SetRewardText(claimLoc, dataToClaim);
        // Only items set the colours: an effect gets white text over fxColor, another item black
        // text over defaultColor. A currency leaves them as they are.
        if (dataToClaim.key == DailiesMono.KeyItem)
        {
            var effect = IsEffect(dataToClaim);
            if (claimLoc is not null)
                claimLoc.Color = effect ? Color32.White : Color32.Black;
            if (itemBG is not null)
                itemBG.Color = effect ? fxColor : defaultColor;
        }
        // The interval is reset before availability is asked, so the button's state reflects the
        // answer after the reset.
        ads?.ResetInterval();
        var available = ads is not null && ads.IsAdAvailable();
        if (doubleButton is not null)
            doubleButton.Interactable = available;
        SetTerm(doubleLoc, available ? "DailyReward_Double" : "AD_No_AdsReady");
    }

    /// <summary>Watches a rewarded ad to double today's reward.</summary>
    public void OnDouble()
    {
        if (dailiesMono is { cheatDailies: true })
            ads?.ResetInterval();
        PlaySound(AudioMono.ButtonClickTrack);
        if (ads is null || !ads.IsAdAvailable() || dataToClaim is null)
        {
            Log.Error("Dailies: Ad Not Ready");
            return;
        }
        // Set before the ad starts because HandleAdResult reads the location back for its reports.
        ads.AdLocation = AdsMono.AdPointLocation.Daily;
        // HandleAdResult is an iterator, so calling it runs nothing by itself; StartRoutine is
        // what drives it.
        ads.ShowRewardedVideo(result => StartRoutine(HandleAdResult(result)));
    }

    /// <summary>
    /// Reports the ad's outcome and, only for Finished, raises today's amount. Nothing is granted
    /// here: OnClaim later grants whatever quantity the copy then holds.
    /// </summary>
    public IEnumerator HandleAdResult(AdsMono.Result result)
    {
        yield return Wait.Seconds(0.2f);
        // Tested after the wait because OnClaim may have granted and cleared the reward in the
        // meantime.
        if (dataToClaim is null || ads is null)
            yield break;
        var dayNumber = DayNumber(dataToClaim);
        if (!AnalyticsMono.IsBeingDestroyed() && AnalyticsMono.Manager is { } analytics)
        {
            analytics.LogEvent("dailyRewardDoubled", new Dictionary<string, object> { ["day"] = dataToClaim.day });
            GameAnalytics.NewDesignEvent("Daily:Reward:Doubled", dayNumber);
        }
        var segmentation = AdsMono.Segmentation;
        segmentation?.IncImpressionCount();
        ads.impressionCount++;
        string impression;
        if (result == AdsMono.Result.Finished)
        {
            segmentation?.IncConversionCount();
            // Works on the copy made in Start, so the catalog entry keeps its own quantity.
            dataToClaim.UpdateQuantity(dataToClaim.quantity * adRewardMultiplier);
            claimDisplay?.SetActive(true);
            // Hiding the button leaves the player no second doubling of the same reward.
            doubleButton?.GameObject.SetActive(false);
            SetTerm(claimHeaderLoc, "DailyReward_body_ad_text");
            SetClaimDetails();
            impression = AdsMono.ConversionKind;
        }
        else
        {
            Log.Error(string.Format("Dailies: Default case {0}", result));
            impression = AdsMono.ImpressionKind;
        }
        segmentation?.AdAvailableEvent(impression, ads.AdLocation.ToString(), AdsMono.AdVersion, ads.ImpressionCount);
        if (result == AdsMono.Result.Finished)
            segmentation?.AdCompletedEvent(ads.AdLocation.ToString());
    }

    /// <summary>Saves the claim, moves the week or restarts the sequence when due, and grants today's reward.</summary>
    public void OnClaim()
    {
        // A second tap while the panel closes would claim the day twice.
        if (isClaimAnimating)
            return;
        if (dailySave is not null)
        {
            // The server's date is stored, not the device's. CanShowDaily compares only the date
            // part, so a claim at 23:59 allows the next one from 00:00 server time.
            dailySave.lastClaim = DailiesMono.ClaimText(dailiesMono?.TodayDate ?? default);
            // The progress is moved on and saved before the grant, so a failure while granting
            // does not offer the same day again.
            Advance(dailySave, dailiesMono?.m_copiedDatabase.Count ?? 0);
            dataStorage?.SaveFile(dailySave, SaveNames.Dailies);
        }
        // With no reward to report or grant, the scene unloads at once without a closing
        // animation.
        if (dataToClaim is null)
        {
            World.Scenes.UnloadAsync(SceneName);
            return;
        }
        var dayNumber = DayNumber(dataToClaim);
        if (!AnalyticsMono.IsBeingDestroyed() && AnalyticsMono.Manager is { } analytics)
        {
            analytics.LogEvent("dailyRewardClaimed", new Dictionary<string, object> { ["day"] = dataToClaim.day });
            GameAnalytics.NewDesignEvent("Daily:Reward:Claimed", dayNumber);
        }
        Grant(dataToClaim);
        // Cleared after the grant, so an ad result that arrives late finds nothing to double.
        dataToClaim = null;
        isClaimAnimating = true;
        // Without an animator no callback would come, so the closing steps are run directly.
        if (claimAnim is null)
            CloseCallback();
        else
            claimAnim.Play(AnimatedPopup.CloseState);
    }

    /// <summary>
    /// Counts one more claimed day: after every seventh the week window starts at the next day; past the
    /// catalog's last day both counters return to 0.
    /// </summary>
    public static void Advance(DailySaveData save, int catalogDays)
    {
        // Going from 6 to 7 sets startPoint to 7, and the next week shows entries 7 to 13.
        save.currDayReward++;
        if (save.currDayReward % WeekLength == 0)
            save.startPoint = save.currDayReward;
        // Checked after the week step, so it overrides it: in a catalog of 28 days the last claim
        // first sets startPoint to 28, then both counters go back to 0.
        if (save.currDayReward >= catalogDays)
        {
            save.currDayReward = 0;
            save.startPoint = 0;
        }
    }

    /// <summary>
    /// Ends the lock that Start and ShowClaim set; from here OnClaim accepts a tap.
    /// </summary>
    public void OpenCallback() => isClaimAnimating = false;

    /// <summary>
    /// Ends the popup after the closing animation, or straight from OnClaim when there is no
    /// animator. The scene is looked up first, so one that is already gone is not unloaded again.
    /// </summary>
    public void CloseCallback()
    {
        isClaimAnimating = false;
        PlaySound("NSC-SC-9611");
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayMainMenuMusic();
        if (World.Scenes.GetScene(SceneName) is not null)
            World.Scenes.UnloadAsync(SceneName);
    }

    /// <summary>
    /// Hands out the reward by its key: a currency goes to the wallet, an item to the food
    /// inventory, and another key grants nothing.
    /// </summary>
    private static void Grant(DailyRewardData reward)
    {
        if (reward.key == DailiesMono.KeyCurrency)
        {
            // A currency name that matches no wallet currency is paid in gold, in line with the
            // gold text CurrencyTerm picks for it.
            if (!Player.IsBeingDestroyed())
                Player.Manager?.UpdatePlayerCurrency(DailiesMono.CurrencyNamed(reward.value) ?? CurrencyType.gold, reward.quantity, WalletSource, TransactionType.reward);
            return;
        }
        if (reward.key != DailiesMono.KeyItem || FoodShopMono.IsBeingDestroyed() || FoodInventoryMono.IsBeingDestroyed())
            return;
        if (FoodShopMono.Manager?.RetrieveShopItem(reward.value) is not { } record)
        {
            Log.Warning($"Dailies: no shop record for item '{reward.value}'; nothing granted");
            return;
        }
        // The quantity is set on a copy, so the shop's own record is not changed by the reward.
        var copy = new FoodShopData(record) { quantity = reward.quantity };
        FoodInventoryMono.Manager?.AddPurchasedItems(copy);
    }

    /// <summary>
    /// Writes the reward's sentence and its parameters; the intro and the claim panel both use it,
    /// so their wording stays the same.
    /// </summary>
    private void SetRewardText(Text? text, DailyRewardData reward)
    {
        if (text is null)
            return;
        var term = reward.key == DailiesMono.KeyItem ? "DailyReward_item_reward" : CurrencyTerm(reward.value);
        var translated = Translate(term);
        // Title case is applied to currency texts only, and before TYPE and VAL are set, so it
        // does not alter those values.
        text.Value = reward.key == DailiesMono.KeyItem ? translated : CultureInfo.InvariantCulture.TextInfo.ToTitleCase(translated);
        text.SetParameter("TYPE", dailiesMono?.GetItemName(reward) ?? reward.value);
        text.SetParameter("VAL", reward.quantity.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Picks the sentence for a currency; gold and unknown names share the last case.
    /// </summary>
    private static string CurrencyTerm(string currency) => DailiesMono.CurrencyNamed(currency) switch
    {
        CurrencyType.ticket => "PURCHASE_TICKET",
        CurrencyType.diamond => "PURCHASE_DIAMOND",
        _ => "PURCHASE_GOLD",
    };

    /// <summary>
    /// True only for an item whose shop record has the fx type; a missing shop or record counts as
    /// no effect.
    /// </summary>
    private static bool IsEffect(DailyRewardData reward) =>
        reward.key == DailiesMono.KeyItem && !FoodShopMono.IsBeingDestroyed() &&
        FoodShopMono.Manager?.RetrieveShopItem(reward.value) is { foodItemType: FoodItemType.fx };

    /// <summary>
    /// Reads the record's day text as a number, "12" as 12. Text that is not a whole number gives
    /// 0, which Start treats as a day already claimed.
    /// </summary>
    private static int DayNumber(DailyRewardData reward) =>
        int.TryParse(reward.day, NumberStyles.Integer, CultureInfo.InvariantCulture, out var day) ? day : 0;

    /// <summary>
    /// A missing text field is skipped before the lookup, so it causes no translation warning.
    /// </summary>
    private void SetTerm(Text? text, string term)
    {
        if (text is not null)
            text.Value = Translate(term);
    }

    /// <summary>
    /// Falls back to the term itself, with a warning, when the service or the translation is
    /// missing, so the label is never left without text.
    /// </summary>
    private string Translate(string term)
    {
        var localisation = World.GetService<Localisation>();
        if (localisation is not null && localisation.Exists(term))
            return localisation.Translate(term);
        Log.Warning($"Dailies: no translation for '{term}'");
        return term;
    }

    private static void PlaySound(string track) => ButtonFuncUtility.PlayButtonSound(track);
}
