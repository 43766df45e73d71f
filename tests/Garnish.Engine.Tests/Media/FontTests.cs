/*
 * Covers loading TTF fonts, looking them up in a FontLibrary and drawing text when no font was
 * loaded. Failures are not thrown: they show up as a null font or a fallback plus a line in the
 * shared static Log. That is why the names looked for in the log carry a fresh Guid, which keeps
 * lines from other tests out of the match.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Media;

public class FontTests
{
    [Fact]
    public void A_ttf_loads_with_its_family()
    {
        using var font = TestFonts.Sans();

        Assert.Equal("DejaVuSans", font.Name);
        Assert.Equal("DejaVu Sans", font.FamilyName);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 9, 9, 9, 9 })]
    public void Missing_or_unreadable_bytes_give_null_and_an_error_naming_the_font(byte[]? bytes)
    {
        var name = $"font-{Guid.NewGuid():N}";

        Assert.Null(Font.FromTtf(name, bytes));
        Assert.True(Log.Contains(LogLevel.Error, $"Font '{name}'"));
    }

    [Fact]
    public void A_missing_font_falls_back_to_the_first_loaded_with_one_error()
    {
        using var library = new FontLibrary();
        var sans = library.Load("Title", TestFonts.SansBytes());
        // Reads the font from a fixed system path, so the test needs DejaVu Sans Mono installed
        // there; otherwise ReadAllBytes throws.
        library.Load("Body", File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf"));
        var name = $"Missing-{Guid.NewGuid():N}";

        Assert.Same(sans, library.Get(name));
        // The second lookup repeats the fallback but must not log again, which the Single check on
        // the log proves.
        Assert.Same(sans, library.Get(name));
        Assert.Single(Log.Lines, l => l.Message.Contains(name));
        Assert.Equal("DejaVu Sans Mono", library.Get("Body").FamilyName);
    }

    [Fact]
    public void With_no_font_loaded_text_still_draws_visibly()
    {
        using var library = new FontLibrary();
        using var device = new SoftwareGraphicsDevice(120, 40);
        using var atlas = new GlyphAtlas(device);
        var layout = new TextLayout(atlas);
        var style = new TextStyle { Font = library.Get($"none-{Guid.NewGuid():N}"), Size = 20 };

        layout.Layout("Hi there", style, new Vector2(120, 40));
        device.BeginFrame(Color32.Black);
        layout.Draw(device, Vector2.Zero, Color32.White);
        device.EndFrame();

        // The text has eight characters but seven glyphs, because the space adds no entry to the
        // list.
        Assert.Equal(7, layout.Glyphs.Count);
        Assert.True(layout.Bounds.Width > 0);
        var frame = RgbImage.CaptureScreen(device);
        var lit = 0;
        for (var y = 0; y < frame.Height; y++)
        for (var x = 0; x < frame.Width; x++)
            if (frame.GetPixel(x, y).R > 128)
                lit++;
        // The frame was cleared to black, so pixels with red above 128 can come from nothing but
        // the white text.
        Assert.True(lit > 50, $"{lit} lit pixels");
    }
}
