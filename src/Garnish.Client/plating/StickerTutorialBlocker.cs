using System.Collections;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.UI;
using TutorialManager = Garnish.Client.UI.Tutorial.Tutorial;

namespace Garnish.Client.Plating;

/// <summary>
/// The sticker lesson's hold on the decorating controls: during the first lessons the photograph cannot be
/// taken before a sticker is on it, and framing again is off. <see cref="submit"/> and <see cref="cancel"/>
/// cover the two buttons, <see cref="arrowGroup"/> points the player at the sticker bar.
/// </summary>
public sealed class StickerTutorialBlocker : Component
{
    /// <summary>The last tutorial stage that holds the photograph back until a sticker is used.</summary>
    public const int LastLessonStage = 2;

    public GameObject? submit;
    public GameObject? cancel;
    public GameObject? arrowGroup;
    public Button? submitBtn;
    public Button? cancelBtn;

    private Routine? m_routine;

    protected override void OnEnable()
    {
        if (Tutorial() is { disableTutorial: false, tutorialIndex: <= LastLessonStage })
            m_routine = StartRoutine(HoldUntilASticker());
    }

    protected override void OnDisable()
    {
        StopRoutine(m_routine);
        m_routine = null;
    }

    private IEnumerator HoldUntilASticker()
    {
        submit?.SetActive(true);
        cancel?.SetActive(true);
        if (submitBtn is not null) submitBtn.Interactable = false;
        if (cancelBtn is not null) cancelBtn.Interactable = false;
        arrowGroup?.SetActive(false);
        while (true)
        {
            var inUse = FoodInventoryMono.IsBeingDestroyed() ? 0 : FoodInventoryMono.Manager?.EffectsUsedCount() ?? 0;
            submit?.SetActive(inUse <= 0);
            arrowGroup?.SetActive(inUse <= 0);
            if (submitBtn is not null) submitBtn.Interactable = inUse > 0;
            yield return null;
        }
    }

    // Looked up without the accessor's error line: a world without a tutorial has no lesson to hold.
    private static TutorialManager? Tutorial() => TutorialManager.IsBeingDestroyed() ? null : World.Current?.FindObjectOfType<TutorialManager>();
}
