/*
 * Checks how the saved stage, feature events and taps decide which tutorial script runs and what
 * gets stored. Most tests prepare storage or the cloud record through the TutorialWorld callback,
 * then change the stage or trigger an event, run frames and read CheckTutorial, CurrentDialogue
 * and the save. Stage 4 is the finished main tutorial throughout, and feature tutorials are
 * expected to play only from there. The remaining tests need no running manager: they inspect the
 * shipped script as JSON or call the popup and the object remover directly.
 */
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI.Tutorial;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.BehaviourTrees;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Tutorial;

/// <summary>
/// Sharing this xUnit collection keeps these tests from running in parallel with others in it,
/// which matters because the tests here also listen to a static log event.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class TutorialTests
{
    /// <summary>
    /// No save starts the script at 0, a save of 2 resumes at 2, and 4 leaves it stopped. The null
    /// row writes nothing at all, which differs from a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(4, 4, false)]
    public void The_saved_stage_decides_whether_the_script_runs(int? savedStage, int expectedIndex, bool expectRunning)
    {
        using var world = new TutorialWorld((storage, _) =>
        {
            if (savedStage is { } stage)
                storage.SaveFile(stage, SaveNames.Tutorial);
        });

        Assert.True(world.Tutorial.isInitialized);
        Assert.Equal(expectedIndex, world.Tutorial.tutorialIndex);
        Assert.Equal(expectRunning, world.Tutorial.CheckTutorial);
        // Starting up must leave the stored stage equal to the loaded one, so a restart resumes at
        // the same point.
        Assert.Equal(expectedIndex, world.Storage.LoadFile<int>(SaveNames.Tutorial, forceLocal: true));
    }

    [Fact]
    public void A_stage_held_only_by_the_cloud_record_is_not_reset_to_zero()
    {
        // The value goes straight into the cloud double and local storage is left alone, as for a
        // player on a new device. The last assertion catches a startup that writes 0 over the
        // cloud's 4.
        using var world = new TutorialWorld((_, cloud) => cloud.Values[SaveNames.Tutorial] = 4);

        Assert.Equal(4, world.Tutorial.tutorialIndex);
        Assert.False(world.Tutorial.CheckTutorial);
        Assert.Equal(4, world.Cloud.Values[SaveNames.Tutorial]);
    }

    [Fact]
    public void Disabling_the_tutorial_saves_it_as_complete()
    {
        using var world = new TutorialWorld((storage, _) => storage.SaveFile(1, SaveNames.Tutorial));
        // The flag is set before the index update, and the update repeats the stage already saved.
        // The end of the tutorial therefore comes from the flag and not from a higher index.
        world.Tutorial.disableTutorial = true;
        world.Tutorial.UpdateTutorialIndex(1);

        Assert.False(world.Tutorial.HasTutorialProgress);
        Assert.False(world.Tutorial.CheckTutorial);
    }

    [Fact]
    public void A_feature_tutorial_waits_for_the_main_one_and_then_shows_once()
    {
        using var world = new TutorialWorld((storage, _) => storage.SaveFile(1, SaveNames.Tutorial));
        var tutorial = world.Tutorial;
        // Stops the main script while its stage stays at 1, so CheckTutorial can only turn true
        // below if the shop event starts something.
        tutorial.EnableTutorial(false);

        tutorial.TriggerTutorialEvent("Tutorial_Shop");
        world.Frames(2);
        Assert.False(tutorial.CheckTutorial);
        Assert.NotEqual("Tutorial_shop_001", tutorial.CurrentDialogue);

        // Only the stage changes between the two triggers, so the different outcome comes from the
        // main tutorial being finished.
        tutorial.UpdateTutorialIndex(4);
        tutorial.TriggerTutorialEvent("Tutorial_Shop");
        world.Frames(2);
        Assert.True(tutorial.CheckTutorial);
        Assert.Equal("Tutorial_shop_001", tutorial.CurrentDialogue);
        tutorial.proceedToNext = true;
        world.Frames(2);
        Assert.Equal("Tutorial_shop_002", tutorial.CurrentDialogue);
        tutorial.proceedToNext = true;
        world.Frames(2);
        // The event name itself is the save key, and it holds true once both shop lines have been
        // tapped through.
        Assert.True(world.Storage.LoadFile<bool>("Tutorial_Shop", forceLocal: true));
        Assert.False(tutorial.CheckTutorial);

        // With the key saved, a repeated trigger must not start the lesson again.
        tutorial.TriggerTutorialEvent("Tutorial_Shop");
        world.Frames(2);
        Assert.False(tutorial.CheckTutorial);
    }

    // Every one-time tutorial a screen asks for, for a player past the main tutorial: it talks, and once
    // tapped through it is marked as done.
    [Theory]
    [InlineData("Tutorial_MysteryBox")]
    [InlineData("Tutorial_PressureTest")]
    [InlineData("Tutorial_Shop")]
    [InlineData("Tutorial_XpRoad")]
    [InlineData(Client.Judging.JudgingListController.JudgingTutorialEvent)]
    public void Each_feature_tutorial_talks_and_ends_marked_as_done(string feature)
    {
        // Stage 4 is needed here, since an unfinished main tutorial would hold the feature lesson
        // back.
        using var world = new TutorialWorld((storage, _) => storage.SaveFile(4, SaveNames.Tutorial));
        var tutorial = world.Tutorial;

        tutorial.TriggerTutorialEvent(feature);
        world.Frames(2);
        Assert.True(tutorial.CheckTutorial, feature + " starts no script");
        Assert.NotEmpty(tutorial.CurrentDialogue);
        // The limit of five taps turns a script that never ends into a failed assertion below
        // instead of an endless loop. A lesson with more than five dialogues would need a higher
        // limit.
        for (var tap = 0; tap < 5 && tutorial.CheckTutorial; tap++)
        {
            tutorial.proceedToNext = true;
            world.Frames(2);
        }

        Assert.False(tutorial.CheckTutorial, feature + " never ends");
        Assert.True(tutorial.IsTutorialEventDone(feature));
    }

    [Fact]
    public void Reaching_the_last_stage_reports_the_finish_once_and_stops_the_script()
    {
        using var world = new TutorialWorld();
        var finished = 0;
        // Compares the whole message, prefix included, so other tutorial log lines are not
        // counted.
        void Count(LogLine line) { if (line.Message == "[Tutorial] " + UI.Tutorial.Tutorial.FinishedEvent) finished++; }
        Log.LineWritten += Count;
        try
        {
            world.Tutorial.UpdateTutorialIndex(4);
            // The repeated call is the point of the test: the finish may be logged on the step to
            // stage 4 but not again when the stage is already 4.
            world.Tutorial.UpdateTutorialIndex(4);
        }
        finally
        {
            // LineWritten is static, so a handler left attached after a failure would go on
            // counting lines from later tests.
            Log.LineWritten -= Count;
        }

        Assert.Equal(1, finished);
        Assert.False(world.Tutorial.CheckTutorial);
        Assert.Equal(4, world.Storage.LoadFile<int>(SaveNames.Tutorial, forceLocal: true));
    }

    [Fact]
    public void The_welcome_waits_for_the_challenge_list_and_a_tap_then_saves_stage_one()
    {
        using var world = new TutorialWorld();
        world.Boot.World.Scenes.Register("ChallengeScene", _ => null);
        // Three frames without the scene show that the welcome is held back by the missing list
        // and not merely by a slow start.
        world.Frames(3);
        Assert.Equal("", world.Tutorial.CurrentDialogue);

        world.Boot.World.Scenes.LoadNow("ChallengeScene");
        world.Frames(2);
        Assert.Equal("Tutorial_dialog_001", world.Tutorial.CurrentDialogue);
        // Showing the welcome does not advance the stage. It becomes 1 only after the tap, so a
        // player who quits before tapping sees the welcome again.
        Assert.Equal(0, world.Tutorial.tutorialIndex);

        world.Tutorial.proceedToNext = true;
        world.Frames(2);
        Assert.Equal(1, world.Storage.LoadFile<int>(SaveNames.Tutorial, forceLocal: true));
        Assert.Equal("Tutorial_dialog_002", world.Tutorial.CurrentDialogue);
    }

    [Theory]
    [InlineData("Tutorial_dialog_001", "Welcome, chef!")]
    [InlineData("A line nobody translated", "A line nobody translated")]
    public void The_dialogue_shows_the_translation_or_the_raw_text(string dialogue, string shown)
    {
        var world = new World();
        var localisation = new Localisation();
        // The table stores the term under the prefix "Tutorial/" while the dialogue is passed
        // without it, so the popup has to add the prefix for the lookup. The second row has no
        // term and must come back unchanged.
        localisation.LoadTermTable("en", """{ "language": "English", "code": "en", "terms": { "Tutorial/Tutorial_dialog_001": "Welcome, chef!" } }""");
        world.SetService(localisation);
        var popup = new GameObject("Popup", new Garnish.Engine.UI.RectTransform()).AddComponent<TutorialPopupController>();
        popup.dialogueText = popup.GameObject.AddComponent<Garnish.Engine.UI.Text>();

        popup.UpdateDisplayText(dialogue);

        Assert.Equal(shown, popup.dialogueText.Value);
        world.Quit();
    }

    [Fact]
    public void The_shipped_script_names_only_registered_steps()
    {
        using var world = new TutorialWorld();
        // The registry comes from the same factory as the game's actions, so a step name in the
        // JSON without a registered action is caught here and not during play.
        Assert.NotNull(BehaviourTree.Load("shipped", TutorialWorld.ShippedScript, TutorialScriptActions.CreateRegistry(world.Tutorial)));
    }

    // A lesson of one screen whose dialogue names no screen stays on top of every tab the player opens while it
    // waits for its tap (the shop's welcome used to cover the profile and the reward road).
    [Fact]
    public void Every_feature_lesson_shows_its_dialogues_on_its_own_screen()
    {
        using var script = System.Text.Json.JsonDocument.Parse(TutorialWorld.ShippedScript);
        // A feature lesson is recognised by its first child being a FeatureEventIs step.
        // TryGetProperty is used because a first child may lack a name, in which case the node is
        // skipped.
        var lessons = script.RootElement.GetProperty("children").EnumerateArray()
            .Where(node => node.GetProperty("children")[0].TryGetProperty("name", out var name) && name.GetString() == "FeatureEventIs")
            .ToList();
        // Without this check a renamed condition would leave the list empty, and the test would
        // pass without examining a single dialogue.
        Assert.NotEmpty(lessons);

        // Collects the text of ShowDialogue steps whose scene is absent or empty, so a failure
        // prints the offending lines. Only direct children of a lesson are examined, and each must
        // have a name, or GetProperty throws.
        var unbound = lessons
            .SelectMany(lesson => lesson.GetProperty("children").EnumerateArray()
                .Where(step => step.GetProperty("name").GetString() == "ShowDialogue"
                               && !(step.GetProperty("args").TryGetProperty("scene", out var scene) && scene.GetString() is { Length: > 0 }))
                .Select(step => step.GetProperty("args").GetProperty("text").GetString()))
            .ToList();
        Assert.Empty(unbound);
    }

    [Fact]
    public void The_object_remover_destroys_its_target_and_ends_at_once()
    {
        var world = new World();
        var target = new GameObject("Blocker");
        var args = new BehaviourArguments(new Dictionary<string, string> { [DestroyTargetObjectAction.TargetArgument] = "Blocker" });
        var missing = new BehaviourArguments(new Dictionary<string, string> { [DestroyTargetObjectAction.TargetArgument] = "Nothing" });

        // A missing target also counts as success, so a script step does not stall when the object
        // is already gone.
        Assert.Equal(BehaviourStatus.Success, DestroyTargetObjectAction.Execute(missing));
        Assert.Equal(BehaviourStatus.Success, DestroyTargetObjectAction.Execute(args));
        // The destruction is checked after one update, so the action may succeed before the object
        // is actually removed.
        world.Update(1 / 60f);
        Assert.True(target.IsDestroyed);
        world.Quit();
    }
}
