/*
 * Shows the challenge that the base class takes from the challenge manager, and decides whether
 * the player may enter it. Start sets everything up in one pass: requirement rows, tutorial locks,
 * the state of the saved attempt, texts and prizes, then the opening animation. The attempt's save
 * file, stored under the challenge's ID, is the shared state: whether it exists decides between
 * the cost and the in-progress display, and later between free and paid entry. The enter button
 * runs ChangeScene, which checks period and balance, writes the entry record and starts the
 * loading transition. While isAnimating is set, both entering and closing are ignored.
 */
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges.Details;

/// <summary>
/// The details popup of the selected challenge: texts, cost, days left, duration, requirements and prizes,
/// and entering it (period and balance checks, the entry record, then the entry charge).
/// </summary>
public sealed class ChallengeDetailsPopUp : ShowChallengeDetails, IAnimatorCallback
{
    public const string ClosedBoxCover = "mb_cover";
    public const string MysteryBoxEvent = "Tutorial_MysteryBox";
    public const string PressureTestEvent = "Tutorial_PressureTest";

    /// <summary>From this stage on the popup behaves as outside the tutorial.</summary>
    public const int TutorialStageForFreeChoice = 2;

    public Image? coverImage;
    public Text? costText;
    public Text? durationText;
    public Text? entryText;
    public Text? typeText;
    public Text? noticeText;
    public Text? daysText;
    public Text? daysWord;
    public GameObject? requirementsScroll;
    public GameObject? noRequirementsDisplay;
    public GameObject? mysteryBoxIcon;
    public GameObject? pressureTestIcon;
    public GameObject? timerDisplay;
    public GameObject? noCurrencyNotice;
    public GameObject? inProgressDisplay;
    public GameObject? timedOutDisplay;
    public GameObject? submitDoneDisplay;
    public GameObject? costDisplay;
    public Button? exitButton;
    public Button? cancelButton;
    public Button? enterButton;
    public GameObject? darkOverlay;
    /// <summary>
    /// The index carries meaning: 0 is the participation reward, 1 the reward for rating 4 and 2
    /// the reward for rating 5.
    /// </summary>
    public List<PrizeSlot> prizes = new();
    public Animator? animator;

    /// <summary>
    /// Stays set after SetEntry has deleted a finished pressure test's file, so a non-null value
    /// doesn't prove that a file exists; the entry check asks the storage again for that reason.
    /// </summary>
    public ChallengeSaveData? challengeSave;
    public bool isPressureTest;
    /// <summary>
    /// Set while the open or close animation runs and cleared by the matching callback; ChangeScene
    /// and CloseChallengeDetails return at once while it is set.
    /// </summary>
    public bool isAnimating;

    private static DataStorage? Storage => DataStorage.Manager;

    protected override void Start()
    {
        // Must run first: the base class fills cd and challengeMono, which the rest of the method
        // reads.
        base.Start();
        if (cd is null || challengeMono is null)
        {
            Log.Error("[ChallengeDetailsPopUp] No loaded challenge to show");
            return;
        }
        // Rows of a mystery box stay masked until its save file exists. SetEntry may delete a file
        // further down, but only a pressure test's, whose rows are shown regardless, so this call
        // can come before it.
        ShowRequirements();
        isPressureTest = cd.ChallengeType == ChallengeType.PressureTest;
        // Overwrites the period end in the loaded challenge itself, so both the days-left text and
        // the period check in ChangeScene work with a deadline one minute away.
        if (challengeMono.isTestDeadline)
            cd.ChallengeSchedule.periodEnd = ChallengeMono.PeriodEndText(ChallengeMono.Now.AddMinutes(1));
        // The comparison is strict: index 2 still shows the overlay and locks cancel, while 3 is
        // the first to unlock it. With no tutorial present the index is int.MaxValue, which takes
        // the unlocked branch.
        if (TutorialIndex() > TutorialStageForFreeChoice)
        {
            darkOverlay?.SetActive(false);
            if (cancelButton is not null)
                cancelButton.Interactable = true;
            TutorialManager()?.TriggerTutorialEvent(isPressureTest ? PressureTestEvent : MysteryBoxEvent);
        }
        else
        {
            darkOverlay?.SetActive(true);
            if (cancelButton is not null)
                cancelButton.Interactable = false;
        }
        // Needs isPressureTest, set above, and has to precede ShowTexts, which picks the cover
        // from the challengeSave loaded here.
        SetEntry();
        ShowTexts();
        requirementsScroll?.SetActive(cd.ChallengeDetails.submissionReq.Count > 0);
        noRequirementsDisplay?.SetActive(cd.ChallengeDetails.submissionReq.Count == 0);
        mysteryBoxIcon?.SetActive(!isPressureTest);
        pressureTestIcon?.SetActive(isPressureTest);
        timerDisplay?.SetActive(isPressureTest);
        noCurrencyNotice?.SetActive(false);
        submitDoneDisplay?.SetActive(false);
        // A reward that isn't defined comes back as null, and SetPrizes then hides its slot.
        SetPrizes(0, cd.ParticipationReward.FirstOrDefault());
        SetPrizes(1, cd.ResultsRewards.FirstOrDefault(r => r.rating == 4)?.reward);
        SetPrizes(2, cd.ResultsRewards.FirstOrDefault(r => r.rating == 5)?.reward);
        // Set before the animation starts, so that OpenCallback can clear it; without an animator
        // the callback is called directly, or the buttons would stay blocked.
        isAnimating = true;
        if (animator is null)
            OpenCallback();
        else
            animator.Play(AnimatedPopup.OpenState);
    }

