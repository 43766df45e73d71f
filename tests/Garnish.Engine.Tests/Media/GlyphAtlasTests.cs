/*
 * Tests the path from a font to a drawn glyph: GetFace picks a face for a font and size, GetGlyph
 * rasterises a character into a page of the atlas, and GetPageTexture hands out that page as a
 * device texture. xUnit builds a new instance for each test case, so the device, atlas and font
 * fields start fresh and the texture and page counts are exact.
 */
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;

namespace Garnish.Engine.Tests.Media;

public class GlyphAtlasTests : IDisposable
{
    private readonly SoftwareGraphicsDevice _device = new(8, 8);
    private readonly GlyphAtlas _atlas;
    private readonly Font _font = TestFonts.Sans();

    /// <summary>
    /// Field initialisers run before this body, so the device already exists when the atlas is
    /// given it.
    /// </summary>
    public GlyphAtlasTests() => _atlas = new GlyphAtlas(_device);

    public void Dispose()
    {
        // The atlas goes before the device, since its page textures live on that device.
        _atlas.Dispose();
        _font.Dispose();
        _device.Dispose();
    }

    [Fact]
    public void Faces_are_cached_by_font_and_whole_pixel_size()
    {
        Assert.Same(_atlas.GetFace(_font, 24), _atlas.GetFace(_font, 24.3f));
        Assert.NotSame(_atlas.GetFace(_font, 24), _atlas.GetFace(_font, 25));
        // Sizes round to the nearest whole pixel, so 24.3 shares the face of 24 while 24.6 gets
        // 25; anything below 1, such as -3, is raised to 1.
        Assert.Equal(25, _atlas.GetFace(_font, 24.6f).PixelSize);
        Assert.Equal(1, _atlas.GetFace(_font, -3).PixelSize);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(32)]
    [InlineData(96)]
    public void Glyphs_are_rasterised_at_the_size_asked(int size)
    {
        var face = _atlas.GetFace(_font, size);

        var h = face.GetGlyph('H');

        // DejaVu's capitals are 0.73 em tall; a scaled bitmap would keep one size's height.
        Assert.InRange(h.Source.Height - 2, size * 0.73f - 1.5f, size * 0.73f + 1.5f);
        Assert.True(h.OffsetY < 0);
        Assert.True(face.Ascent + face.Descent <= face.LineHeight);
        // At size 32 this allows a line height from 35.2 to 41.6 pixels.
        Assert.InRange(face.LineHeight, size * 1.1f, size * 1.3f);
    }

    [Fact]
    public void A_glyph_is_rasterised_once_and_its_bitmap_holds_coverage()
    {
        var face = _atlas.GetFace(_font, 40);

        var first = face.GetGlyph('O');
        var again = face.GetGlyph('O');
        var space = face.GetGlyph(' ');
        var texture = _atlas.GetPageTexture(first.Page);

        // Glyphs compare by value, page and source rectangle included, so a second rasterising
        // into a new place would show here.
        Assert.Equal(first, again);
        Assert.False(space.HasBitmap);
        Assert.True(space.Advance > 0);
        Assert.Equal((GlyphAtlas.PageSize, GlyphAtlas.PageSize), (texture.Width, texture.Height));
        Assert.Equal(1, _device.LiveTextureCount);
    }

    [Fact]
    public void Characters_outside_ascii_and_missing_ones_still_give_glyphs()
    {
        var face = _atlas.GetFace(_font, 30);

        Assert.True(face.GetGlyph('é').HasBitmap);
        // The code point lies beyond a single char, so it is passed as an int; an advance or a
        // bitmap is enough, whether or not the font has the character.
        Assert.True(face.GetGlyph(0x1F600).Advance > 0 || face.GetGlyph(0x1F600).HasBitmap);
    }

    [Fact]
    public void Many_sizes_fill_more_than_one_page_without_overlap()
    {
        var placed = new List<(int Page, Garnish.Engine.Platform.RectF Rect)>();
        // Stops as soon as a second page exists; the limit of 200 keeps the loop finite if none
        // appears.
        for (var size = 60; size <= 200 && _atlas.PageCount < 2; size += 10)
        {
            var face = _atlas.GetFace(_font, size);
            for (var c = 'A'; c <= 'Z'; c++)
            {
                var g = face.GetGlyph(c);
                placed.Add((g.Page, g.Source));
            }
        }

        Assert.True(_atlas.PageCount >= 2);
        // Rectangles on different pages may share coordinates, so overlap is checked within a
        // page.
        foreach (var group in placed.GroupBy(p => p.Page))
        {
            var rects = group.Select(p => p.Rect).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                Assert.True(rects[i].Right <= GlyphAtlas.PageSize && rects[i].Bottom <= GlyphAtlas.PageSize);
                // A zero width or height of the intersection passes, so neighbours may touch along
                // an edge.
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.True(rects[i].Intersect(rects[j]).Width * rects[i].Intersect(rects[j]).Height == 0, $"{rects[i]} overlaps {rects[j]}");
            }
        }
    }

    [Fact]
    public void A_glyph_added_after_its_page_was_uploaded_reaches_the_same_texture_and_the_page_keeps_only_coverage()
    {
        // The shared 8 x 8 device is too small to show a 48 pixel letter, so this test makes its
        // own.
        using var device = new SoftwareGraphicsDevice(64, 64);
        using var atlas = new GlyphAtlas(device);
        var face = atlas.GetFace(_font, 48);
        // Asking for the texture now uploads the page before W is added to it.
        var texture = atlas.GetPageTexture(face.GetGlyph('H').Page);

        var later = face.GetGlyph('W');
        Assert.Equal(texture, atlas.GetPageTexture(later.Page));
        device.BeginFrame(Platform.Color32.Black);
        var d = later.Source;
        device.DrawQuad(texture, d, new(0, 0), new(d.Width, 0), new(d.Width, d.Height), new(0, d.Height), Platform.Color32.White, 0);
        device.EndFrame();

        // The screen was cleared to black, so a byte above 200 proves that W's pixels reached the
        // texture.
        Assert.Contains(device.ReadScreenRgb(out _, out _), b => b > 200);
        Assert.Equal(1, device.LiveTextureCount);
        // One byte per pixel, where RGBA would take four.
        Assert.Equal((long)GlyphAtlas.PageSize * GlyphAtlas.PageSize, atlas.PixelBytes);
    }
}
