/*
 * Keeps the player's segmentation record, the values of the running session and a few saved
 * counters, and builds analytics events from them. Initialize loads the record and opens the
 * session; reading a property before that runs it, while a direct update is dropped until the
 * record is loaded. Property changes go through UpdatePropertyValues, which saves the record.
 * Events that carry a running total store it first, then add the segmentation groups to their
 * parameters and go to the dispatcher. The dispatcher and the other managers are looked up at each
 * use, so a missing one leads to a skipped event or a default value.
 */
using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Progression;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Analytics;

/// <summary>
/// The player segmentation and the session counters behind most analytics events, and the composite
/// events several screens send. Persistent properties are saved whole after every change; session values
/// live until the application ends.
/// </summary>
public sealed class AnalyticsConditions : Singleton<AnalyticsConditions>, ISessionAnalytics, ICurrencyAnalytics, IStoreSessionStart
{
    public const string DeviceIdPreference = "DeviceUniqueId";
    public const string FreshInstall = "freshInstall";
    public const string TutorialFinishDialog = "Tutorial_dialog_023_b";

    /// <summary>
    /// Submission counts that get an event name of their own: 10 gives "challenge_complete_10",
    /// while 12 gives an empty name.
    /// </summary>
    private static readonly HashSet<int> MealMilestones = [2, 4, 6, 8, 10, 20, 30, 40, 50, 60];
    /// <summary>
    /// The highest invite total with an event name of its own; the names run from "invite_friend_1"
    /// to "invite_friend_5".
    /// </summary>
    private const int InviteMilestones = 5;

    public bool hasInitialized;
    public DataStorage dataStorage;
    /// <summary>
    /// Null until loaded, and that null is what makes RetrievePropertyValues start the session.
    /// </summary>
    public PlayerSegmentationProperties? playerSegProp;
    public SessionProperties? sessionProperties;
    /// <summary>
    /// Holds the value last read or written through ImpressionCount; the saved file is what counts,
    /// and each read of the property replaces this.
    /// </summary>
    public int impressionCount;
    public int conversionCount;

    /// <summary>
    /// Loads nothing: the record and the session values stay null until Initialize runs.
    /// </summary>
    public AnalyticsConditions(DataStorage storage) => dataStorage = storage;

    /// <summary>
    /// Registers a new instance with the registry, and as the wallet's analytics and the store's session start
    /// in <paramref name="world"/> unless the host has set its own there.
    /// </summary>
    public static AnalyticsConditions Install(ManagerCollections registry, DataStorage storage, World world)
    {
        var conditions = new AnalyticsConditions(storage);
        registry.RegisterManager(conditions);
        // Each service is checked by itself, so a host can supply one of the two and still get
        // this instance for the other.
        if (world.GetService<ICurrencyAnalytics>() is null)
            world.SetService<ICurrencyAnalytics>(conditions);
        if (world.GetService<IStoreSessionStart>() is null)
            world.SetService<IStoreSessionStart>(conditions);
        return conditions;
    }

    /// <summary>
    /// Turns true only at the end of Initialize, and false again once the dispatcher is being
    /// destroyed.
    /// </summary>
    public bool IsReady => hasInitialized && !AnalyticsMono.IsBeingDestroyed();

    public bool IsShuttingDown => AnalyticsMono.IsBeingDestroyed();

    // --- Session start ---

    /// <summary>Starts a session: counts it, reports the user and the cold start, and notes the time since the last session.</summary>
    public void Initialize()
    {
        // Must come before the first counter: incrementing reads the old value through
        // RetrievePropertyValues, which calls Initialize while the record is null, so counting
        // first would recurse without end.
        if (playerSegProp is null)
            playerSegProp = LoadSegmentationProperties();
        IncrementPropertyValues("sessions", 1);
        // Read once, so that both session start events below carry the same number.
        var bootTime = PlayTime.Seconds;
        // Without a dispatcher these two events are skipped, but the session is still counted and
        // the design events below are still sent.
        if (Dispatcher is { } dispatcher)
        {
            dispatcher.LogEvent("userInfo", new Dictionary<string, object>
            {
                ["device"] = DeviceId,
                ["timezone"] = TimeZoneInfo.Local.ToSerializedString(),
                ["tressikId"] = UserId,
            });
            dispatcher.LogEvent("sessionStart", new Dictionary<string, object> { ["coldBoot"] = "fromBoot", ["bootTime"] = bootTime });
        }
        GameAnalytics.NewDesignEvent("User:Timezone", TimeZoneInfo.Local.GetUtcOffset(Now).Hours);
        GameAnalytics.NewDesignEvent("Session:Start:Fresh", bootTime);
        // An existing set is kept, so running Initialize again does not lose values gathered
        // earlier in the session.
        sessionProperties ??= new SessionProperties();
        sessionProperties.UpdatePropertyValues(SaveNames.SecondsSinceLastSession, SinceLastSession());
        hasInitialized = true;
    }

