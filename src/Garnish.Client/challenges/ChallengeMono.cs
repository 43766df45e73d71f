using System.Globalization;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Storage;
using Garnish.Engine.Bundles;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Templates;

namespace Garnish.Client.Challenges;

/// <summary>
/// Holds the challenge catalogs, the challenge the player selected and the weekly menu in progress, charges
/// the entry cost, and answers the texts, pictures and dish-layout lookups of the selected challenge.
/// </summary>
public sealed class ChallengeMono : SerializableMono<ChallengeMono, ChallengeDatabase, ChallengeData>
{
    /// <summary>The catalog the content builder puts in the challenge bundle.</summary>
    public const string CatalogName = "challenges";

    public const string EntryCostSource = "ChallengeEntryCost";
    public const string StartedEvent = "challengeStarted";
    public const string PlatingPinName = "PlatingPin";
    public const string TutorialPlatingPinName = "TutorialPlatingPin";

    /// <summary>Names of the challenge catalogs in the challenge bundle, read in this order.</summary>
    public List<string> m_databaseObjects = new();

    public ChallengeData? loadedChallenge;
    public List<ChallengeData> loadedChallenges = new();
    public string scheduleId = "";

    /// <summary>Debug: list every catalog challenge, scheduled or not.</summary>
    public bool isShowAllChallenges;

    /// <summary>Multiplies the participation rewards when the last day of a weekly menu is submitted.</summary>
    public int weeklyMult = 3;

    /// <summary>The weekly menu of the selected day, if a weekly day was selected.</summary>
    public ChallengeSchedInfo? loadedWeekly;

    public bool isCheatWeekly;
    public int cheatDay;

    /// <summary>The player entered the selected challenge during this visit of the list.</summary>
    public bool isLoadedChallenge;

    public int weeklyCount;
    public List<ChallengeSchedInfo> weeklyChallenges = new();

    /// <summary>Pressure tests that ran out during this run; the expiry toast shows once for each.</summary>
    public List<string> timedOutChallenges = new();

    public bool isTestDeadline;

    public ChallengeData? LoadedChallenge => loadedChallenge;
    public List<ChallengeData> LoadedChallenges => loadedChallenges;
    public string LoadedScheduleId => scheduleId;
    public bool IsShowAllChallenges { get => isShowAllChallenges; set => isShowAllChallenges = value; }
    public int WeeklyMult => weeklyMult;
    public ChallengeSchedInfo? LoadedWeekly => loadedWeekly;
    public bool IsCheatWeekly => isCheatWeekly;
    public int CheatDay => cheatDay;
    public bool IsLoadedWeekly => loadedWeekly is not null && !string.IsNullOrEmpty(loadedWeekly.id);

    /// <summary>Local time now, from the world's clock when it has one.</summary>
    public static DateTime Now => Clock.GetLocalNow().DateTime;

    /// <summary>The moment now, from the world's clock when it has one: what runs' times are compared with.</summary>
    public static DateTimeOffset UtcNow => Clock.GetUtcNow();

    private static TimeProvider Clock => World.Current?.GetService<TimeProvider>() ?? TimeProvider.System;

    protected override void Start()
    {
        base.Start();
        loadedChallenges = m_copiedDatabase;
    }

    /// <summary>Appends the catalogs named by <see cref="m_databaseObjects"/>; the first missing one stops the load. The bundle stays open.</summary>
    public override void LoadBundle()
    {
        var bundle = ManagerCollections.Instance?.ChallengeBundle;
        if (bundle is null)
            return;
        m_copiedDatabase = new List<ChallengeData>();
        foreach (var name in m_databaseObjects)
        {
            var database = AbstractDatabase.LoadFrom<ChallengeDatabase>(bundle, name);
            if (database is null)
            {
                Log.Error($"WARNING!! [{name}] was not loaded");
                return;
            }
            m_database ??= database;
            m_copiedDatabase.AddRange(database.Entries);
        }
    }

    public void LoadChallenges() => loadedChallenges = m_copiedDatabase;

    /// <summary>Selects a challenge under a schedule and opens its details.</summary>
    public void LoadChallenge(ChallengeData cd, string schedule)
    {
        loadedChallenge = cd;
        scheduleId = schedule;
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.OpenChallengeDetails();
    }

    public void LoadWeekly(ChallengeSchedInfo? infoToLoad) => loadedWeekly = infoToLoad;

    public void ClearWeekly() => loadedWeekly = null;

