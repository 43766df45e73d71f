/*
 * Connects the names a tutorial script uses to code that reads or changes the running tutorial.
 * CreateRegistry binds each name to a delegate; conditions answer at once, while waiting actions
 * return Running until their test holds. A dialogue travels through flags on the shared Tutorial:
 * ShowDialogue sets them, the popup reads them each frame and sets proceedToNext on a tap, and
 * WaitForTap consumes that tap. A script therefore has to show a dialogue before it waits for the
 * tap.
 */
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.BehaviourTrees;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Tutorial;

/// <summary>
/// The conditions and actions the tutorial script may name. Waiting actions stay running until what they
/// wait for is there, so a step never acts on a screen that has not opened yet.
/// </summary>
public static class TutorialScriptActions
{
    /// <summary>
    /// The delegates capture this Tutorial, so another Tutorial needs a registry of its own.
    /// </summary>
    public static BehaviourRegistry CreateRegistry(Tutorial tutorial)
    {
        var registry = new BehaviourRegistry();
        registry.RegisterCondition("MainTutorialIncomplete", _ => tutorial.HasTutorialProgress);
        registry.RegisterCondition("FeatureEventIs", args => tutorial.PendingFeatureEvent == args.GetString("id"));
        registry.RegisterCondition("TutorialStageAtLeast", args => tutorial.tutorialIndex >= args.GetInt("index"));
        // Comparing with true turns a missing world into a plain false.
        registry.RegisterCondition("SceneLoaded", args => World.Current?.Scenes.IsSceneLoaded(args.GetString("scene")) == true);
        registry.RegisterCondition("ObjectShown", args => Shown(args.GetString("name")));
        registry.RegisterCondition("TutorialEventDone", args => tutorial.IsTutorialEventDone(args.GetString("id")));
        registry.RegisterAction("UpdateTutorialIndex", args => Done(() => tutorial.UpdateTutorialIndex(args.GetInt("index"))));
        registry.RegisterAction("EndTutorialEvent", args => Done(() => tutorial.EndTutorialEvent(args.GetString("id"))));
        registry.RegisterAction("ShowDialogue", args => ShowDialogue(tutorial, args));
        registry.RegisterAction("CloseDialogue", _ => Done(CloseDialogue));
        registry.RegisterAction("WaitForTap", _ => WaitForTap(tutorial));
        registry.RegisterAction("WaitForScene", args => Loaded(args) ? BehaviourStatus.Success : BehaviourStatus.Running);
        // With no current world Loaded is false, so WaitForScene keeps running while this wait
        // succeeds at once.
        registry.RegisterAction("WaitForSceneClosed", args => Loaded(args) ? BehaviourStatus.Running : BehaviourStatus.Success);
        registry.RegisterAction("PointAt", PointAt);
        registry.RegisterAction("HidePointer", _ => Done(() => Pointer()?.Hide()));
        // A screen that may show one of two things (a list or its empty notice) names both.
        registry.RegisterAction("WaitForObject", args => Until(Shown(args.GetString("name")) || Shown(args.GetString("or", ""))));
        registry.RegisterAction("DestroyTargetObject", DestroyTargetObjectAction.Execute);
        RegisterPlating(registry);
        return registry;
    }

    /// <summary>
    /// Reports Success whatever the action did, so a call skipped on null, such as hiding a pointer
    /// that does not exist, does not hold up the script.
    /// </summary>
    private static BehaviourStatus Done(Action action)
    {
        action();
        return BehaviourStatus.Success;
    }

    private static bool Loaded(BehaviourArguments args) => World.Current?.Scenes.IsSceneLoaded(args.GetString("scene")) == true;