    private string SinceLastSession()
    {
        // The registry's start time stands for this session; without a registry the current time
        // is used.
        var started = ManagerCollections.Instance?.gameStarted ?? Now;
        // No saved time means a first run: the start time is stored for later sessions and a fixed
        // word is returned in place of a number.
        if (!dataStorage.DoesFileExist(SaveNames.SecondsSinceLastSession, ".dat"))
        {
            dataStorage.SaveFile(started, SaveNames.SecondsSinceLastSession);
            return FreshInstall;
        }
        var last = dataStorage.LoadFile<DateTime>(SaveNames.SecondsSinceLastSession, false);
        return (started - last).Seconds.ToString(CultureInfo.InvariantCulture);
    }

    // --- Persistent properties ---

    public void IncrementPropertyValues(string key, int newValue) =>
        UpdatePropertyValues(key, AsInt(RetrievePropertyValues(key)) + newValue);

    // Money keeps its cents (a whole-number counter would leave a $0.99 purchase at 0), and only its cents:
    // rounding each sum stops float error from showing as 5.9799995 after $0.99 and $4.99.
    public void IncrementPropertyValues(string key, float newValue) =>
        UpdatePropertyValues(key, MathF.Round(AsFloat(RetrievePropertyValues(key)) + newValue, 2));

    public void UpdatePropertyValues(string key, object value)
    {
        // A change made before the record is loaded is dropped here. The increment methods do not
        // run into this, since they read the old value first and that read loads the record.
        if (playerSegProp is null)
            return;
        playerSegProp.UpdatePropertyValues(key, value);
        SaveSegmentationProperties();
    }

    /// <summary>The stored value, or a boxed 0 when no group holds the key; starts the session first when nothing is loaded.</summary>
    public object? RetrievePropertyValues(string key)
    {
        if (playerSegProp is null)
            Initialize();
        return playerSegProp?.RetrievePropertyValues(key) ?? 0;
    }

    public void SaveSegmentationProperties()
    {
        // Nothing is written without a registry, so changes then live in memory only.
        if (ManagerCollections.Instance is null || playerSegProp is null)
            return;
        // Refreshed with each save, so the stored play time is as old as the last property change.
        playerSegProp.UpdatePropertyValues("playTime", PlayTime.Seconds);
        if (!DataStorage.IsBeingDestroyed())
            dataStorage.SavePSP(playerSegProp, SaveNames.PlayerSegmentationProperties);
    }

    /// <summary>The saved record, or a new one with the starting values when none is saved.</summary>
    public PlayerSegmentationProperties LoadSegmentationProperties() =>
        dataStorage.DoesFileExist(SaveNames.PlayerSegmentationProperties, ".dat") && dataStorage.LoadPSP(SaveNames.PlayerSegmentationProperties) is { propertyValues: not null } saved
            ? saved
            : PlayerSegmentationProperties.Create(UserId, PurchaseCurrency, PlayerLevel);

    // --- Session properties ---

    public void IncrementSessionValues(string key, int newValue)
    {
        // Changes only a key that is already present and holds an int; a missing key or another
        // type is left as it is, so a counter has to be set before it can be incremented.
        if (sessionProperties?.PropertyValues.TryGetValue(key, out var value) == true && value is int current)
            sessionProperties.PropertyValues[key] = current + newValue;
    }

    /// <summary>
    /// Dropped when no session has been started; unlike reading a persistent property, this does
    /// not start one.
    /// </summary>
    public void UpdateSessionValues(string key, object value) => sessionProperties?.UpdatePropertyValues(key, value);

