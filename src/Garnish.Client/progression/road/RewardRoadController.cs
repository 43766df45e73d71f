using System.Collections;
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Storage;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Road;

/// <summary>
/// The reward road: the levels that have rewards as a sliding row of five cards around the selected one,
/// with their badges, the player's level and title in the header, and the road's progress line. It opens at
/// the first level the player has not claimed yet.
/// </summary>
public sealed class RewardRoadController : Component
{
    public const string SceneName = nameof(ScenesList.ProfileLevelUp);
    public const string RoadMusic = "MC8_Hopeful_FilledwithConfection_Ah2";
    public const string IntroState = "UIProfileLevelUp_intro";
    public const string NextState = "LevelUpNext";
    public const string PrevState = "LevelUpPrev";
    public const string MidEnterState = "LevelUpMidEnter";
    public const string NextEndState = "LevelUpNextEnd";
    public const string PrevEndState = "LevelUpPrevEnd";

    /// <summary>An edge move played backwards is the state of this name after the move's own.</summary>
    public const string ReversedSuffix = "_reversed";

    public const string TutorialEvent = "Tutorial_XpRoad";
    public const float InteractionBlockSeconds = 0.36f;

    public GameObject? btnLeft;
    public GameObject? btnRight;
    public RewardDisplay? prevDisplay;
    public RewardDisplay? curDisplay;
    public RewardDisplay? nextDisplay;
    public RewardDisplay? minDisplay;
    public RewardDisplay? maxDisplay;
    public Text? currLevelDisplay;
    public Text? currTitle;
    public RewardLevelDisplay? prevLevelText;
    public RewardLevelDisplay? curLevelText;
    public RewardLevelDisplay? nextLevelText;
    public RewardLevelDisplay? minLevelText;
    public RewardLevelDisplay? maxLevelText;
    public Animator? anim;
    public Image? expProg;

    /// <summary>The levels that have rewards, in level order.</summary>
    public List<ProfileRewardsData> rewardsData = new();

    public float moveAnimTime = 0.35f;
    public ProfileMono? profile;
    public bool canInteract = true;
    public int selectedLevel;
    public float animTime;

    /// <summary>The row of the five cards; it stands so that the selected card is in the middle of the view.</summary>
    public RectTransform? row;

    /// <summary>The distance between two cards' centres.</summary>
    public float slotSpacing;

    /// <summary>Told the level number of every claim on the road.</summary>
    public static Action<int>? OnClaim;

    public bool CanInteract => canInteract;

    /// <summary>Announces a claim of <paramref name="level"/> to every badge.</summary>
    public static void ClaimedRewards(int level) => OnClaim?.Invoke(level);

    protected override void Start()
    {
        if (!AudioMono.IsBeingDestroyed() && AudioMono.Manager is { } audio)
        {
            audio.FadeOutAllTracks(1f);
            audio.FadeInTrack(RoadMusic, null, 1f);
        }
        profile = ProfileMono.IsBeingDestroyed() ? null : ProfileMono.Manager;
        rewardsData = profile?.GetAllRewardDataWithRewards() ?? new List<ProfileRewardsData>();
        selectedLevel = StartingIndex();
        UpdateHeaderDisplay();
        if (anim is not null && rewardsData.Count > 0)
        {
            PlaceFor(selectedLevel);
            anim.Play(IntroState);
        }
        HandleButtonDisplay();
        World.GetService<ITutorialEvents>()?.TriggerEvent(TutorialEvent);
    }

    // The card after the highest level claimed, when the player has reached it; the highest claimed one otherwise.
    private int StartingIndex()
    {
        var claimed = DataStorage.Manager?.GetSavedProfile()?.claimedRewardIDs ?? new List<string>();
        var highest = claimed.Select(id => int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0).Where(n => n > 0).DefaultIfEmpty(0).Max();
        // Levels without rewards have no card: the card of the highest claimed level is found by its number.
        var index = rewardsData.FindLastIndex(entry => ProfileMono.GetProfileRewardLevelReq(entry) <= highest);
        if (highest < (profile?.GetCurrLevel() ?? 0) && index + 1 < rewardsData.Count)
            index++;
        return Math.Clamp(index, 0, Math.Max(0, rewardsData.Count - 1));
    }

