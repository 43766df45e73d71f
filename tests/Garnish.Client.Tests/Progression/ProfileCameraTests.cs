/*
 * Plays the profile camera from the outside: each test boots its own ProfileGame on a fresh
 * claimed profile, goes to the chef card or the camera, then acts through taps and scene calls.
 * Results are checked twice, on the objects in the world and on what reached the data folder,
 * meaning the saved profile and the picture file. Direct calls into scene objects and injected
 * input run inside World.MakeCurrent, and frames must be stepped afterwards before the outcome is
 * read. Shown, Tap and Shot wrap the repeated steps for visibility, touch and screenshots.
 */
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Plating;
using Garnish.Client.Progression.Profile;
using Garnish.Client.Scenes.Profile;
using Garnish.Client.Social;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Media;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Progression;

/// <summary>
/// A level 3 chef who claimed levels 1 and 2 and the first invite reward: the chef card's edit mode lists every
/// reward sticker with its lock, and the profile camera decorates a chosen avatar with the usable ones only and
/// saves it as the profile picture the card then shows.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ProfileCameraTests
{
    // 10 into level 3.
    private const int Experience = 250;

    /// <summary>
    /// Levels are claimed under their plain number and invite rewards under a prefixed ID. A new
    /// profile is built on each call, so no test sees claims changed by another.
    /// </summary>
    private static SavedProfile Claimed() => new("Chef Basil") { claimedRewardIDs = ["1", "2", "invite_1"] };

    /// <summary>
    /// The second value is the exact text expected on the lock; null means the sticker is usable
    /// and shows no lock.
    /// </summary>
    public static TheoryData<string, string?> Locks => new()
    {
        // An invite sticker once its invite reward is claimed, and a level sticker once its level is.
        { "sticker_love_letter", null },
        { "sticker_chef", null },
        // Reached but not claimed, and not reached yet.
        { "sticker_handshake", "Claim it on the reward road!" },
        { "sticker_thumbs_up", "Unlocks at level 4" },
        { "sticker_trophy", "Unlocks at level 49" },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Edit_mode_lists_every_reward_sticker_with_its_lock(string sticker, string? lockText)
    {
        using var game = new ProfileGame(Experience, Claimed());
        game.Open(ScenesList.ProfileMain, "ChefCard");
        game.Game.Tap(ProfileMainScene.EditProfileButton);

        // The name filter keeps only the edit mode's reward stickers, leaving out any other
        // StickerDisplay in the world.
        var shown = game.World.FindObjectsOfType<StickerDisplay>().Where(d => d.GameObject.Name == ProfileMainScene.EarnedStickerName).ToList();
        Assert.Equal(24, shown.Count);
        // The usable ones lead.
        Assert.Equal(["sticker_love_letter", "sticker_chef"], shown.Take(2).Select(d => d.stickerImage!.Sprite!.Name));
        // Assert.Single fails on a missing sticker and also on one listed twice.
        var display = Assert.Single(shown, d => d.rewardData!.value == sticker);
        Assert.Equal(sticker, display.stickerImage!.Sprite!.Name);
        Assert.Equal(lockText is not null, display.lockedDisplay!.ActiveSelf);
        if (lockText is not null)
            Assert.Equal(lockText, display.levelUnlockTxt!.DisplayedText);
        // Edit mode hides the road button and the invite banner. Shown throws when the object does
        // not exist, so false here proves it is there but inactive.
        Assert.False(Shown(game, ProfileMainScene.RewardRoadButton));
        Assert.False(Shown(game, "InviteBanner"));
    }

    [Fact]
    public void The_camera_puts_usable_stickers_on_the_chosen_avatar_and_saves_it_as_the_profile_picture()
    {
        using var game = new ProfileGame(Experience, Claimed());
        game.Open(ScenesList.ProfileMain, "ChefCard");
        game.Game.Tap(ProfileMainScene.EditProfileButton);
        game.Game.Tap(ProfileMainScene.ChangePictureButton);
        // Changing scene takes a varying number of frames, so the test waits for an active button,
        // with 600 frames as the limit before it fails.
        game.Game.WaitUntil(() => game.Game.Find(ProfileCameraScene.ChangeAvatarButton) is { ActiveInHierarchy: true }, 600, "the profile camera");
        game.Game.Step(10);
        // The decorate view stays hidden until an avatar is chosen; the same check turns true
        // after the cat is tapped.
        Assert.False(Shown(game, "DecorateView"));
        Shot(game, "camera-1-choose");

        game.Game.Tap(ProfileCameraScene.ChangeAvatarButton);
        var bases = game.World.FindObjectsOfType<AvatarItemDisplay>();
        Assert.Equal(20, bases.Count);
        Assert.Equal("avatar_chef", bases[0].avatarId);
        game.Game.Step(5);
        Shot(game, "camera-2-bases");
        var cat = bases.Single(b => b.avatarId == "avatar_cat");
        // One tap on an avatar both closes the popup and opens the decorate view, with no separate
        // confirmation.
        Tap(game, (RectTransform)cat.Transform);
        Assert.False(Shown(game, "AvatarPopup"));
        Assert.True(Shown(game, "DecorateView"));
        Assert.Equal("avatar_cat", game.Component<Image>("CurrentAvatar").Sprite!.Name);

        var editor = game.World.FindObjectOfType<StickerController>()!;
        // Looks the button up anew on each call. Buttons without reward data are passed over, and
        // Single fails if two carry the same sticker.
        StickerButton Button(string sticker) => game.World.FindObjectsOfType<StickerButton>().Single(b => b.rewardData?.value == sticker);
        Assert.Equal(24, game.World.FindObjectsOfType<StickerButton>().Count);
        // Locked ones place nothing; the usable ones do.
        Tap(game, (RectTransform)Button("sticker_handshake").Transform);
        Tap(game, (RectTransform)Button("sticker_thumbs_up").Transform);
        // Both kinds of lock have been tried by now: the handshake is reached but unclaimed, and
        // the thumbs up needs level 4 while this chef is at 3.
        Assert.Equal(0, editor.StickerCount);
        Tap(game, (RectTransform)Button("sticker_love_letter").Transform);
        Tap(game, (RectTransform)Button("sticker_chef").Transform);
        Assert.Equal(2, editor.StickerCount);
        var input = (Engine.Input.InputSystem)game.World.Input!;
        // Takes the first placed sticker and drags it from its own centre, so the press lands on
        // the sticker whatever position it was given.
        var moved = (RectTransform)editor.instantiatedStickers[0].Transform;
        using (game.World.MakeCurrent())
            input.InjectDrag(moved.WorldCentre, moved.WorldCentre + new Vector2(-180, -160), 12);
        game.Game.Step(20);
        Shot(game, "camera-3-decorated");

        game.Game.Tap(ProfileCameraScene.SaveButton);
        // Saving leads back to the chef card by itself; no exit tap is needed.
        game.Game.WaitUntil(() => game.Game.Find("ChefCard") is { ActiveInHierarchy: true }, 600, "the profile tab again");
        game.Game.Step(30);

        var saved = game.Storage.GetSavedProfile()!;
        var file = game.Storage.GetPicturePath(DataStorage.ProfilePicName, "jpg");
        // Decoding the file shows that a readable picture was written, and gives its true size to
        // hold against the figures in the profile.
        var picture = Picture.Decode("ProfilePic", File.ReadAllBytes(file));
        // The guide's 640 reference pixels are 320 in the 540 pixel wide window.
        Assert.Equal((-1, 320, 320), (saved.defaultProfilePic, saved.profilePicWidth, saved.profilePicHeight));
        Assert.Equal((320, 320), (picture.Width, picture.Height));
        // The sprite carries the saved picture's name, which tells it apart from a built-in avatar
        // such as avatar_cat.
        Assert.Equal(DataStorage.ProfilePicName, game.Component<Image>("ProfilePicture").Sprite!.Name);
        Shot(game, "camera-4-card");

        // Leaving the tab keeps the choice of the player's own picture.
        using (game.World.MakeCurrent())
            game.World.FindObjectOfType<SceneMono>()!.EnterMainScene(ScenesList.ChallengeScene, ActiveNavTab.Challenge);
        game.Game.Step(60);
        // Read from storage again after the scene change, because leaving the tab could save the
        // profile once more and overwrite the -1.
        Assert.Equal(-1, game.Storage.GetSavedProfile()!.defaultProfilePic);
    }

    /// <summary>
    /// Covers the order of saving: the profile may switch to the player's own picture only once the
    /// file is written. A failed write must therefore leave the profile, the avatar and its
    /// stickers as they were.
    /// </summary>
    [Fact]
    public void A_picture_that_cannot_be_written_is_said_and_the_avatar_stays_to_save_again()
    {
        using var game = new ProfileGame(Experience, Claimed());
        // A folder where the picture's file is written before it takes the picture's name: the device cannot write it.
        Directory.CreateDirectory(Formats.Files.AtomicFile.SparePath(game.Storage.GetPicturePath(DataStorage.ProfilePicName, "jpg")));
        // Through the tab bar, as a player goes: the camera then leaves the tabs behind.
        game.Game.Tap("ProfileTab");
        game.Game.WaitUntil(() => game.Game.Find("ChefCard") is not null, 600, "the profile tab");
        game.Game.Step(30);
        using (game.World.MakeCurrent())
            game.World.FindObjectOfType<ProfileDisplayController>()!.GoToCamera();
        game.Game.WaitUntil(() => game.Game.Find(ProfileCameraScene.ChangeAvatarButton) is { ActiveInHierarchy: true }, 600, "the profile camera");
        game.Game.Tap(ProfileCameraScene.ChangeAvatarButton);
        game.Game.Tap("avatar_frog");
        game.Game.Tap("sticker_chef");

        game.Game.Tap(ProfileCameraScene.SaveButton);
        game.Game.WaitUntil(() => game.Game.Find("PictureNotice") is not null, 300, "the notice");
        game.Game.Step(60);

        // Only the start is compared, since the text in the brackets depends on the error met.
        Assert.StartsWith("Your picture could not be saved (", game.Game.TextOf("PictureNotice"));
        // The button must accept another tap, and the placed sticker must still be there, for a
        // second try to save the same picture.
        Assert.True(game.Component<Button>(ProfileCameraScene.SaveButton).Interactable);
        Assert.Equal(1, game.World.FindObjectOfType<StickerController>()!.StickerCount);
        Assert.True(Shown(game, "DecorateView"));
        // 0 is the value this profile started with; -1 would point the card at a picture that does
        // not exist.
        Assert.Equal(0, game.Storage.GetSavedProfile()!.defaultProfilePic);
        Assert.False(File.Exists(game.Storage.GetPicturePath(DataStorage.ProfilePicName, "jpg")));
        Shot(game, "camera-5-not-saved");
    }

    [Fact]
    public void The_exit_leaves_the_picture_as_it_was()
    {
        using var game = new ProfileGame(Experience, Claimed());
        game.Open(ScenesList.ProfileMain, "ChefCard");
        using (game.World.MakeCurrent())
            game.World.FindObjectOfType<ProfileDisplayController>()!.GoToCamera();
        game.Game.WaitUntil(() => game.Game.Find(ProfileCameraScene.ExitButton) is { ActiveInHierarchy: true }, 600, "the profile camera");
        game.Game.Step(10);
        game.Game.Tap(ProfileCameraScene.ExitButton);
        game.Game.WaitUntil(() => game.Game.Find("ChefCard") is { ActiveInHierarchy: true }, 600, "the profile tab again");

        // Both halves matter: the profile keeps its starting 0, and no picture file is left
        // behind.
        Assert.Equal(0, game.Storage.GetSavedProfile()!.defaultProfilePic);
        Assert.False(File.Exists(game.Storage.GetPicturePath(DataStorage.ProfilePicName, "jpg")));
    }

    /// <summary>
    /// Inactive objects are included in the search so that a hidden object gives false, while a
    /// misspelt or removed name throws instead of passing as hidden.
    /// </summary>
    private static bool Shown(ProfileGame game, string name) =>
        (game.World.Find(name, includeInactive: true) ?? throw new InvalidOperationException("no " + name)).ActiveInHierarchy;

    /// <summary>
    /// Taps one particular object already found, at its centre, where Game.Tap goes by name. The
    /// three frames let the game handle the tap before the caller checks its effect.
    /// </summary>
    private static void Tap(ProfileGame game, RectTransform target)
    {
        using (game.World.MakeCurrent())
            ((Engine.Input.InputSystem)game.World.Input!).InjectTap(target.WorldCentre);
        game.Game.Step(3);
    }

    /// <summary>
    /// The pictures are for a person to look at; nothing compares them. Creating a folder that
    /// already exists does nothing, so each shot can ask for it.
    /// </summary>
    private static void Shot(ProfileGame game, string name)
    {
        Directory.CreateDirectory(ProfileGame.ShotFolder);
        game.Game.Screenshot(Path.Combine(ProfileGame.ShotFolder, name + ".png"));
    }
}
