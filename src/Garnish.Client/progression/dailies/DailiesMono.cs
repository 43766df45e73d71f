using System.Collections;
using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Storage;
using Garnish.Engine.Assets;
using Garnish.Engine.Media;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression.Dailies;

/// <summary>
/// The login reward sequence and today's date. "Today" is the backend's server time, fetched once per run,
/// so that changing the device clock does not hand out extra rewards.
/// </summary>
public sealed class DailiesMono : SerializableMono<DailiesMono, DailyRewardDatabase, DailyRewardData>
{
    public const string CatalogName = "daily_rewards";
    public const string KeyCurrency = "currency";
    public const string KeyItem = "item";
    public const string SpecialContainer = "special";

    /// <summary>Debug switch: the popup is offered at every visit and the ad cooldown is cleared before doubling.</summary>
    public bool cheatDailies;

    /// <summary>Set by the challenge list while the tutorial runs; no popup then.</summary>
    public bool isTutorialSession;

    public DateTime todayDate;

    /// <summary>Set once the server time has arrived.</summary>
    public bool DateRecieved;

    public DailiesMono() => m_databaseObject = CatalogName;

    public DateTime TodayDate => todayDate;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        while (ManagerCollections.Instance is not { PreInitIsDone: true })
            yield return Wait.NextFrame;
        base.Start();
        GetTodaysDate(ReceiveServerTime);
    }

    /// <summary>Asks the backend for the server time; a missing backend reports an error at once.</summary>
    public void GetTodaysDate(Action<string, DateTime> onDone)
    {
        if (FirebaseMono.IsBeingDestroyed() || World.FindObjectOfType<FirebaseMono>() is not { } backend)
        {
            onDone("no backend", default);
            return;
        }
        backend.GetServerTime(onDone);
    }

    /// <summary>The completion of the server time request.</summary>
    public void ReceiveServerTime(string error, DateTime time)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Log.Error(string.Format("Dailies: Cannot get server time: {0}", error));
            return;
        }
        todayDate = time;
        DateRecieved = true;
    }

    /// <summary>
    /// Offers the popup (the challenge list calls this once start-up is done and the date is known); when no
    /// reward is due, the app-start ad offer is tried instead.
    /// </summary>
    public void OfferDaily()
    {
        if (isTutorialSession)
            return;
        if (CanShowDaily() || cheatDailies)
            SceneMono.Manager?.OpenScene(ScenesList.DailyRewardPopup, false, false, false);
        else if (!AdsMono.IsBeingDestroyed())
            AdsMono.Manager?.PlayAdAtStart();
    }

    /// <summary>Whether a reward is due: never in a tutorial session; always without a save; else when the last claim fell on another date.</summary>
    public bool CanShowDaily()
    {
        if (isTutorialSession)
            return false;
        if (cheatDailies)
            return true;
        var save = DataStorage.Manager?.LoadFile<DailySaveData>(SaveNames.Dailies, false);
        if (save is null)
            return true;
        return ClaimTime(save.lastClaim).Date != todayDate.Date;
    }

    /// <summary>A claim time as written by <see cref="ClaimText"/>; empty or unreadable text is the earliest date.</summary>
    public static DateTime ClaimTime(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time) ? time : DateTime.MinValue;

    /// <summary>The invariant culture's default text of a date-time: "MM/dd/yyyy HH:mm:ss".</summary>
    public static string ClaimText(DateTime time) => time.ToString(CultureInfo.InvariantCulture);

    /// <summary>The catalog entry at <paramref name="dayToGet"/>, or null outside the catalog.</summary>
    public DailyRewardData? GetRewardForTheDay(int dayToGet) =>
        dayToGet >= 0 && dayToGet < m_copiedDatabase.Count ? m_copiedDatabase[dayToGet] : null;

    /// <summary>True once the sequence has run past its last day.</summary>
    public bool WillReset(int dayToGet) => dayToGet >= m_copiedDatabase.Count;

    /// <summary>The large currency icon (diamond for an unknown name), or the item's picture.</summary>
    public Sprite? GetItemSprite(DailyRewardData data)
    {
        var picture = data.key switch
        {
            KeyCurrency => UtilityRef.GetLargerIconSpriteName(CurrencyNamed(data.value) ?? CurrencyType.diamond),
            KeyItem => data.value,
            _ => "",
        };
        var assets = World.GetService<AssetLibrary>();
        return picture.Length > 0 && assets is not null && assets.HasSprite(picture) ? assets.GetSprite(picture) : null;
    }

    /// <summary>An item's localised name (its id without a translation); any other reward's value.</summary>
    public string GetItemName(DailyRewardData data) =>
        data.key == KeyItem && LocShortcuts.DoesItemLocExist(data.value) ? LocShortcuts.GetItemLoc(data.value) : data.value;

    /// <summary>The wallet currency of that exact name, or null.</summary>
    public static CurrencyType? CurrencyNamed(string name) =>
        Enum.GetNames<CurrencyType>().Contains(name) ? Enum.Parse<CurrencyType>(name) : null;
}