    /// <summary>The player's level and title.</summary>
    public void UpdateHeaderDisplay()
    {
        if (profile is null)
            return;
        currLevelDisplay?.SetParameter("VAL", profile.GetCurrLevel().ToString(CultureInfo.InvariantCulture));
        var titleLevel = profile.GetHighestAvailTitleLevel();
        if (LocShortcuts.DoesTitleLocExist(titleLevel))
            currTitle?.Value = LocShortcuts.GetTitleLoc(titleLevel);
        else
            Log.Warning(string.Format("TitleID {0} does not have loc!", titleLevel));
    }

    public void ScrollRight()
    {
        ButtonSound();
        if (!canInteract || rewardsData.Count == 0 || selectedLevel >= rewardsData.Count - 1)
            return;
        if (selectedLevel + 1 >= rewardsData.Count - 1)
            EdgeMove(NextEndState, reversed: false, step: 1);
        else if (selectedLevel == 0)
            EdgeMove(PrevEndState, reversed: true, step: 1);
        else
            StartRoutine(MiddleMove(NextState, 1));
    }

    public void ScrollLeft()
    {
        ButtonSound();
        if (!canInteract || selectedLevel <= 0)
            return;
        if (selectedLevel == rewardsData.Count - 1)
            EdgeMove(NextEndState, reversed: true, step: -1);
        else if (selectedLevel == 1)
            EdgeMove(PrevEndState, reversed: false, step: -1);
        else
            StartRoutine(MiddleMove(PrevState, -1));
    }

    // Forwards the selection moves at once and the row slides into its edge; backwards the row slides out of the
    // edge first and the selection moves when it has.
    private void EdgeMove(string state, bool reversed, int step)
    {
        if (anim is null)
            return;
        DisableInteraction(InteractionBlockSeconds);
        if (reversed)
        {
            anim.Play(state + ReversedSuffix);
            StartRoutine(AfterReversedEdge(step));
            return;
        }
        selectedLevel += step;
        if (step > 0)
            SetMaxDisplays();
        else
            SetMinDisplays();
        anim.Play(state);
    }

    private IEnumerator AfterReversedEdge(int step)
    {
        yield return Wait.Seconds(moveAnimTime);
        selectedLevel += step;
        SetMidDisplays();
        anim?.Play(MidEnterState);
    }

    private IEnumerator MiddleMove(string state, int step)
    {
        anim?.Play(state);
        DisableInteraction(InteractionBlockSeconds);
        SetMidDisplays();
        yield return Wait.Seconds(moveAnimTime);
        selectedLevel += step;
        anim?.Play(MidEnterState);
        SetMidDisplays();
    }

    /// <summary>Holds the road's buttons and cards back for <paramref name="disableTime"/> seconds.</summary>
    public void DisableInteraction(float disableTime) => StartRoutine(BlockInteraction(disableTime));

    private IEnumerator BlockInteraction(float seconds)
    {
        canInteract = false;
        yield return Wait.Seconds(seconds);
        canInteract = true;
        HandleButtonDisplay();
    }

    private void PlaceFor(int index)
    {
        if (index == 0)
            SetMinDisplays();
        else if (index == rewardsData.Count - 1)
            SetMaxDisplays();
        else
            SetMidDisplays();
    }

    /// <summary>The left end of the road: the first cards from the selected one on.</summary>
    public void SetMinDisplays()
    {
        AdjustDisplayAndLevel(minLevelText, minDisplay, selectedLevel);
        AdjustDisplayAndLevel(prevLevelText, prevDisplay, selectedLevel + 1);
        AdjustDisplayAndLevel(curLevelText, curDisplay, selectedLevel + 2);
        Hide(nextLevelText, nextDisplay);
        Hide(maxLevelText, maxDisplay);
        Placed(2);
    }

