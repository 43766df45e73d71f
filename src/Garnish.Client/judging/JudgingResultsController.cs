/*
 * Presents the result chosen on the Judging manager and leads the player through collecting it.
 * Start fills the plate, title, stars, prizes and share text, then plays the opening animation.
 * ResultClaimed only starts the closing animation; the claim itself is passed to the manager in
 * CloseCallback. The isAnimating flag is shared by these steps and makes claiming, sharing and
 * leaving wait until OpenCallback has cleared it.
 */
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Plating;
using Garnish.Client.Social;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Animation;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Judging;

/// <summary>
/// The results screen: the plate, its stars and the prizes of the thresholds it reached. Collecting plays the
/// closing animation, then asks the judging manager to record the claim and grant the prizes.
/// </summary>
public sealed class JudgingResultsController : Component, IAnimatorCallback
{
    public const string ResultsEvent = "challengeResults";
    public const string TutorialEvent = "start_tutorial_result";

    /// <summary>The rating panel: what a share captures.</summary>
    public RectTransform? captureRect;
    public Text? title;
    public Image? submittedSprite;
    public RatingController? rating;
    public List<PrizeSlot> requirements = new();
    public GameObject? loadingSpinner;
    public GameObject? noRewardNotif;
    public Animator? anim;
    /// <summary>
    /// Starts as the result's rating and is limited to 0 to 5 in ReportResult; the prizes and the
    /// share text use the limited value.
    /// </summary>
    public float ratingValue;
    public FoodPlatingMono? foodPlatingMono;
    public string shareDesc = "";
    /// <summary>
    /// True from the start of an animation until its callback; the button handlers return early
    /// while it is set.
    /// </summary>
    public bool isAnimating;

    private ResultsEntry? m_result;

