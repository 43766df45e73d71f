/*
 * Drives the tutorial manager through tab changes and checks which dialogue is current and whether
 * the hand is visible. A test boots a TutorialWorld, registers scene builders that create the
 * named objects the lessons refer to, and assembles the popup with DialoguePopup. It then loads
 * scenes, sets proceedToNext in place of a tap, and runs a few frames before asserting, because
 * the tutorial reacts during frame updates. The popup is created outside the scene builders, so a
 * tab change leaves the same stage, card and pointer instances to inspect.
 */
using System.Numerics;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Tutorial;

/// <summary>
/// The main tutorial's dialogue and hand belong to the challenge tab: the player who opens another tab leaves
/// them behind, and finds them again, on the rebuilt list, on coming back.
/// </summary>
[Collection(Core.ManagerRegistryCollection.Name)]
public sealed class TutorialStageTests
{
    private const string ListScene = "ChallengeScene";
    private const string OtherTab = "ShopScene";

    [Fact]
    public void The_dialogue_and_the_hand_stay_on_the_challenge_tab_and_find_the_rebuilt_list_on_return()
    {
        using var world = new TutorialWorld();
        var scenes = world.Boot.World.Scenes;
        var itemPosition = new Vector2(100, 300);
        // The builder runs on each load of the scene and captures the variable itemPosition, not
        // its value at registration. Changing that variable later therefore moves the item in the
        // next list that is built.
        scenes.Register(ListScene, _ =>
        {
            var canvas = new GameObject("ListCanvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var item = new GameObject("ChallengeItem", new RectTransform());
            item.Transform.SetParent(canvas.Transform);
            var rect = (RectTransform)item.Transform;
            rect.SizeDelta = new Vector2(400, 200);
            rect.AnchoredPosition = itemPosition;
            return null;
        });
        scenes.Register(OtherTab, _ => null);
        var (stage, card, pointer) = DialoguePopup();

        // The script binds its first dialogue to the list by itself; the test only loads the scene
        // and reads dialogueScene back to confirm it.
        scenes.LoadNow(ListScene);
        world.Frames(3);
        Assert.Equal(ListScene, world.Tutorial.dialogueScene);
        Assert.True(card.ActiveInHierarchy, "the welcome is not shown on the list");
        world.Tutorial.proceedToNext = true;
        world.Frames(3);
        Assert.Equal("Tutorial_dialog_002", world.Tutorial.CurrentDialogue);
        Assert.True(Visible(pointer), "the hand does not point at the list");
        Assert.Equal(ItemCentre(world), ((RectTransform)pointer.Transform).AnchoredPosition);

        // The stage is checked through ActiveSelf, which shows that the stage itself was switched
        // off rather than hidden by a parent.
        SwitchTo(world, OtherTab, ListScene);
        Assert.False(stage.ActiveSelf, "the dialogue followed the player onto another tab");
        Assert.False(Visible(pointer), "the hand followed the player onto another tab");

        // Moving the item from (100, 300) to (-150, 700) before the return makes the last
        // assertion meaningful: a hand still using the position of the destroyed item would land
        // on the old centre and fail.
        itemPosition = new Vector2(-150, 700);
        SwitchTo(world, ListScene, OtherTab);
        Assert.True(card.ActiveInHierarchy, "the dialogue did not come back with the list");
        Assert.True(Visible(pointer), "the hand did not come back with the list");
        Assert.Equal(ItemCentre(world), ((RectTransform)pointer.Transform).AnchoredPosition);
    }

    [Fact]
    public void A_dialogue_that_names_no_screen_shows_everywhere()
    {
        using var world = new TutorialWorld();
        world.Boot.World.Scenes.Register(OtherTab, _ => null);
        var (stage, _, _) = DialoguePopup();
        // Setting the field directly, instead of running a script step, isolates how the popup
        // treats a dialogue without a scene. The shop is then opened although no list was ever
        // loaded.
        world.Tutorial.dialogueScene = "";

        world.Boot.World.Scenes.LoadNow(OtherTab);
        world.Frames(2);

        Assert.True(stage.ActiveSelf);
    }

    // After the first submission (stage 3): the hand leads to the judging tab; with no run open for voting the
    // lesson says so and goes on to the results lesson, whose collected result ends the main tutorial.
    [Fact]
    public void Without_a_run_to_judge_the_lessons_go_on_to_the_results_and_the_end()
    {
        // The stage has to be in storage before the tutorial manager starts, so it is written in
        // the callback that TutorialWorld runs first. The script then resumes at stage 3 instead
        // of the welcome.
        using var world = new TutorialWorld((storage, _) => storage.SaveFile(3, Client.Storage.SaveNames.Tutorial));
        var scenes = world.Boot.World.Scenes;
        scenes.Register(ListScene, _ => { Node("ChallengeItem"); Node("JudgingTab"); return null; });
        // NoEntryNotice is what this judging scene offers in place of an entry to vote on, which
        // is how the script reaches the 019_c line.
        scenes.Register("JudgingScene", _ => { Node("NoEntryNotice"); Node("ResultsTabButton"); return null; });
        scenes.Register("JudgingResults", _ => { Node("CollectButton"); return null; });
        var (_, _, pointer) = DialoguePopup();

        scenes.LoadNow(ListScene);
        world.Frames(3);
        Assert.Equal("Tutorial_dialog_019", world.Tutorial.CurrentDialogue);
        Assert.True(Visible(pointer), "the hand does not lead to the judging tab");

        SwitchTo(world, "JudgingScene", ListScene);
        Assert.Equal("Tutorial_dialog_019_c", world.Tutorial.CurrentDialogue);
        world.Tutorial.proceedToNext = true;
        world.Frames(3);
        Assert.True(world.Tutorial.IsTutorialEventDone(Client.Judging.JudgingListController.JudgingTutorialEvent));
        Assert.Equal("Tutorial_dialog_021", world.Tutorial.CurrentDialogue);

        // The row appears only after the judging lesson is done, and two frames run before the
        // next load so that the script can react to it while the results screen is still closed.
        Node("ResultsRow");
        world.Frames(2);
        // Unlike SwitchTo, this loads the results without unloading JudgingScene, so closing them
        // again leaves the judging screen in place.
        scenes.LoadNow("JudgingResults");
        world.Frames(3);
        Assert.Equal("Tutorial_dialog_022", world.Tutorial.CurrentDialogue);
        // The results lesson must not count as done while its screen is open. The same check turns
        // true only after the unload and three more frames.
        Assert.False(world.Tutorial.IsTutorialEventDone(Client.Judging.Judging.ResultsTutorialSave));
        scenes.UnloadAsync("JudgingResults");
        world.Frames(3);
        Assert.True(world.Tutorial.IsTutorialEventDone(Client.Judging.Judging.ResultsTutorialSave));

        // Both closing lines need their own tap, and the index has to stay at 3 through them.
        // Saving 4 already at the first line would let a player who quits there lose the second.
        foreach (var last in new[] { "Tutorial_dialog_023", "Tutorial_dialog_023_b" })
        {
            Assert.Equal(last, world.Tutorial.CurrentDialogue);
            Assert.Equal(3, world.Tutorial.tutorialIndex);
            world.Tutorial.proceedToNext = true;
            world.Frames(3);
        }
        // The value is read with forceLocal so that the assertion concerns the local save and not
        // the cloud record.
        Assert.Equal(4, world.Storage.LoadFile<int>(Client.Storage.SaveNames.Tutorial, forceLocal: true));
        Assert.False(world.Tutorial.CheckTutorial);
    }

    /// <summary>
    /// Creates a named object under a canvas of its own, so one builder can call it several times
    /// without sharing a parent. Node("JudgingTab") yields JudgingTabCanvas with JudgingTab below
    /// it.
    /// </summary>
    private static void Node(string name)
    {
        var canvas = new GameObject(name + "Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        new GameObject(name, new RectTransform()).Transform.SetParent(canvas.Transform);
    }

    // The popup's parts as its scene builds them: the card and the hand under one stage.
    private static (GameObject Stage, GameObject Card, TutorialPointer Pointer) DialoguePopup()
    {
        var canvas = new GameObject("TutorialCanvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var controller = canvas.AddComponent<TutorialPopupController>();
        var stage = new GameObject("Stage", new RectTransform());
        stage.Transform.SetParent(canvas.Transform);
        // The controller is added to the canvas, above the stage, so it stays active when the
        // stage it controls is switched off.
        controller.stage = stage;
        var card = new GameObject("DialogueCard", new RectTransform());
        card.Transform.SetParent(stage.Transform);
        var pointerObject = new GameObject("TutorialPointer", new RectTransform());
        pointerObject.Transform.SetParent(stage.Transform);
        // The ring gives the pointer a child before the component is added; without one, the child
        // test in Visible would pass on an empty list.
        new GameObject("Ring", new RectTransform()).Transform.SetParent(pointerObject.Transform);
        var pointer = pointerObject.AddComponent<TutorialPointer>();
        // The hand starts hidden, so a later visible hand proves that the tutorial turned it on.
        pointerObject.SetActive(false);
        return (stage, card, pointer);
    }

    /// <summary>
    /// Closes one scene before opening the other, although the parameters come in the opposite
    /// order: SwitchTo(world, OtherTab, ListScene) leaves the list for the shop. The three frames
    /// let the tutorial react before the caller asserts.
    /// </summary>
    private static void SwitchTo(TutorialWorld world, string open, string close)
    {
        world.Boot.World.Scenes.UnloadAsync(close);
        world.Boot.World.Scenes.LoadNow(open);
        world.Frames(3);
    }

    /// <summary>
    /// Being active in the hierarchy covers the stage and canvas above the pointer; the children
    /// are checked separately because a child can be switched off while its parent stays active.
    /// </summary>
    private static bool Visible(TutorialPointer pointer) =>
        pointer.GameObject.ActiveInHierarchy && pointer.Transform.Children.All(child => child.GameObject.ActiveSelf);

    /// <summary>
    /// Looks the item up by name at each call, so after a reload it measures the rebuilt item. A
    /// missing item fails here with a null reference instead of giving a wrong position.
    /// </summary>
    private static Vector2 ItemCentre(TutorialWorld world) => ((RectTransform)world.Boot.World.Find("ChallengeItem")!.Transform).WorldCentre;
}