    /// <summary>The selected card in the middle, two either side.</summary>
    public void SetMidDisplays()
    {
        AdjustDisplayAndLevel(minLevelText, minDisplay, selectedLevel - 2);
        AdjustDisplayAndLevel(prevLevelText, prevDisplay, selectedLevel - 1);
        AdjustDisplayAndLevel(curLevelText, curDisplay, selectedLevel);
        AdjustDisplayAndLevel(nextLevelText, nextDisplay, selectedLevel + 1);
        AdjustDisplayAndLevel(maxLevelText, maxDisplay, selectedLevel + 2);
        Placed(0);
    }

    /// <summary>The right end of the road: the last cards up to the selected one.</summary>
    public void SetMaxDisplays()
    {
        AdjustDisplayAndLevel(maxLevelText, maxDisplay, rewardsData.Count - 1);
        AdjustDisplayAndLevel(nextLevelText, nextDisplay, rewardsData.Count - 2);
        AdjustDisplayAndLevel(curLevelText, curDisplay, rewardsData.Count - 3);
        Hide(prevLevelText, prevDisplay);
        Hide(minLevelText, minDisplay);
        Placed(-2);
    }

    // At an end of the road the row moves two places, so that the end card is the one in the middle.
    private void Placed(int places)
    {
        if (row is not null)
            row.AnchoredPosition = new System.Numerics.Vector2(places * slotSpacing, row.AnchoredPosition.Y);
        HandleExpFill();
    }

    /// <summary>
    /// Shows entry <paramref name="lvl"/> (clamped to the road) on the card and its badge. A place past either
    /// end of the road stays empty rather than showing the end's card twice.
    /// </summary>
    public void AdjustDisplayAndLevel(RewardLevelDisplay? levelDisplay, RewardDisplay? rd, int lvl)
    {
        if (rewardsData.Count == 0)
            return;
        var inRoad = lvl >= 0 && lvl < rewardsData.Count;
        var entry = rewardsData[Math.Clamp(lvl, 0, rewardsData.Count - 1)];
        levelDisplay?.GameObject.SetActive(inRoad);
        rd?.GameObject.SetActive(inRoad);
        levelDisplay?.Initialize(ProfileMono.GetProfileRewardLevelReq(entry));
        rd?.SetDisplay(entry);
    }

    private static void Hide(RewardLevelDisplay? levelDisplay, RewardDisplay? rd)
    {
        levelDisplay?.GameObject.SetActive(false);
        rd?.GameObject.SetActive(false);
    }

    /// <summary>Left shows while there is a card before the selected one, right while there is one after.</summary>
    public void HandleButtonDisplay()
    {
        btnLeft?.SetActive(selectedLevel > 0);
        btnRight?.SetActive(selectedLevel < rewardsData.Count - 1);
    }

    /// <summary>How far along the visible road the player's level reaches, seen from the selected card in the middle.</summary>
    public void HandleExpFill()
    {
        if (expProg is null || profile is null || rewardsData.Count == 0)
            return;
        var s = ProfileMono.GetProfileRewardLevelReq(rewardsData[Math.Clamp(selectedLevel, 0, rewardsData.Count - 1)]);
        expProg.FillAmount = ExpFill(s, profile.GetCurrLevel());
    }

    /// <summary>The progress line for selected level <paramref name="s"/> and current level <paramref name="c"/>.</summary>
    public static float ExpFill(int s, int c) =>
        s - c >= 2 ? 0
        : s == c ? 0.5f
        : s + 1 == c ? 0.85f
        : s < c ? 1
        : 0.15f;

    private static void ButtonSound()
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(AudioMono.ButtonClickTrack);
    }
}
