/*
 * Opens the results screen on a made-up result of 4.5 stars and tests what its share, close and
 * collect buttons leave behind. OpenResult puts a photograph in the game's data folder and hands
 * the result to the judging manager directly, so no voting has to come first. The tests then read
 * the outcome from the clipboard, the saved picture, the audio records, the log and the stored
 * profile.
 */
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Judging;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Screens;
using Garnish.Client.Tests.Support;
using Garnish.Client.UI;
using Garnish.Client.Audio;
using Garnish.Engine.Audio;
using Garnish.Engine.Capture;
using Garnish.Engine.Hosting;
using Garnish.Engine.Media;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Judging;

/// <summary>The results screen's own buttons: share and close.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ResultsScreenTests
{
    /// <summary>
    /// Names both the challenge looked up in the loaded catalog and the snapshot file copied for
    /// it, so it must be an id the catalog contains.
    /// </summary>
    private const string Challenge = "mb_garden_gala";

    [Fact]
    public void Sharing_a_result_saves_the_rating_panel_and_copies_the_message_with_the_link()
    {
        using var game = JudgingFlowTests.Player(null, null);
        var clipboard = Clipboard.Recording();
        // Put in place before the share button is tapped, so that the message lands in this
        // recording and can be read back.
        game.World.SetService(clipboard);
        var paths = OpenResult(game);
        var controller = game.World.FindObjectOfType<JudgingResultsController>()!;
        // The panel's place and the screenshot are taken before sharing, because the popup that
        // follows would cover the screen they are compared with.
        var panel = controller.captureRect!.WorldRect;
        var screen = Picture.Decode("screen.png", File.ReadAllBytes(game.Game.Screenshot(Path.Combine(game.DataFolder, "screen.png"))));

        game.Game.Tap("ShareButton");
        game.Game.WaitUntil(() => clipboard.Copied.Count > 0, 1200, "the message on the clipboard");

        var message = Assert.Single(clipboard.Copied);
        // The 4.5 in the message is the rating OpenResult gives the result.
        Assert.StartsWith("My plate scored 4.5 stars in Garnish! Can you beat it? " + AppVersion.StorePageUrl + "?ref=", message);
        // Signed in to the built-in server: the capture was uploaded, and the link carries its address.
        Assert.DoesNotContain("&image=&", message);
        var saved = Assert.Single(Directory.GetFiles(paths.PicturesFolder, "Garnish-ChallengeResults-*.jpg"));
        var picture = Picture.Decode(saved, File.ReadAllBytes(saved));
        // Turns the panel's rectangle into screen pixels; x and y are then the offset between a
        // point in the saved picture and the same point on the screen.
        var (x, y, width, height) = ScreenCapture.ToPixels(panel, game.World.Screen);
        // One extra pixel is allowed in each direction, as the panel's edges need not fall on
        // whole pixels.
        Assert.InRange(picture.Width, width, width + 1);
        Assert.InRange(picture.Height, height, height + 1);
        // The saved picture is that part of the screen: compare a grid of points, allowing for the JPEG's loss.
        for (var gx = 1; gx < 8; gx++)
            for (var gy = 1; gy < 8; gy++)
            {
                // Points at one to seven eighths of each side, 49 in all, which keeps clear of the
                // picture's edges. The three colour differences together must stay below 60 of a
                // possible 765.
                var (px, py) = (picture.Width * gx / 8, picture.Height * gy / 8);
                var (a, b) = (picture.GetPixel(px, py), screen.GetPixel(x + px, y + py));
                Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60, $"at {px},{py}: saved {a}, screen {b}");
            }
        game.WaitFor("MessagePopupCanvas");
        game.Seconds(1);
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        game.Game.Screenshot(Path.Combine(shots, "results-shared.png"));
        // The texts are joined so that the check does not depend on which text object holds the
        // folder or the clipboard notice.
        var popupText = string.Join("\n", game.World.FindObjectsOfType<Engine.UI.Text>().Select(t => t.Value));
        Assert.Contains(paths.PicturesFolder, popupText);
        Assert.Contains("on the clipboard", popupText);
        Assert.False(controller.loadingSpinner!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_results_twice_quickly_goes_back_once_with_the_click_and_collects_nothing()
    {
        using var game = JudgingFlowTests.Player(null, null);
        OpenResult(game);
        var audio = AudioSystem.For(game.World);
        // Opening the result may have played sounds of its own; clearing them leaves the records
        // of the two taps.
        audio.ClearRecords();
        game.Game.Tap("CloseResultsButton");
        // The second tap follows with no waiting time, while the first is still closing the
        // screen. One click sound and the judging scene show that it had no effect.
        game.Game.Tap("CloseResultsButton");
        game.Seconds(1.5f);

        Assert.Equal(ScenesList.JudgingScene, game.World.FindObjectOfType<SceneMono>()!.CurrentScene);
        Assert.Single(audio.Records, r => r.Kind == AudioEventKind.Played && r.ClipName == AudioMono.ButtonClickTrack);
        // e1 is the entry id OpenResult uses by default, so a claim of this result would be logged
        // under that name.
        Assert.False(HeadlessGame.Logged("Claim e1"));
    }

    [Fact]
    public void A_result_enters_the_profiles_rating_record_once_when_collected_not_each_time_it_is_viewed()
    {
        using var game = JudgingFlowTests.Player(null, null);
        var storage = Client.Storage.DataStorage.Manager!;
        // The profile may already hold ratings, so the later check skips this many and looks at
        // the new ones alone.
        var starsBefore = storage.GetSavedProfile()!.stars.Count;

        // The tutorial's result is collected on the device alone, so no server is needed to collect it.
        OpenResult(game, Client.Judging.Judging.TutorialChallengeId);
        // The first visit ends without collecting. Had viewing been enough to record the rating,
        // 4.5 would appear twice below.
        game.Game.Tap("CloseResultsButton");
        game.Seconds(1.5f);
        OpenResult(game, Client.Judging.Judging.TutorialChallengeId);
        game.Game.Tap("CollectButton");
        game.Seconds(2f);

        Assert.True(HeadlessGame.Logged("Claim " + Client.Judging.Judging.TutorialChallengeId), "the result was not collected");
        var profile = storage.GetSavedProfile()!;
        Assert.Equal([4.5f], profile.stars.Skip(starsBefore));
        // This second record is compared whole, without skipping, so it must hold nothing but the
        // one collected rating.
        Assert.Equal([4.5f], storage.LoadFile<AverageStars>(AverageStars.SaveName, false)!.averageStars);
    }

    // A judged plate of one challenge, its photograph on this device, opened on the results screen.
    private static AppPaths OpenResult(PlayedGame game, string entryId = "e1")
    {
        var paths = game.World.RequireService<AppPaths>();
        Directory.CreateDirectory(paths.InData("/Snapshots"));
        // Overwriting is needed because a test may open a result twice in the same game, and the
        // copy would otherwise throw the second time.
        File.Copy(Path.Combine(BuiltContent.Folder, "BotPlates", "bot_mb_breakfast_in_bed_2.jpg"), paths.InData("/Snapshots/" + Challenge + ".jpg"), overwrite: true);
        using (game.World.MakeCurrent())
        {
            var challenge = ChallengeMono.Manager!.LoadedChallenges.Single(c => c.ID == Challenge);
            // The tutorial's result differs from an ordinary one by its entry id alone here:
            // challenge and stars are the same for both.
            ManagerCollections.Instance!.Get<Client.Judging.Judging>()!.SelectedResultsChallenge(new JudgingData(challenge, entryId, "", 4.5f) { entryId = entryId });
        }
        game.WaitFor("ShareButton");
        // Gives the screen time to settle before a test measures the panel or taps a button.
        game.Seconds(1.5f);
        return paths;
    }
}