    // ---- entry ----

    /// <summary>Resumes an unfinished saved attempt for free; otherwise charges a new entry.</summary>
    public void ConsumeCost()
    {
        var id = GetCurrChallengeId();
        if (DataStorage.Manager is { } storage && id.Length > 0 && storage.DoesFileExist(id, ".dat")
            && storage.LoadSavedChallengeData(id) is { isFinished: false })
        {
            OpenChallengeLoading();
            return;
        }
        ChargeChallengeEntry();
    }

    /// <summary>Takes the cost from the wallet; without enough, offers the currency and opens nothing.</summary>
    public void ChargeChallengeEntry()
    {
        if (loadedChallenge is not { } challenge)
        {
            Log.Error("No challenge ID!");
            return;
        }
        var cost = challenge.Cost;
        if (Player.Manager?.UpdatePlayerCurrency(cost.type, -cost.value, EntryCostSource, TransactionType.entry) != true)
        {
            OfferCurrency();
            return;
        }
        if (World.GetService<ICurrencyAnalytics>() is { IsShuttingDown: false } analytics)
        {
            analytics.IncrementPropertyValues("challengesStarted", 1);
            analytics.IncrementPropertyValues(challenge.ChallengeType == ChallengeType.PressureTest ? "pressureChallengesStarted" : "mysteryChallengesStarted", 1);
            var parameters = new Dictionary<string, object> { ["challenge"] = challenge.ID, ["type"] = challenge.ChallengeType.ToString() };
            analytics.PlayerSegDelimited(ref parameters);
            analytics.LogEvent(StartedEvent, parameters);
        }
        OpenChallengeLoading();
    }

    /// <summary>Opens the purchase popup for the missing gold or diamonds; tickets are tested before entry.</summary>
    public void OfferCurrency()
    {
        if (loadedChallenge is not { } challenge || challenge.Cost.type == CurrencyType.ticket)
            return;
        var type = challenge.Cost.type;
        var description = new PurchasedItem { itemImage = UtilityRef.GetIconSprite(type), itemName = type.ToString(), isCurrency = true, itemAmount = challenge.Cost.value };
        if (!CurrencyShopMono.IsBeingDestroyed())
            CurrencyShopMono.Manager?.NotEnoughCurrency(type, description);
    }

    private static void OpenChallengeLoading()
    {
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.OpenChallengeLoading();
    }

    // ---- texts and pictures of the loaded challenge ----

    public string GetChallengeName() => Term(loadedChallenge?.ChallengeName, "No loc found for Challenge Name for Challenge ID {0}");

    public string GetChallengeDescription(bool getShort) => getShort
        ? Term(loadedChallenge?.ChallengeShortDesc, "No loc found for Short Desc for Challenge ID {0}")
        : Term(loadedChallenge?.ChallengeLongDesc, "No loc found for Long Desc for Challenge ID {0}");

    public string GetRevealName() => Term(loadedChallenge?.RevealName, "No loc found for Reveal Name for Challenge ID {0}");

    public List<string> GetRevealImages() => loadedChallenge?.RevealImages ?? new List<string>();
    public string GetCoverImage() => loadedChallenge?.CoverImage ?? "";
    public Currency GetCurrency() => loadedChallenge?.Cost ?? new Currency();
    public List<SubmissionRequirement> GetChallengeRequirements() => loadedChallenge?.ChallengeDetails.submissionReq ?? new List<SubmissionRequirement>();
    public float GetRemainingTime() => loadedChallenge?.ChallengeSchedule.timerDuration ?? 0;
    public ChallengeType GetCurrentChallengeType() => loadedChallenge?.ChallengeType ?? ChallengeType.MysteryBox;
    public bool IsCurrPressureTest() => loadedChallenge?.ChallengeType == ChallengeType.PressureTest;

    public string GetCurrChallengeId()
    {
        if (string.IsNullOrEmpty(loadedChallenge?.ID))
        {
            Log.Error("No challenge ID!");
            return "";
        }
        return loadedChallenge.ID;
    }