    /// <summary>
    /// Null stands both for a missing key and for a session that has not begun.
    /// </summary>
    public object? RetrieveSessionValues(string key) =>
        sessionProperties?.PropertyValues.TryGetValue(key, out var value) == true ? value : null;

    // --- Segmentation ---

    /// <summary>Adds one entry per group in order: the group's properties as "name=value;" items, numbers in the invariant culture.</summary>
    public void PlayerSegDelimited(ref Dictionary<string, object> retVal)
    {
        // With no dictionary or no loaded groups the caller's parameters stay unchanged.
        if (retVal is null || playerSegProp?.propertyValues is not { } groups)
            return;
        foreach (var (groupName, properties) in groups)
        {
            if (properties is null)
                continue;
            // Null values are left out, so sessions 3, a null currency and level 7 would give
            // "sessions=3;" followed by "level=7;" in one string. A group without values still
            // gets an empty entry, and a parameter with the same name as a group is overwritten.
            retVal[groupName] = string.Concat(properties.Where(p => p.Value is not null).Select(p => p.Key + "=" + AnalyticsText.Of(p.Value) + ";"));
        }
    }

    // --- Ad counters ---

    public int ImpressionCount
    {
        // Reads the saved counter each time and copies it to the field, so a write made straight
        // to the field is lost at the next read.
        get => impressionCount = LoadCounter(SaveNames.ImpressionCount);
        set
        {
            impressionCount = value;
            dataStorage.SaveFile(value, SaveNames.ImpressionCount);
        }
    }

    public int ConversionCount
    {
        get => conversionCount = LoadCounter(SaveNames.ConversionCount);
        set
        {
            conversionCount = value;
            dataStorage.SaveFile(value, SaveNames.ConversionCount);
        }
    }

    /// <summary>
    /// The compound assignment reads the file, adds one and writes it back: a stored 4 becomes 5
    /// both on disk and in the field.
    /// </summary>
    public void IncImpressionCount() => ImpressionCount += 1;

    public void IncConversionCount() => ConversionCount += 1;

    // --- Composite events ---

    public void TutorialEvents(string text)
    {
        if (text == TutorialFinishDialog)
            Dispatcher?.LogEvent("tutorial_finish");
    }

    /// <summary>
    /// A submitted challenge left: the meal milestone event ("challenge_complete_" + count, an empty name
    /// between milestones), the submitted counters, then "challengeSubmitted" for <paramref name="challenge"/>.
    /// </summary>
    public void ChallengeSubmitted(int ctr, ChallengeData challenge)
    {
        Dispatcher?.LogEvent(MealMilestones.Contains(ctr) ? "challenge_complete_" + ctr : "");
        UpdatePropertyValues("challengesSubmitted", ctr);
        // Any type other than PressureTest counts as a mystery challenge, so a new challenge type
        // would need its own case here.
        IncrementPropertyValues(challenge.m_challengeType == ChallengeType.PressureTest ? "pressureChallengesSubmitted" : "mysteryChallengesSubmitted", 1);
        var param = new Dictionary<string, object> { ["challenge"] = challenge.m_challengeId, ["type"] = challenge.m_challengeType.ToString() };
        SendWithGroups("challengeSubmitted", param);
    }

    /// <summary>
    /// Only reports the two saved counters and does not raise them; that is left to
    /// IncImpressionCount and IncConversionCount.
    /// </summary>
    public void AdAvailableEvent(string impression, string adLocation, string adVersion, int adsImpCount)
    {
        SendWithGroups("adAvailable", new Dictionary<string, object>
        {
            ["type"] = impression,
            ["adPoint"] = adLocation,
            ["version"] = adVersion,
            ["impressionsThisSession"] = adsImpCount,
            ["secondsIntoSession"] = PlayTime,
            ["previousUI"] = PreviousUI,
            ["impressionCount"] = ImpressionCount,
            ["conversionCount"] = ConversionCount,
        });
        GameAnalytics.NewDesignEvent("Ad:Available:" + impression + ":" + adLocation, adsImpCount);
    }