    /// <summary>
    /// Needs the manager's resultEntry to be set before the scene opens; without it only an error
    /// is logged.
    /// </summary>
    protected override void Start()
    {
        foodPlatingMono = FoodPlatingMono.IsBeingDestroyed() ? null : World.FindObjectOfType<FoodPlatingMono>();
        m_result = ManagerCollections.Instance?.Get<Judging>()?.resultEntry;
        if (m_result is not { } result)
        {
            Log.Error("ResultController: No result entry found!");
            return;
        }
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "Results", result.challengeId);
        ShowPlate(result);
        if (title is not null)
            title.Value = LocShortcuts.DoesChallengeLocExist(result.challengeName) ? LocShortcuts.GetChallengeLoc(result.challengeName) : result.challengeName;
        ratingValue = result.rating;
        rating?.Initialize(ratingValue);
        // Below 4 plays Stars_3, from 4 up to but not including 5 plays Stars_4, and 5 or more
        // plays Stars_5; a rating of 3.9 therefore still gets Stars_3.
        PlaySound(ratingValue < 4 ? "Stars_3" : ratingValue < 5 ? "Stars_4" : "Stars_5");
        // Must run before ShowPrizes and the share text, because it also brings ratingValue into
        // range.
        ReportResult(result);
        noRewardNotif?.SetActive(result.rating < 4);
        ShowPrizes(result);
        if (!Tutorial.IsBeingDestroyed() && World.FindObjectOfType<Tutorial>() is { } tutorial)
            tutorial.SendEvent(TutorialEvent);
        // Without a translation the pattern is the bare placeholder, so the message is just the
        // rating.
        var pattern = World.GetService<Localisation>()?.Translate("Notifications/Share_ChallengeResults_001") ?? "{0}";
        shareDesc = string.Format(CultureInfo.InvariantCulture, pattern, ratingValue);
        if (anim is not null)
        {
            // Set only when there is an animator, since nothing else would call back to clear it.
            isAnimating = true;
            anim.Play(AnimatedPopup.OpenState);
        }
    }

    private void ShowPlate(ResultsEntry result)
    {
        if (submittedSprite is null)
            return;
        // Hidden until a picture is ready, so the scene's initial image does not show in the
        // meantime.
        submittedSprite.GameObject.SetActive(false);
        if (result.plateUrl.Length == 0)
        {
            // The tutorial's result is the player's own photograph on this device.
            if (World.GetService<Engine.Services.AppPaths>() is not { } paths)
                return;
            var path = paths.InData("/Snapshots/" + result.challengeId + ".jpg");
            try
            {
                // The file is read only if it exists, and a picture decoded as a placeholder is
                // refused, which leaves the plate hidden.
                if (File.Exists(path) && Picture.Decode(path, File.ReadAllBytes(path)) is { IsPlaceholder: false } picture)
                {
                    submittedSprite.Sprite = Sprite.Whole(picture);
                    submittedSprite.GameObject.SetActive(true);
                }
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                // An unreadable file costs only the picture; the rest of the screen is still
                // filled.
                Log.Warning($"ResultController: the tutorial plate cannot be read: {failure.Message}");
            }
            return;
        }
        loadingSpinner?.SetActive(true);
        if (FirebaseMono.IsBeingDestroyed() || FirebaseMono.Manager is not { } backend)
            return;
        backend.DownloadTexture(result.plateUrl, (_, sprite) =>
        {
            // The download can finish after the player has left, when the image no longer exists.
            if (submittedSprite.IsDestroyed)
                return;
            loadingSpinner?.SetActive(false);
            // A failed download shows the empty plate well rather than nothing.
            if (sprite is not null)
                submittedSprite.Sprite = sprite;
            submittedSprite.GameObject.SetActive(true);
        });
    }

    // The results event, each time the screen shows a result; the rating record is kept when it is collected.
    private void ReportResult(ResultsEntry result)
    {
        // Done before the analytics check, so the value is limited even when no event can be
        // logged.
        ratingValue = Math.Clamp(ratingValue, 0, 5);
        var conditions = AnalyticsMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<AnalyticsConditions>();
        if (conditions is null)
            return;
        var parameters = new Dictionary<string, object>
        {
            ["challenge"] = result.challengeId,
            ["type"] = result.challengeData.ChallengeType.ToString(),
            ["dishRating"] = ratingValue,
        };
        // The helper takes the dictionary by ref and may replace it, so the event is logged
        // afterwards.
        conditions.PlayerSegDelimited(ref parameters);
        conditions.LogEvent(ResultsEvent, parameters);
    }

    private void ShowPrizes(ResultsEntry result)
    {
        for (var slot = 0; slot < requirements.Count; slot++)
        {
            // Slots 0, 1 and 2 stand for ratings 3, 4 and 5, so the order of the requirements list
            // matters.
            var threshold = 3 + slot;
            // Ratings are floats, so a small tolerance is used instead of exact equality.
            var reward = result.resultsRewards.Find(r => MathF.Abs(r.rating - threshold) < 0.001f);
            // At a rating of 4.2 the slots for 3 and 4 show if they have a reward, and the slot
            // for 5 stays hidden. A shown slot has a reward, which is why the call below may rely
            // on it.
            var shown = reward is not null && ratingValue >= threshold;
            requirements[slot].GameObject.SetActive(shown);
            if (shown)
                ShowPrize(requirements[slot], reward!.reward);
        }
    }

    private void ShowPrize(PrizeSlot slot, Currency reward)
    {
        // An item's stringValue is its id, used to find both name and picture, and the amount goes
        // into the count field. Other currencies put the amount in the main text.
        if (reward.type == CurrencyType.item)
        {
            var item = FoodShopMono.IsBeingDestroyed() ? null : FoodShopMono.Manager?.RetrieveShopItem(reward.stringValue ?? "");
            if (slot.icon is not null && foodPlatingMono?.RetrieveSprite(reward.stringValue ?? "") is { } picture)
                slot.icon.Sprite = picture;
            // Falls back to the raw id when the shop does not know the item or it has no
            // translated name.
            if (slot.text is not null)
                slot.text.Value = item is not null && LocShortcuts.DoesItemLocExist(item.ID) ? LocShortcuts.GetItemLoc(item.ID) : reward.stringValue ?? "";
            if (slot.count is not null)
                slot.count.Value = "x" + reward.value.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (slot.icon is not null && UtilityRef.GetIconSprite(reward.type) is { } icon)
            slot.icon.Sprite = icon;
        if (slot.text is not null)
            slot.text.Value = reward.value.ToString(CultureInfo.InvariantCulture);
        // Cleared because the amount already stands in the main text.
        if (slot.count is not null)
            slot.count.Value = "";
    }

    private void PlaySound(string track)
    {
        if (!AudioMono.IsBeingDestroyed() && World.FindObjectOfType<AudioMono>() is { } audio)
            audio.PlayTrack(track);
    }

    /// <summary>
    /// Grants nothing by itself: the closing animation has to end and call CloseCallback. Setting
    /// isAnimating also makes a second tap do nothing.
    /// </summary>
    public void ResultClaimed()
    {
        if (isAnimating || anim is null)
            return;
        isAnimating = true;
        anim.Play(AnimatedPopup.CloseState);
    }

    public void OpenCallback() => isAnimating = false;

    /// <summary>Shares a picture of the rating panel with the rating's message.</summary>
    public void Share()
    {
        if (isAnimating || captureRect is null || GetSocialMono.IsBeingDestroyed() || GetSocialMono.Manager is not { } social)
            return;
        social.ShareWithCaptureRect(captureRect, shareDesc, loadingSpinner);
    }

    /// <summary>
    /// The end of the closing animation, where the result is actually claimed through the manager.
    /// </summary>
    public void CloseCallback()
    {
        isAnimating = false;
        ButtonFuncUtility.PlayButtonSound(JudgingEntryItem.ClickSound);
        // Matches the Start event sent when the result was shown.
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, "Results", m_result?.challengeId ?? "");
        ManagerCollections.Instance?.Get<Judging>()?.ResultsClaimed();
    }

    /// <summary>Leaves without collecting: the result stays in the list.</summary>
    public void CloseResults()
    {
        if (isAnimating)
            return;
        // Switches the bottom bar group on before the scene changes back to the judging tab.
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        ButtonFuncUtility.SwitchTabScene(nameof(ScenesList.JudgingScene));
    }
}
