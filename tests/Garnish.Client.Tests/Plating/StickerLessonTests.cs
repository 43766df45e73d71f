using Garnish.Client.Plating;
using Garnish.Client.Tests.Core;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Plating;

/// <summary>
/// Decorating the photograph during the first lessons: the photograph waits for a sticker and framing again
/// is off; past them (or with the tutorial switched off) nothing is held back. The script is held still so
/// that the test plays the player's part.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class StickerLessonTests
{
    public static TheoryData<int, bool, bool> Stages => new()
    {
        // stage, tutorial switched off, held back
        { PlatingLesson.TutorialIndex, false, true },
        { StickerTutorialBlocker.LastLessonStage + 1, false, false },
        { PlatingLesson.TutorialIndex, true, false },
    };

    [Theory, MemberData(nameof(Stages))]
    public void The_photograph_waits_for_a_first_sticker_only_during_the_first_lessons(int stage, bool switchedOff, bool heldBack)
    {
        using var game = new PlatingGame(tutorialStage: stage);
        using (game.World.MakeCurrent())
        {
            game.Tutorial.EnableTutorial(false);
            game.Tutorial.disableTutorial = switchedOff;
        }
        game.Enter("tutorial_challenge");
        using (game.World.MakeCurrent())
            game.State.TryUpdatePlateSequence(PlatingSequence.Frame, true);
        game.Game.Step(3);
        game.Tap("ShutterButton");

        var usePhoto = game.Component<Button>("UsePhotoButton");
        var retake = game.Component<Button>("RetakeButton");
        Assert.Equal((!heldBack, !heldBack, heldBack, heldBack), (usePhoto.Interactable, retake.Interactable, game.IsShown("StickerLessonHint"), game.IsShown("LessonCover")));
        if (heldBack)
            game.Shot("sticker-lesson");

        game.Tap("StickerButton");
        Assert.Equal(1, game.Inventory.EffectsUsedCount());
        // With a sticker on the picture it can be taken; framing again stays off for the lesson.
        Assert.True(usePhoto.Interactable, "the photograph cannot be taken with a sticker on it");
        Assert.False(game.IsShown("StickerLessonHint"));
        Assert.Equal(!heldBack, retake.Interactable);

        // The sticker in the trash: the photograph waits again.
        using (game.World.MakeCurrent())
            game.World.FindObjectOfType<StickerController>()!.RemoveSticker(game.World.FindObjectOfType<StickerObject>()!);
        game.Game.Step(3);
        Assert.Equal(0, game.Inventory.EffectsUsedCount());
        Assert.Equal((!heldBack, heldBack), (usePhoto.Interactable, game.IsShown("StickerLessonHint")));
    }
}