    /// <summary>The translation of "Challenge/" + <paramref name="term"/>, else the term itself with a warning naming the challenge.</summary>
    private string Term(string? term, string warning)
    {
        term ??= "";
        if (LocShortcuts.DoesChallengeLocExist(term))
            return LocShortcuts.GetChallengeLoc(term);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, warning, loadedChallenge?.ID ?? ""));
        return term;
    }

    /// <summary>The translation of <paramref name="term"/> in the current language, or the term itself.</summary>
    public static string Translate(string term) => World.Current?.GetService<Localisation>()?.Translate(term) ?? term;

    // ---- dish layout ----

    public Template? LoadPlatingObject() => LoadTemplate(ManagerCollections.Instance?.PlatingObjectsBundle, loadedChallenge?.PlatingObjectID);
    public Template? LoadPlatingPin() => LoadTemplate(ManagerCollections.Instance?.PlatingObjectsBundle, PlatingPinName);
    public Template? LoadTutorialPlatingPin() => LoadTemplate(ManagerCollections.Instance?.PlatingObjectsBundle, TutorialPlatingPinName);
    public Template? LoadPlate(string plateId) => LoadTemplate(ManagerCollections.Instance?.PlatesBundle, plateId);

    public int GetTotalPlates() => loadedChallenge?.ChallengeDetails.noOfPlates.Count ?? 0;

    /// <summary>The first plate with that order number; plates are found by number, not by position.</summary>
    public PlateRequirements? GetAllowedPlate(int plateOrderId) =>
        loadedChallenge?.ChallengeDetails.noOfPlates.FirstOrDefault(plate => plate.plateRequestOrder == plateOrderId);

    public PinRequirements? GetPinPreset(int plateOrderId, int pinOrderId)
    {
        if (plateOrderId < 0 || pinOrderId < 0)
            return null;
        return GetAllowedPlate(plateOrderId)?.noOfPinsPerPlate.FirstOrDefault(pin => pin.pinRequestOrder == pinOrderId);
    }

    private static Template? LoadTemplate(ContentBundle? bundle, string? name)
    {
        if (bundle is null || string.IsNullOrEmpty(name))
            return null;
        var text = bundle.LoadText(name, BundleEntryKind.Template);
        if (text is null)
            return null;
        try
        {
            return Template.Parse(text, name);
        }
        catch (TemplateException damaged)
        {
            Log.Error($"[ChallengeMono] {damaged.Message}");
            return null;
        }
    }

    // ---- time and schedules ----

    /// <summary>Whole days left until <paramref name="endDate"/> (device-culture text), never below "1".</summary>
    public static string GetRemainingDays(string endDate)
    {
        var end = DateTime.TryParse(endDate, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed) ? parsed : DateTime.MinValue;
        var days = (end - Now).TotalDays;
        return days <= 1 ? "1" : Math.Truncate(days).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The period end as the list writes it into a record, in the form <see cref="GetRemainingDays"/> reads.</summary>
    public static string PeriodEndText(DateTime end) => AsLocal(end).ToString(CultureInfo.CurrentCulture);

    /// <summary>A weekly day's index: calendar days from the menu's start to the day it was completed (0 = the start day).</summary>
    public static int WeeklyDayIndex(DateTime weekStart, DateTime completedOn) => (AsLocal(completedOn).Date - AsLocal(weekStart).Date).Days;

    /// <summary>Adds the loaded weekly menu's day of <paramref name="completedOn"/> to the profile's completed days, once.</summary>
    public int RecordWeeklyDay(SavedProfile profile, DateTime completedOn)
    {
        if (!IsLoadedWeekly)
            return -1;
        var day = WeeklyDayIndex(loadedWeekly!.startDT, completedOn);
        if (!profile.completedWeekly.Contains(day))
            profile.completedWeekly.Add(day);
        return day;
    }

    private static DateTime AsLocal(DateTime time) => time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;

    public void AddTimedOut(string id) => timedOutChallenges.Add(id);
    public void ClearTimedOut(string id) => timedOutChallenges.Remove(id);
    public void ClearAllTimedOut() => timedOutChallenges.Clear();
    public bool DoesTimedOutExist(string id) => timedOutChallenges.Contains(id);

    // ---- debug weekly simulation ----

    public void ToggleCheatWeek() => isCheatWeekly = !isCheatWeekly;

    /// <summary>Moves the simulated week to its next day; past the last it ends the simulation and clears the completed days.</summary>
    public void NextWeekItem()
    {
        if (cheatDay < weeklyCount - 1)
        {
            cheatDay++;
            return;
        }
        cheatDay = 0;
        isCheatWeekly = !isCheatWeekly;
        if (DataStorage.Manager?.GetSavedProfile() is { } profile)
        {
            profile.completedWeekly.Clear();
            DataStorage.Manager.SaveProfile(profile);
        }
    }
}