    /// <summary>
    /// Sends three events but leaves the conversion counter alone, so a caller that wants the ad
    /// counted must also call IncConversionCount.
    /// </summary>
    public void AdCompletedEvent(string adPoint)
    {
        SendWithGroups("adCompleted", new Dictionary<string, object> { ["adPoint"] = adPoint });
        Dispatcher?.LogEvent("ad_watched");
        GameAnalytics.NewDesignEvent("Ad:Complete:Impression:" + adPoint, 0);
    }

    public void FriendInvite(string platform)
    {
        // The counter has a file of its own; the record gets a copy below, before the groups are
        // added, so the event is built from the updated record.
        var total = LoadCounter(SaveNames.TotalInvites) + 1;
        dataStorage.SaveFile(total, SaveNames.TotalInvites);
        var param = new Dictionary<string, object> { ["socialNetwork"] = platform, ["previousUI"] = PreviousUI, ["totalInvites"] = total };
        UpdatePropertyValues("totalInvites", total);
        SendWithGroups("friendInvite", param);
        GameAnalytics.NewDesignEvent("Invite:" + platform, total);
        // The third invite gives "invite_friend_3"; from the sixth on the name is empty.
        Dispatcher?.LogEvent(total <= InviteMilestones ? "invite_friend_" + total : "");
    }

    public void SocialShare(string platform, string sharedObject)
    {
        // Follows the same order as FriendInvite: raise and save the counter, copy it to the
        // record, then build the event. Shares have no milestone names.
        var total = LoadCounter(SaveNames.TotalShares) + 1;
        dataStorage.SaveFile(total, SaveNames.TotalShares);
        var param = new Dictionary<string, object>
        {
            ["socialNetwork"] = platform, ["previousUI"] = PreviousUI, ["contentId"] = sharedObject, ["totalShares"] = total,
        };
        UpdatePropertyValues("totalShares", total);
        SendWithGroups("socialShare", param);
        GameAnalytics.NewDesignEvent("Share:" + platform + ":" + sharedObject, total);
    }

    public void PushOpened(string source, string notificationId)
    {
        // Any source other than exactly "local" is reported as "server", a null one included.
        var origin = source == "local" ? "local" : "server";
        Dispatcher?.LogEvent("pushOpened", new Dictionary<string, object> { ["isLocal"] = origin, ["notificationId"] = notificationId });
        GameAnalytics.NewDesignEvent("Notif:Tap:" + origin + ":" + notificationId, 0);
    }

    /// <summary>The rating prompt was shown; it counts in the same saved "impressionCount" as ad impressions.</summary>
    public void RateGame(string promptType, double secondsIntoSession)
    {
        // Read once and reused, so the file and both events agree: a stored 7 is saved as 8 and
        // sent as 8.
        var count = ImpressionCount + 1;
        ImpressionCount = count;
        SendWithGroups("rateGame", new Dictionary<string, object>
        {
            ["type"] = promptType, ["secondsIntoSession"] = secondsIntoSession, ["previousUI"] = PreviousUI, ["impressionCount"] = count,
        });
        GameAnalytics.NewDesignEvent("Rate:" + promptType, count);
    }

    // --- The faces the registry and the wallet see ---

    public void LogEvent(string eventName, Dictionary<string, object> parameters) => Dispatcher?.LogEvent(eventName, parameters);

    /// <summary>
    /// Purchases take the dispatcher's separate purchase path and go without the segmentation
    /// groups unless the caller has added them.
    /// </summary>
    public void LogPurchase(string eventName, Dictionary<string, object> parameters) => Dispatcher?.LogPurchase(eventName, parameters);

    /// <summary>
    /// The dispatcher takes a mutable dictionary, so the read-only parameters are copied into a new
    /// one.
    /// </summary>
    void ISessionAnalytics.LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Dispatcher?.LogEvent(eventName, parameters.ToDictionary(p => p.Key, p => p.Value));

    public void LogDesignEvent(string eventName, float value) => GameAnalytics.NewDesignEvent(eventName, value);

    public void LogResourceEvent(int flowType, string currency, float amount, string itemType, string itemId) =>
        GameAnalytics.NewResourceEvent(flowType, currency, amount, itemType, itemId);

    public void SetSessionValue(string key, object value) => UpdateSessionValues(key, value);