    /// <summary>Reads the attempt save: a finished pressure test starts over (and is charged), any other attempt resumes.</summary>
    public void SetEntry()
    {
        challengeSave = null;
        if (cd is null || Storage is not { } storage || !storage.DoesFileExist(cd.ID, ".dat"))
        {
            timedOutDisplay?.SetActive(false);
            inProgressDisplay?.SetActive(false);
            costDisplay?.SetActive(true);
            return;
        }
        challengeSave = storage.LoadSavedChallengeData(cd.ID);
        // Only a finished pressure test is wiped here. With its file gone,
        // HasEnoughTicketsOrInProgress falls through to the balance check, which matches the cost
        // shown again. A finished mystery box takes the other branch and keeps its file until the
        // player enters.
        if (challengeSave is { isFinished: true } && isPressureTest)
        {
            timedOutDisplay?.SetActive(true);
            inProgressDisplay?.SetActive(false);
            costDisplay?.SetActive(true);
            storage.DeleteFile<ChallengeSaveData>(cd.ID);
        }
        else
        {
            timedOutDisplay?.SetActive(false);
            inProgressDisplay?.SetActive(true);
            costDisplay?.SetActive(false);
        }
    }

    private void ShowTexts()
    {
        var challenge = cd!;
        if (coverImage is not null && World.GetService<AssetLibrary>() is { } assets)
        {
            // The closed box appears only for a mystery box without a loaded save; a pressure
            // test, or a box already entered, shows the challenge's own cover.
            var cover = challengeSave is not null || isPressureTest ? challenge.CoverImage : ClosedBoxCover;
            if (assets.HasSprite(cover))
                coverImage.Sprite = assets.GetSprite(cover);
            else
                Log.Warning($"[ChallengeDetailsPopUp] No cover picture '{cover}' for {challenge.ID}");
        }
        CostText.Show(costText, challenge.Cost);
        DaysLeftText.Show(daysText, ChallengeMono.GetRemainingDays(challenge.ChallengeSchedule.periodEnd));
        if (typeText is not null)
            typeText.Value = LocShortcuts.GetChallengeType(challenge.ChallengeType);
        durationText?.SetParameter("VAL", challenge.ChallengeSchedule.timerDuration.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows a prize in slot <paramref name="slot"/> (0 to 2); no prize hides the slot.</summary>
    public void SetPrizes(int slot, Currency? currency)
    {
        if (slot < 0 || slot >= prizes.Count)
            return;
        var prize = prizes[slot];
        if (currency is null)
        {
            prize.GameObject.SetActive(false);
            return;
        }
        var amount = currency.value.ToString(CultureInfo.InvariantCulture);
        // Currencies take their icon from the type and show a bare amount with no name; items are
        // looked up by their string id. A value of 3 reads "3" for a currency and "x3" for an
        // item.
        if (currency.type != CurrencyType.item)
        {
            prize.GameObject.SetActive(true);
            if (prize.picture is not null && UtilityRef.GetIconSprite(currency.type) is { } icon)
                prize.picture.Sprite = icon;
            SetText(prize.amountText, amount);
            SetText(prize.nameText, "");
            return;
        }
        var id = currency.stringValue ?? "";
        if (World.GetService<AssetLibrary>() is not { } assets || !assets.HasSprite(id))
        {
            Log.Error(string.Format("No uiRef found for {0}", id));
            return;
        }
        prize.GameObject.SetActive(true);
        if (prize.picture is not null)
            prize.picture.Sprite = assets.GetSprite(id);
        SetText(prize.nameText, LocShortcuts.GetItemLoc(id));
        SetText(prize.amountText, "x" + amount);
    }

    /// <summary>
    /// True when the entry may go on: an attempt is saved (re-entry is free) or the balance covers the cost (the
    /// cancel button is then disabled); otherwise the purchase popup offers the missing currency.
    /// </summary>
    public bool HasEnoughTicketsOrInProgress(Button? button)
    {
        if (cd is null)
            return false;
        // Comes before the button and balance checks, so a saved attempt passes whatever the
        // player owns.
        if (Storage?.DoesFileExist(cd.ID, ".dat") == true)
            return true;
        if (button is null)
            return false;
        var cost = cd.Cost;
        // Only compares and takes nothing from the balance. A cost of 3 passes with 3 owned and
        // fails with 2; a missing player manager counts as a balance of 0.
        if ((Player.Manager?.RetrieveCurrency(cost.type) ?? 0) >= cost.value)
        {
            button.Interactable = false;
            return true;
        }
        noCurrencyNotice?.SetActive(true);
        var description = new PurchasedItem
        {
            itemImage = UtilityRef.GetLargeIconSprite(cost.type), itemName = cost.type.ToString(), isCurrency = true, itemAmount = cost.value,
        };
        if (!CurrencyShopMono.IsBeingDestroyed())
            CurrencyShopMono.Manager?.NotEnoughCurrency(cost.type, description);
        return false;
    }

    /// <summary>The enter button.</summary>
    public void ChangeScene()
    {
        if (isAnimating || cd is null || challengeMono is null)
            return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        // The period end is enforced only past the tutorial stages; at index 0 to 2 the player can
        // enter even when the period is over.
        if (TutorialIndex() > TutorialStageForFreeChoice && !IsInFuture(cd.ChallengeSchedule.periodEnd))
        {
            submitDoneDisplay?.SetActive(true);
            return;
        }
        if (!HasEnoughTicketsOrInProgress(cancelButton))
            return;
        challengeMono.isLoadedChallenge = true;
        if (Storage is { } storage)
        {
            storage.SaveFile(new ChallengeEntryData(cd.ID) { entryDate = ChallengeMono.Now }, DataStorage.PrevChallengeFileName);
            if (storage.DoesFileExist(SaveNames.ExitChallenge, ".dat"))
                storage.DeleteFile<ChallengeEntryData>(SaveNames.ExitChallenge);
            // Has to follow the entry check above, which reads this file as the sign of free
            // re-entry. Deleting it now means the finished attempt is no longer there to be
            // loaded.
            if (challengeSave is { isFinished: true } && storage.DoesFileExist(cd.ID, ".dat"))
                storage.DeleteFile<ChallengeSaveData>(cd.ID);
        }
        ButtonFuncUtility.OpenChallengeLoading();
        // Once the entry transition runs, a second tap must not charge again; a refused charge leaves Enter usable.
        if (enterButton is not null)
            enterButton.Interactable = SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { isloading: true };
    }

    /// <summary>The close and cancel buttons.</summary>
    public void CloseChallengeDetails()
    {
        if (isAnimating || animator is null)
            return;
        isAnimating = true;
        animator.Play(AnimatedPopup.CloseState);
    }

    public void OpenCallback() => isAnimating = false;

    /// <summary>
    /// The popup is left only here, once closing has ended, so the close animation can play in
    /// full.
    /// </summary>
    public void CloseCallback()
    {
        isAnimating = false;
        ButtonFuncUtility.CloseChallengeDetails();
    }

    // Period ends are written in the device's culture (the list does so); an unreadable one counts as over.
    private static bool IsInFuture(string periodEnd) =>
        DateTime.TryParse(periodEnd, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var end) && end > ChallengeMono.Now;

    private Tutorial? TutorialManager() => Tutorial.IsBeingDestroyed() ? null : World.FindObjectOfType<Tutorial>();

    // Without a tutorial manager the game behaves as after the tutorial.
    private int TutorialIndex() => TutorialManager()?.tutorialIndex ?? int.MaxValue;

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