    // Opens the dialogue popup when it is not up; the popup shows the last dialogue when it arrives.
    private static BehaviourStatus ShowDialogue(Tutorial tutorial, BehaviourArguments args)
    {
        // A tap left over from an earlier dialogue must not end the next WaitForTap.
        tutorial.proceedToNext = false;
        tutorial.dialogueAwaitsTap = args.GetBool("tap", true);
        // An empty scene name lets the popup show its stage whatever scene is open.
        tutorial.dialogueScene = args.GetString("scene", "");
        // Only the exact word "bottom" moves the card down; other values leave it at the top.
        tutorial.dialogueAtBottom = args.GetString("at", "top") == "bottom";
        // Opens the popup only when neither the scene manager nor the world's scenes report it, so
        // consecutive dialogues share one popup.
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes && !scenes.CheckSceneIfLoaded(ScenesList.TutorialPopupText)
            && World.Current?.Scenes.GetScene(nameof(ScenesList.TutorialPopupText)) is null)
            scenes.OpenScene(ScenesList.TutorialPopupText, false, false, false);
        tutorial.UpdateTutorialDialogue(args.GetString("text"));
        return BehaviourStatus.Success;
    }

    private static void CloseDialogue()
    {
        // The hand is hidden even when the popup is not loaded.
        Pointer()?.Hide();
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes && scenes.CheckSceneIfLoaded(ScenesList.TutorialPopupText))
            scenes.CloseScene(ScenesList.TutorialPopupText);
    }

    private static BehaviourStatus WaitForTap(Tutorial tutorial)
    {
        if (!tutorial.proceedToNext)
            return BehaviourStatus.Running;
        // Uses up the tap, so one tap ends one wait and the following WaitForTap needs a new one.
        tutorial.proceedToNext = false;
        return BehaviourStatus.Success;
    }

    // Waits until both the hand and its target exist: screens build over a few frames.
    private static BehaviourStatus PointAt(BehaviourArguments args)
    {
        var world = World.Current;
        if (Pointer() is not { } pointer || world?.Find(args.GetString("target")) is not { } target)
            return BehaviourStatus.Running;
        pointer.PointAt(target);
        return BehaviourStatus.Success;
    }

    /// <summary>
    /// An empty name counts as not shown; WaitForObject relies on this when the script gives no
    /// second name.
    /// </summary>
    private static bool Shown(string name) => name.Length > 0 && World.Current?.Find(name) is not null;

    private static BehaviourStatus Until(bool holds) => holds ? BehaviourStatus.Success : BehaviourStatus.Running;

    /// <summary>
    /// Null during teardown or without a manager; WaitForSelectedPin then stays Running and
    /// SetPlatingStep changes nothing.
    /// </summary>
    private static Plating.Plating? PlatingState() =>
        Plating.Plating.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<Plating.Plating>();

    // The plating lesson's waits: on what the player has done, so that nothing is missed between two ticks.
    private static void RegisterPlating(BehaviourRegistry registry)
    {
        // False unless a challenge with a non-empty ID is loaded and a .dat file exists for that
        // ID.
        registry.RegisterCondition("ChallengeAttemptSaved", _ =>
            !Challenges.ChallengeMono.IsBeingDestroyed() && Challenges.ChallengeMono.Manager?.LoadedChallenge?.ID is { Length: > 0 } id
            && Storage.DataStorage.Manager?.DoesFileExist(id, ".dat") == true);
        // Selecting the pin is not enough: the picker object, FoodPicker unless the script names
        // another, must exist too.
        registry.RegisterAction("WaitForSelectedPin", args => Until(PlatingState()?.RetrievePinController() is { } pin && pin.Name == args.GetString("pin")
                                                                    && World.Current?.Find(args.GetString("picker", "FoodPicker")) is not null));
        // A starting pin that holds a plate counts as filled even without food.
        registry.RegisterAction("WaitForPinFilled", args => Until(World.Current?.Find(args.GetString("pin"))?.GetComponent<Plating.PinController>() is { } pin
                                                                  && (pin.HasFood() || pin is Plating.StartingPinController { HoldsPlate: true })));
        registry.RegisterAction("SetPlatingStep", args => Done(() =>
            PlatingState()?.TryUpdatePlateSequence(Helper.ToEnum(args.GetString("step"), Plating.PlatingSequence.None), true)));
    }

    /// <summary>
    /// Inactive objects are searched too, so PointAt can reach a hand that is currently hidden.
    /// </summary>
    private static TutorialPointer? Pointer() => World.Current?.FindObjectOfType<TutorialPointer>(includeInactive: true);
}
