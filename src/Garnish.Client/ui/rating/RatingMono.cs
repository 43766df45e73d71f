using System.Collections;
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Core;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.UI.Rating;

/// <summary>
/// Asks the player now and then to rate the game: counts the good moments (a challenge submitted and left,
/// the judging of a challenge finished), opens the rating prompt when enough have gathered, and remembers the
/// answer. Everything it keeps lives in the preferences.
/// </summary>
public sealed class RatingMono : MonoManager<RatingMono>
{
    public const string keyRatingDone = "RatingDone";
    public const string keyPositiveEvents = "RatingEvents";
    public const string keyDayStart = "RatingDayStart";
    public const string keyFirstDone = "RatingFirstDone";
    public const string keyNumPrompts = "RatingNumPrompts";

    /// <summary>The answers: rate now, later, never.</summary>
    public const int RateNow = 0;
    public const int Later = 1;
    public const int Never = 2;

    private const float SceneCheckSeconds = 0.5f;

    public string urlAndroid = "";
    public string urliOS = "";
    public int minimumDays;
    public int firstNumEvents;
    public int nextNumEvents;
    public int maxPrompts = 5;
    public List<ScenesList> validScenes = [ScenesList.ChallengeScene];

    public DateTime dayStart;
    public int positiveEvents;
    public int numPrompts;
    public bool isFirstDone;
    public bool isRatingDone;
    public bool isPromptPending;
    public DateTime timeSinceStart;

    private Preferences? Prefs => World.GetService<Preferences>();

    private DateTime Now => (World.GetService<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    protected override void Start()
    {
        base.Start();
        timeSinceStart = Now;
        var prefs = Prefs;
        var stored = prefs?.GetString(keyDayStart) ?? "";
        if (!DateTime.TryParseExact(stored, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out dayStart))
        {
            if (stored.Length > 0) Log.Warning($"[RatingMono] '{keyDayStart}' does not read as a date ('{stored}'); counting from today");
            dayStart = DateTime.SpecifyKind(Now.Date, DateTimeKind.Local);
            prefs?.SetString(keyDayStart, dayStart.ToString("o", CultureInfo.InvariantCulture));
            prefs?.Save();
        }
        positiveEvents = prefs?.GetInt(keyPositiveEvents) ?? 0;
        numPrompts = prefs?.GetInt(keyNumPrompts) ?? 0;
        isFirstDone = prefs?.GetInt(keyFirstDone) == 1;
        isRatingDone = prefs?.GetInt(keyRatingDone) == 1;
    }

    /// <summary>Reports a good moment to the prompt from anywhere; nothing while the manager is gone.</summary>
    public static void ReportPositiveEvent()
    {
        if (!IsBeingDestroyed())
            Manager?.PositiveEvent();
    }

    /// <summary>A good moment: counted, and once enough have gathered the prompt waits for a fitting screen.</summary>
    public void PositiveEvent()
    {
        if (isRatingDone) return;
        positiveEvents++;
        SetInt(keyPositiveEvents, positiveEvents);
        if (isFirstDone)
        {
            if (positiveEvents < nextNumEvents) return;
        }
        else
        {
            var days = (Now.Date - dayStart.Date).Days;
            if (positiveEvents < firstNumEvents || days < minimumDays) return;
        }
        if (!isPromptPending)
        {
            isPromptPending = true;
            StartRoutine(PromptRoutine());
        }
    }

    /// <summary>The player's answer: rate now opens the store page; rate now and never end the asking; later changes nothing.</summary>
    public void ButtonClick(int val)
    {
        if (val == Later) return;
        if (val != RateNow && val != Never)
        {
            Log.Warning($"[RatingMono] unknown answer {val}; nothing changes");
            return;
        }
        isRatingDone = true;
        SetInt(keyRatingDone, 1);
        if (val != RateNow) return;
        if (World.GetService<UrlOpener>() is not { } opener || !opener.Open(urlAndroid))
            Log.Warning($"[RatingMono] the store page {urlAndroid} could not be opened");
    }

    // The prompt waits for a screen where it does not interrupt (the challenge list), then shows once.
    private IEnumerator PromptRoutine()
    {
        while (!IsOnValidScene())
            yield return Wait.Seconds(SceneCheckSeconds);
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.RatingPopup, false, false, false);
        numPrompts++;
        SetInt(keyNumPrompts, numPrompts);
        if (numPrompts > maxPrompts)
        {
            isRatingDone = true;
            SetInt(keyRatingDone, 1);
        }
        if (!isFirstDone)
        {
            isFirstDone = true;
            SetInt(keyFirstDone, 1);
        }
        positiveEvents = 0;
        SetInt(keyPositiveEvents, 0);
        if (!AnalyticsMono.IsBeingDestroyed())
            ManagerCollections.Instance?.Get<AnalyticsConditions>()?.RateGame("impression", (Now - timeSinceStart).TotalSeconds);
        isPromptPending = false;
    }

    private bool IsOnValidScene() =>
        !SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes && validScenes.Contains(scenes.CurrentScene);

    private void SetInt(string key, int value)
    {
        if (Prefs is not { } prefs) return;
        prefs.SetInt(key, value);
        prefs.Save();
    }
}
