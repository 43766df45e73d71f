/*
 * Opens the debug popup in a started game and checks that its switches are labelled with their
 * current state. The social frame switch is then tapped twice, and both the flag on SocialFeed and
 * the button's text must follow.
 */
using Garnish.Client.Core;
using Garnish.Client.Social;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Screens;

namespace Garnish.Client.Tests.Debug;

[Collection(ManagerRegistryCollection.Name)]
public sealed class DebugMenuTests
{
    [Fact]
    public void The_switches_show_their_state_on_their_buttons()
    {
        using var game = new PlayedGame("en", debugMenu: true);
        // The popup is toggled through SceneMono.Manager, so the test first waits for the managers
        // to finish their early start.
        game.Game.WaitUntil(() => game.World.FindObjectOfType<ManagerCollections>()?.PreInitIsDone == true, 1800, "the game to start");
        using (game.World.MakeCurrent())
            SceneMono.Manager!.TryToggleScene(ScenesList.DebugPopup, false, false, false);
        game.WaitFor("ToggleSocialFrame");
        game.Seconds(0.5f);
        // Looks the feed up with the world made current, because ManagerCollections.Instance is
        // read from the test's side.
        SocialFeed Feed()
        {
            using (game.World.MakeCurrent())
                return ManagerCollections.Instance!.Get<SocialFeed>()!;
        }

        // This test's server is not the game's own built-in one, so fast mode is not the game's to switch.
        Assert.Equal(
            ["Tutorial Toggle: Off", "Toggle Iphone Notch: Off", "Social feed frame: Off", "Server Fast Mode: outside backend"],
            new[] { "ToggleTutorial", "ToggleIphoneNotch", "ToggleSocialFrame", "ToggleServerFastMode" }.Select(name => LabelOf(game, name)));
        // The switch starts at Off, so the first tap must give On and the second Off; the order of
        // these two values matters.
        foreach (var on in new[] { true, false })
        {
            game.Game.Tap("ToggleSocialFrame");
            Assert.Equal(on, Feed().cheatFeedFrame);
            Assert.Equal("Social feed frame: " + (on ? "On" : "Off"), LabelOf(game, "ToggleSocialFrame"));
        }
    }

    private static string LabelOf(PlayedGame game, string button) =>
        game.Game.Find(button)!.GetComponentInChildren<Engine.UI.Text>()!.DisplayedText;
}
