using System.Collections;
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.UI.Rating;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Road;

/// <summary>
/// The experience bar: shown before a gain of experience is credited, it fills from where the player stood to
/// where the gain takes them, announces a level reached (with the new title) and starts again from the new
/// level's beginning, then hides.
/// </summary>
public sealed class ExpSlide : Component
{
    public const string FadeInState = "XPBarTop_fadein";
    public const string FadeOutState = "XPBarTop_fadeout";
    public const string LevelUpState = "XPBarTop_levelup";
    public const string ClaimableState = "XPBarTop_claimable";
    public const string LevelUpStinger = "NSC-SC-9602";
    public const string LevelGainedEvent = "levelGained";
    public const string LevelsGainedSession = "levelsGainedSession";
    public const float FadeInSeconds = 0.55f;

    public GameObject? claimNotif;
    public Animator? anim;
    public Image? expFill;
    public Text? curLevelDisplay;
    public Text? expCurMaxDisplay;
    public Text? titleDisplay;

    /// <summary>Progress of the fill per second (the whole gain takes 1 / speed seconds).</summary>
    public float speed = 0.8f;

    /// <summary>How long the full bar stays before it fades.</summary>
    public float hideDelay = 2.5f;

    public ProfileMono? profile;
    public float targetExp;
    public float lerpedExp;
    public float lerpedExpFill;
    public float t;
    public float initialExp;
    public bool hasLeveled;
    public bool startedHide;
    public bool willPlay;
    public bool carriedOver;
    public int initialLevel;

    // The band the fill is measured against: the starting level's, then the new level's after a carry-over.
    private int m_bandLevel;

    /// <summary>Sets the bar up for a gain of <paramref name="addAmount"/> that is about to be credited, and plays it.</summary>
    public void Initialize(float addAmount)
    {
        if (ProfileMono.IsBeingDestroyed() || (profile ??= ProfileMono.Manager) is not { } levels)
            return;
        hasLeveled = carriedOver = startedHide = willPlay = false;
        t = 0;
        initialLevel = m_bandLevel = levels.GetCurrLevel();
        initialExp = levels.GetCurrentExpProg();
        targetExp = initialExp + addAmount;
        ShowTitle(levels);
        var band = levels.GetLevelUpReq(initialLevel);
        SetFill(band <= 0 ? 1 : initialExp / band);
        ShowLevel(initialLevel);
        expCurMaxDisplay?.Value = ExpText(initialExp, band);
        claimNotif?.SetActive(false);
        StartRoutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        anim?.Play(FadeInState);
        yield return Wait.Seconds(FadeInSeconds);
        willPlay = true;
    }

    protected override void Update()
    {
        if (!willPlay || profile is not { IsDestroyed: false } levels)
            return;
        t = Math.Min(1, t + speed * World.Time.DeltaTime);
        lerpedExp = Lerp(initialExp, targetExp, t);
        // A bar that started at the top level has nowhere to go: it stays full and only the number moves.
        if (initialLevel >= levels.GetMaxLevel())
        {
            SetFill(1);
            expCurMaxDisplay?.Value = ExpText(lerpedExp, levels.GetLevelUpReq(initialLevel));
        }
        else
            Advance(levels);
        if (t >= 1 && !startedHide)
        {
            startedHide = true;
            StartRoutine(Hide());
        }
    }

    private void Advance(ProfileMono levels)
    {
        var band = levels.GetLevelUpReq(m_bandLevel);
        lerpedExpFill = band <= 0 ? 1 : lerpedExp / band;
        if (lerpedExpFill >= 1 && !hasLeveled)
        {
            var current = levels.GetCurrLevel();
            anim?.Play(levels.GetRewardData(current)?.HasRewards() == true ? ClaimableState : LevelUpState);
            claimNotif?.SetActive(true);
            hasLeveled = true;
            RatingMono.ReportPositiveEvent();
        }
        if (hasLeveled && !carriedOver)
        {
            CarryOver(levels);
            band = levels.GetLevelUpReq(m_bandLevel);
            lerpedExpFill = band <= 0 ? 1 : lerpedExp / band;
        }
        SetFill(lerpedExpFill);
        ShowLevel(m_bandLevel);
        expCurMaxDisplay?.Value = ExpText(lerpedExp, band);
    }

    // Once per bar, however many levels the gain crossed: the rest of the gain is shown inside the new level.
    private void CarryOver(ProfileMono levels)
    {
        carriedOver = true;
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayStinger(LevelUpStinger, 3, -15);
        var level = levels.GetCurrLevel();
        t = 0;
        initialExp = 0;
        lerpedExp = 0;
        m_bandLevel = level;
        // At the top level the bar shows full: there is no next band to fill.
        targetExp = levels.GetCurrentExpProg();
        levels.UpdatePlayerTitle(level);
        ShowTitle(levels);
        if (World.GetService<ICurrencyAnalytics>() is { IsShuttingDown: false } analytics)
        {
            var parameters = new Dictionary<string, object> { ["newLevel"] = level.ToString(CultureInfo.InvariantCulture) };
            analytics.PlayerSegDelimited(ref parameters);
            analytics.LogEvent(LevelGainedEvent, parameters);
            analytics.IncrementSessionValues(LevelsGainedSession, 1);
        }
        GameAnalytics.NewDesignEvent("Level:Gain", level);
    }

    private IEnumerator Hide()
    {
        yield return Wait.Seconds(hideDelay);
        anim?.Play(FadeOutState);
    }

    private void ShowTitle(ProfileMono levels) => titleDisplay?.Value = LocShortcuts.GetTitleLoc(levels.GetHighestAvailTitleLevel());

    private void ShowLevel(int level) => curLevelDisplay?.Value = level.ToString(CultureInfo.InvariantCulture);

    private void SetFill(float fill)
    {
        if (expFill is not null)
            expFill.FillAmount = fill;
    }

    private static float Lerp(float from, float to, float at) => from + (to - from) * at;

    /// <summary>"120 / 180"; at the top level, which has no band to fill, the number and the top level's word.</summary>
    public static string ExpText(float exp, float band) =>
        Whole(exp) + " / " + (band > 0 ? Whole(band) : (World.Current?.GetService<Localisation>()?.Translate(MaxLevelTerm) ?? MaxLevelTerm));

    public const string MaxLevelTerm = "LEVEL_Max";

    private static string Whole(float value) => value.ToString("0", CultureInfo.InvariantCulture);
}
