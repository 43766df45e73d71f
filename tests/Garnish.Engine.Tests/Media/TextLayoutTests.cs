/*
 * Checks measuring, wrapping, alignment, best fit, truncation, icon tags and drawing of text with
 * a real font on a 400 by 200 software device. One TextLayout holds the result of its latest call,
 * so a test calls Measure or Layout first and reads LineCount, Bounds, Glyphs, Fits, FontSize or
 * Icons before the next call replaces them. Expected sizes are mostly derived from the same font
 * at size 20 instead of being written as numbers, so they follow the font file. The drawing tests
 * paint between BeginFrame and EndFrame and then look at pixels of the captured screen.
 */
using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Tests.Media;

public class TextLayoutTests : IDisposable
{
    private readonly SoftwareGraphicsDevice _device = new(400, 200);
    private readonly GlyphAtlas _atlas;
    private readonly TextLayout _layout;
    private readonly Font _font = TestFonts.Sans();
    private readonly TextStyle _style;

    public TextLayoutTests()
    {
        _atlas = new GlyphAtlas(_device);
        _layout = new TextLayout(_atlas);
        _style = new TextStyle { Font = _font, Size = 20 };
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so no
    /// layout or atlas is shared between tests. The atlas goes before the device it was created on.
    /// </summary>
    public void Dispose()
    {
        _atlas.Dispose();
        _font.Dispose();
        _device.Dispose();
    }

    /// <summary>
    /// Measuring replaces the layout's last result, so call this before the Layout whose LineCount
    /// or Bounds is to be checked.
    /// </summary>
    private float Width(string text) => _layout.Measure(text, _style).X;

    [Fact]
    public void Measure_adds_advances_and_breaks_only_at_line_breaks_without_a_width()
    {
        var one = _layout.Measure("Plate it", _style);
        Assert.Equal(1, _layout.LineCount);
        var two = _layout.Measure("Plate it\nPlate it", _style);
        Assert.Equal(2, _layout.LineCount);

        // The width of a block is that of its widest line, not a sum, so two equal lines are
        // exactly as wide as one; only the height doubles.
        Assert.Equal(one.X, two.X);
        Assert.True(Width("Plate it up") > one.X);
        var lineHeight = _atlas.GetFace(_font, 20).LineHeight;
        Assert.Equal(lineHeight, one.Y);
        Assert.Equal(2 * lineHeight, two.Y);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_inside_a_word_only_when_it_alone_is_too_wide()
    {
        var wordWidth = Width("tomato");
        var space = _atlas.GetFace(_font, 20).GetGlyph(' ').Advance;

        // The box holds one word, a space and one spare pixel, so a second word never fits beside
        // the first and three words need three lines. The bounds equal the bare word, which shows
        // that the space at a break adds no width.
        _layout.Layout("tomato tomato tomato", _style, new Vector2(wordWidth + space + 1, 500));
        Assert.Equal(3, _layout.LineCount);
        Assert.Equal(wordWidth, _layout.Bounds.Width);

        // There is no space to break at and the box is three quarters of half the text, so the
        // word itself must be cut. The 2 pixels of slack let a glyph's rectangle reach a little
        // past the limit.
        _layout.Layout("tomatotomato", _style, new Vector2(wordWidth * 0.75f, 500));
        Assert.True(_layout.LineCount >= 2);
        Assert.All(_layout.Glyphs, g => Assert.True(g.Destination.Right <= wordWidth * 0.75f + 2));

        // Without wrapping the text stays on one line however narrow the box is, and the overflow
        // shows only in Fits.
        _layout.Layout("tomato tomato", _style with { Wrap = false }, new Vector2(10, 500));
        Assert.Equal(1, _layout.LineCount);
        Assert.False(_layout.Fits);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Centre, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    public void Alignment_places_the_block_in_the_box(HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        var box = new Vector2(300, 100);

        _layout.Layout("Bon appetit", _style with { Horizontal = horizontal, Vertical = vertical }, box);

        var b = _layout.Bounds;
        // The offset is the free space, halved for the middle: a block 100 wide in the 300 wide
        // box starts at 100 when centred and at 200 when right-aligned.
        var expectedX = horizontal switch { HorizontalAlignment.Centre => (box.X - b.Width) / 2, HorizontalAlignment.Right => box.X - b.Width, _ => 0 };
        var expectedY = vertical switch { VerticalAlignment.Middle => (box.Y - b.Height) / 2, VerticalAlignment.Bottom => box.Y - b.Height, _ => 0 };
        // Half a pixel of tolerance allows the block's position to be rounded to whole pixels.
        Assert.InRange(b.X, expectedX - 0.5f, expectedX + 0.5f);
        Assert.InRange(b.Y, expectedY - 0.5f, expectedY + 0.5f);
        Assert.All(_layout.Glyphs, g => Assert.InRange(g.Destination.X, b.X - 3, b.Right + 3));
    }

    [Fact]
    public void Trailing_spaces_do_not_push_right_aligned_text()
    {
        var style = _style with { Horizontal = HorizontalAlignment.Right };

        _layout.Layout("Salt", style, new Vector2(200, 50));
        // The last glyph must be the 't' in both layouts for this comparison to work, so trailing
        // spaces may neither shift the line nor add a glyph of their own.
        var plain = _layout.Glyphs[^1].Destination.X;
        _layout.Layout("Salt   ", style, new Vector2(200, 50));

        Assert.Equal(plain, _layout.Glyphs[^1].Destination.X);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_within_the_limits()
    {
        var style = _style with { BestFit = true, MinSize = 8, MaxSize = 60 };
        const string text = "Weekly menu: seven plates";

        _layout.Layout(text, style, new Vector2(180, 60));
        var chosen = _layout.FontSize;
        Assert.True(_layout.Fits);
        // The range leaves out both limits, so the size must come from the search and not from
        // clamping to 8 or 60.
        Assert.InRange(chosen, 9, 59);

        // One size larger with best fit off must fail in the same box, which proves that the
        // chosen size is the largest that fits.
        _layout.Layout(text, style with { BestFit = false, Size = chosen + 1 }, new Vector2(180, 60));
        Assert.False(_layout.Fits);

        // With ample room the size stops at MaxSize. In the 5 by 5 box below it stops at MinSize,
        // and Fits still reports that the text is too big.
        _layout.Layout("Hi", style, new Vector2(400, 400));
        Assert.Equal(60, _layout.FontSize);

        _layout.Layout(text, style, new Vector2(5, 5));
        Assert.Equal(8, _layout.FontSize);
        Assert.False(_layout.Fits);
    }

    // "Récompenses" in a label sized for "Prizes": two lines would be tall enough, but only by cutting the word.
    [Fact]
    public void A_word_cut_to_fit_the_width_does_not_fit_and_best_fit_shrinks_it_whole_instead()
    {
        var wordWidth = Width("Recompenses");
        var lineHeight = _atlas.GetFace(_font, 20).LineHeight;
        // Three lines of height leave room for the word cut in two, so only the cut itself can
        // make Fits false. Width grows roughly with size, so the whole word should fit near 0.8 *
        // 20 = 16, inside the 8 to 19 checked at the end.
        var box = new Vector2(wordWidth * 0.8f, lineHeight * 3);

        _layout.Layout("Recompenses", _style, box);
        Assert.True(_layout.LineCount >= 2);
        Assert.False(_layout.Fits);

        _layout.Layout("Recompenses", _style with { BestFit = true, MinSize = 8, MaxSize = 20 }, box);
        Assert.True(_layout.Fits);
        Assert.Equal(1, _layout.LineCount);
        Assert.InRange(_layout.FontSize, 8, 19);
    }

    [Fact]
    public void Best_fit_takes_a_smaller_size_rather_than_break_a_word()
    {
        var style = _style with { BestFit = true, MinSize = 8, MaxSize = 60 };

        _layout.Layout("Accompaniments", style, new Vector2(120, 200));

        // One line: no glyph starts a line height below another.
        Assert.True(_layout.Fits);
        // Letters on one line have different tops, as 'A' and 'c' do, but by less than the font
        // size. A second line would push the spread beyond it.
        var tops = _layout.Glyphs.Select(g => g.Destination.Y).ToList();
        Assert.True(tops.Max() - tops.Min() < _layout.FontSize, $"the word was broken across lines at size {_layout.FontSize}");
    }

    [Fact]
    public void Truncate_drops_lines_below_the_box_and_overflow_keeps_them()
    {
        var lineHeight = _atlas.GetFace(_font, 20).LineHeight;
        // Two lines and 2 spare pixels: the third of the four lines cannot fit, and rounding
        // cannot cost the second one.
        var box = new Vector2(400, lineHeight * 2 + 2);
        const string text = "one\ntwo\nthree\nfour";

        // The default overflow keeps all four lines and reports the excess through Fits.
        _layout.Layout(text, _style, box);
        Assert.Equal(4, _layout.LineCount);
        Assert.False(_layout.Fits);

        _layout.Layout(text, _style with { Overflow = TextOverflow.Truncate }, box);
        Assert.Equal(2, _layout.LineCount);
        Assert.All(_layout.Glyphs, g => Assert.True(g.Destination.Bottom <= box.Y + 1));

        // The first line is kept even when the box is only 1 pixel high, so truncating does not
        // leave the text empty.
        _layout.Layout(text, _style with { Overflow = TextOverflow.Truncate }, new Vector2(400, 1));
        Assert.Equal(1, _layout.LineCount);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var single = _layout.Measure("a\nb", _style).Y;
        var double_ = _layout.Measure("a\nb", _style with { LineSpacing = 2 }).Y;
        var lineHeight = _atlas.GetFace(_font, 20).LineHeight;

        // Two lines have one gap between baselines, so doubling the spacing adds one line height:
        // 2 line heights become 3, not 4.
        Assert.Equal(single + lineHeight, double_);
    }

    [Fact]
    public void Icons_are_line_height_squares_in_the_flow_and_reported_by_index()
    {
        var face = _atlas.GetFace(_font, 20);
        var space = face.GetGlyph(' ').Advance;
        var costWidth = Width("Cost");
        var withoutIcon = Width("Cost 25");

        _layout.Layout("Cost <icon=2> 25", _style, new Vector2(400, 100));

        var icon = Assert.Single(_layout.Icons);
        Assert.Equal(2, icon.Index);
        Assert.Equal(face.LineHeight, icon.Rect.Width);
        Assert.Equal(face.LineHeight, icon.Rect.Height);
        Assert.Equal(costWidth + space, icon.Rect.X);
        // The leftmost glyph beyond the icon is the '2'. Its picture may start a few pixels away
        // from where its advance begins, hence the tolerance of 3.
        var afterIcon = _layout.Glyphs.Where(g => g.Destination.X > icon.Rect.Right).Min(g => g.Destination.X);
        Assert.InRange(afterIcon, icon.Rect.Right + space - 3, icon.Rect.Right + space + 3);
        // "Cost 25" already counts one space, so the icon version adds the square and the second
        // space.
        Assert.Equal(withoutIcon + face.LineHeight + space, _layout.Bounds.Width);
    }

    /// <summary>
    /// A tag needs a number, the closing bracket and lower case; otherwise each character is laid
    /// out as a glyph. Counting glyphs against text.Length works because none of these texts
    /// contains a space.
    /// </summary>
    [Theory]
    [InlineData("<icon=>")]
    [InlineData("<icon=x>")]
    [InlineData("<icon=3")]
    [InlineData("<ICON=3>")]
    public void Malformed_icon_tags_are_plain_text(string text)
    {
        _layout.Layout(text, _style, new Vector2(400, 100));

        Assert.Empty(_layout.Icons);
        Assert.Equal(text.Length, _layout.Glyphs.Count);
    }

    [Fact]
    public void Drawing_puts_the_colour_where_the_glyphs_are_and_the_shadow_below_right()
    {
        var gold = new Color32(250, 200, 60);
        var shadow = new Color32(90, 40, 20);
        var style = _style with { Size = 48, Color = gold, ShadowColor = shadow, ShadowOffset = new Vector2(6, 6) };
        _layout.Layout("I", style, new Vector2(400, 200));
        // The text is one letter, so its only glyph is the stem whose centre is sampled below.
        var stem = _layout.Glyphs[0].Destination;

        _device.BeginFrame(Color32.Black);
        _layout.Draw(_device, new Vector2(100, 50), Color32.White);
        _device.EndFrame();
        var frame = RgbImage.CaptureScreen(_device);

        // Glyph rectangles are relative to the layout's box, so the (100, 50) given to Draw has to
        // be added to find the pixel on screen.
        var centre = new Vector2(100 + stem.X + stem.Width / 2, 50 + stem.Y + stem.Height / 2);
        Assert.True(TestPictures.Near(gold, frame.GetPixel((int)centre.X, (int)centre.Y), 8), $"got {frame.GetPixel((int)centre.X, (int)centre.Y)}");
        // The stem is narrower than the offset, so its centre moved by the offset is pure shadow.
        Assert.True(TestPictures.Near(shadow, frame.GetPixel((int)centre.X + 6, (int)centre.Y + 6), 8));
        Assert.Equal(Color32.Black, frame.GetPixel(10, 10));
    }

    [Fact]
    public void An_outline_surrounds_the_letters()
    {
        var style = _style with { Size = 48, Color = Color32.White, OutlineWidth = 3, OutlineColor = new Color32(200, 0, 0) };
        _layout.Layout("I", style, new Vector2(400, 200));
        var stem = _layout.Glyphs[0].Destination;

        _device.BeginFrame(Color32.Black);
        _layout.Draw(_device, Vector2.Zero, Color32.White);
        _device.EndFrame();
        var frame = RgbImage.CaptureScreen(_device);

        var y = (int)(stem.Y + stem.Height / 2);
        // Scans the row through the middle of the letter from the left; the first pixel that is
        // not background is the outer edge of the outline. The next pixel inwards is tested for
        // red because the edge itself may be blended with black.
        var leftEdge = Enumerable.Range(0, 100).First(x => frame.GetPixel(x, y) != Color32.Black);
        Assert.True(frame.GetPixel(leftEdge + 1, y).R > 150 && frame.GetPixel(leftEdge + 1, y).G < 80);
        Assert.Equal(Color32.White, frame.GetPixel((int)(stem.X + stem.Width / 2), y));
    }


    /// <summary>
    /// Each row holds a label for the failure message, a change to the base style and whether an
    /// existing layout stays usable. Colours move no glyph, so just the two colour rows are true;
    /// the other changes need a new Layout.
    /// </summary>
    public static TheoryData<string, Func<TextStyle, TextStyle>, bool> Restyles => new()
    {
        { "letter colour", s => s with { Color = new Color32(200, 10, 10) }, true },
        { "shadow and outline colours", s => s with { Color = new Color32(10, 10, 200), ShadowColor = new Color32(200, 10, 10), OutlineColor = new Color32(9, 9, 9) }, true },
        { "size", s => s with { Size = 21 }, false },
        { "wrapping", s => s with { Wrap = false }, false },
        { "alignment", s => s with { Horizontal = HorizontalAlignment.Right }, false },
        { "best fit", s => s with { BestFit = true }, false },
        { "outline width", s => s with { OutlineWidth = 2 }, false },
        { "shadow offset", s => s with { ShadowOffset = new(0, 9) }, false },
    };

    [Theory]
    [MemberData(nameof(Restyles))]
    public void Only_a_change_of_colours_keeps_a_layout_and_recolouring_draws_the_new_colours(string change, Func<TextStyle, TextStyle> restyle, bool keepsLayout)
    {
        var other = restyle(_style);
        Assert.True(_style.LaysOutLike(other) == keepsLayout, change);
        _layout.Layout("Hello", _style, new Vector2(400, 200));
        if (!keepsLayout)
        {
            // Recolour refuses a style that would lay out differently instead of drawing glyphs at
            // outdated places.
            Assert.Throws<ArgumentException>(() => _layout.Recolour(other));
            return;
        }
        _layout.Recolour(other);
        _device.BeginFrame(Color32.Black);
        _layout.Draw(_device, Vector2.Zero, Color32.White);
        _device.EndFrame();
        var image = RgbImage.CaptureScreen(_device);
        // Turns a running index into a pixel, row by row: 850 gives x 50, y 2.
        var drawn = Enumerable.Range(0, 400 * 200).Select(i => image.GetPixel(i % 400, i / 400)).Where(c => c != Color32.Black).ToList();
        // One check for red serves both colour rows: in the first the letters are red, in the
        // second they are blue and the red comes from the shadow.
        Assert.Contains(drawn, c => c.R > 150 && c.G < 60);
    }
}
