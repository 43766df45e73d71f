/*
 * Plays the showcase scene in a headless game over the built content, the way a player would: it
 * finds objects by name, taps them, steps frames, then reads texts, pixels and audio records. The
 * constructor boots the scene and Dispose ends the game. xUnit makes a new instance of the class
 * for each test, so no popup, scroll position or sound record carries over.
 */
using System.Numerics;
using Garnish.Client.Scenes.Showcase;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Input;
using Garnish.Engine.Media;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Showcase;

public sealed class ShowcaseTests : IDisposable
{
    private readonly HeadlessGame _game = new(BuiltContent.Folder);

    public ShowcaseTests() => _game.Boot(ShowcaseScene.Register, ShowcaseScene.Name);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void It_boots_with_real_art_and_draws_a_full_screen()
    {
        _game.Step(5);
        var assets = _game.Runtime.Assets;
        foreach (var picture in new[] { "burger_stack", "topicon_gold", "topicon_diamond", "plate_board_oak", "sticker_trophy" })
            Assert.False(assets.GetSprite(picture).IsPlaceholder, $"'{picture}' is missing from the bundles");
        Assert.NotNull(assets.GetClip("MainMenu_001"));
        Assert.Equal("Spice level: *** (3)", _game.TextOf("SliderLabel"));
        Assert.Equal("Entry: <icon=0> 250  ·  Prize: <icon=1> 12", _game.TextOf("Price"));

        var shot = RgbImage.CaptureScreen(_game.Device);
        var colours = new HashSet<int>();
        // Looking at each seventh pixel in both directions reads about one in 49, enough to judge
        // variety without walking the whole frame.
        for (var y = 0; y < shot.Height; y += 7)
            for (var x = 0; x < shot.Width; x += 7)
            {
                var c = shot.GetPixel(x, y);
                // The three channels are packed into one int so the set can count them: (255, 0,
                // 255) becomes 0xFF00FF.
                colours.Add(c.R << 16 | c.G << 8 | c.B);
            }
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the screen looks blank");
    }

    [Fact]
    public void The_popup_opens_and_closes_with_its_buttons()
    {
        Assert.Null(_game.Find("PopupCanvas"));
        _game.Tap("OpenPopupButton");
        Assert.NotNull(_game.Find("PopupCanvas"));
        _game.Step(30);
        _game.Tap("CloseButton");
        // The popup may outlast the tap, so the test waits for it with a limit instead of looking
        // at once.
        _game.WaitUntil(() => _game.Find("PopupCanvas") is null, 60, "the popup to close");
    }

    [Fact]
    public void The_pantry_list_holds_200_pictured_items_and_scrolls_within_its_ends()
    {
        _game.Tap("PantryTab");
        var content = (RectTransform)_game.Find("Content")!.Transform;
        Assert.Equal(200, content.ChildCount);
        Assert.NotNull(_game.Find("Item199"));
        var start = content.AnchoredPosition.Y;

        // A drag upwards moves the list up, and it settles inside its ends.
        var viewport = (RectTransform)_game.Find("Viewport")!.Transform;
        var centre = _game.World.Screen.ToPixels(viewport.WorldCentre);
        _game.Host.PressMouse(centre);
        // Ten steps of 40 pixels end 400 above the centre, so the list sees a moving drag and not
        // one jump.
        for (var i = 1; i <= 10; i++) _game.Host.MoveMouse(centre - new Vector2(0, 40 * i));
        _game.Host.ReleaseMouse();
        _game.Step(12);
        _game.Step(120);
        Assert.True(content.AnchoredPosition.Y < start - 100, $"the list did not scroll: {start} -> {content.AnchoredPosition.Y}");
        // With its top at zero, a list of 10000 in a viewport of 600 has its end in view at -9400;
        // anything lower would show empty space. The check below allows one unit for rounding.
        var lowest = viewport.Size.Y - content.Size.Y;
        Assert.True(content.AnchoredPosition.Y >= lowest - 1, "the list scrolled past its end");
    }

    [Fact]
    public void Music_plays_and_the_ding_button_plays_its_sound()
    {
        var audio = _game.Runtime.Audio;
        Assert.Contains(audio.Records, r => r.ClipName == "MainMenu_001");
        _game.Tap("PlaySoundButton");
        Assert.Contains(audio.Records, r => r.ClipName == "UI_Click_Subtle_mono");
    }
}