    public Dictionary<string, object> SessionPropertiesWithSegmentation()
    {
        // A copy, because the groups added next would otherwise end up among the live session
        // values.
        var values = sessionProperties is null ? new Dictionary<string, object>() : new Dictionary<string, object>(sessionProperties.PropertyValues);
        PlayerSegDelimited(ref values);
        return values;
    }

    /// <summary>
    /// Reading through RetrievePropertyValues means this can start the session, and that an unknown
    /// key gives the text of 0.
    /// </summary>
    public string GetPlayerProperty(string key) => AnalyticsText.Of(RetrievePropertyValues(key));

    // --- Helpers ---

    private void SendWithGroups(string eventName, Dictionary<string, object> param)
    {
        // The groups are added to the caller's own dictionary, so each caller here passes one
        // built for that single event.
        PlayerSegDelimited(ref param);
        Dispatcher?.LogEvent(eventName, param);
    }

    private int LoadCounter(string name)
    {
        // A missing counter is created as 0 first, so even a plain read leaves a file behind and
        // the load below has one to open.
        if (!dataStorage.DoesFileExist(name, ".dat"))
            dataStorage.SaveFile(0, name);
        return dataStorage.LoadFile<int>(name, false);
    }

    /// <summary>
    /// Reads a stored value of unknown type as a whole number. Fractions are cut toward zero, so
    /// 3.9 gives 3; the text "12" gives 12, while "1.5", null and other types give 0 and the count
    /// goes on from there.
    /// </summary>
    private static int AsInt(object? value) => value switch
    {
        int number => number,
        long number => (int)number,
        float number => (int)number,
        double number => (int)number,
        string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };

    /// <summary>
    /// The counterpart for money: the text "1.5" gives 1.5 with a point as the decimal sign
    /// whatever the machine's culture, and unreadable values give 0.
    /// </summary>
    private static float AsFloat(object? value) => value switch
    {
        float number => number,
        double number => (float)number,
        int number => number,
        long number => number,
        string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };

    // The dispatcher only when it exists and is not shutting down; looked up without creating or complaining.
    private static AnalyticsMono? Dispatcher =>
        AnalyticsMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<AnalyticsMono>() ?? World.Current?.FindObjectOfType<AnalyticsMono>();

    /// <summary>
    /// Empty while the user manager is missing, being destroyed or has no id yet, so callers never
    /// have to handle null.
    /// </summary>
    private static string UserId => FirebaseMono.IsBeingDestroyed() ? "" : ManagerCollections.Instance?.Get<FirebaseMono>()?.UserId ?? "";

    private static string? PurchaseCurrency => CurrencyShopMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<CurrencyShopMono>()?.RetrieveCurrencyCode();

    /// <summary>
    /// Null when the profile manager is missing or being destroyed, which keeps an unknown level
    /// distinct from a real number.
    /// </summary>
    private static int? PlayerLevel => ProfileMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<ProfileMono>()?.GetCurrLevel();

    private static string PreviousUI => SceneMono.IsBeingDestroyed() ? "" : ManagerCollections.Instance?.Get<SceneMono>()?.PreviousScene.ToString() ?? "";

    /// <summary>
    /// Takes the world's clock when one is set, so a replaced TimeProvider also governs play time
    /// and session times; otherwise it is the system clock, in local time.
    /// </summary>
    private static DateTime Now => (World.Current?.GetService<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    /// <summary>
    /// Measured from the registry's start time, not from Initialize; zero when there is no
    /// registry.
    /// </summary>
    private static TimeSpan PlayTime => ManagerCollections.Instance is { } registry ? Now - registry.gameStarted : TimeSpan.Zero;

    // A random id made once per install and kept in the preferences: the desktop has no device id to give.
    private static string DeviceId
    {
        get
        {
            // With no place to keep an id, none is made up: a new one on each call would look like
            // a new device each time.
            if (World.Current?.GetService<Preferences>() is not { } preferences)
                return "";
            var id = preferences.GetString(DeviceIdPreference);
            if (id.Length > 0)
                return id;
            id = Guid.NewGuid().ToString("N");
            preferences.SetString(DeviceIdPreference, id);
            // Saved at once, before the id is handed out, so the reported id is also the one kept
            // for later runs.
            preferences.Save();
            return id;
        }
    }
}
