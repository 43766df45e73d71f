using System.Buffers;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Media.Text;

/// <summary>
/// Glyph bitmaps of every face, packed row by row into square pages (white RGBA with the coverage in
/// alpha, so a tint colours them). Faces are cached by font and exact pixel size, so text is drawn
/// from glyphs rasterised at the size it is shown, never scaled: the page textures have no mipmaps.
/// A page keeps only the coverage on the CPU, and when drawn after a change uploads just the rows
/// that changed.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>Width and height of one page in pixels.</summary>
    public const int PageSize = 1024;

    /// <summary>Largest pixel size a face is rasterised at; larger requests are clamped to it.</summary>
    public const int MaxPixelSize = 512;

    private readonly IGraphicsDevice _device;
    private readonly Dictionary<(Font Font, int Size), FontFace> _faces = new();
    private readonly List<Page> _pages = new();

    /// <summary>An atlas uploading its pages to <paramref name="device"/>.</summary>
    public GlyphAtlas(IGraphicsDevice device) => _device = device;

    /// <summary>Number of pages in use.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Bytes of page coverage held on the CPU.</summary>
    public long PixelBytes => (long)_pages.Count * PageSize * PageSize;

    /// <summary>The face of <paramref name="font"/> at <paramref name="size"/> pixels, rounded to a whole pixel (at least 1).</summary>
    public FontFace GetFace(Font font, float size)
    {
        var pixels = Math.Clamp((int)MathF.Round(size), 1, MaxPixelSize);
        if (!_faces.TryGetValue((font, pixels), out var face))
        {
            face = new FontFace(this, font, pixels);
            _faces[(font, pixels)] = face;
        }
        return face;
    }

    /// <summary>The texture of page <paramref name="page"/>, uploading the rows changed since it was last drawn.</summary>
    public TextureHandle GetPageTexture(int page)
    {
        var p = _pages[page];
        if (p.Texture.IsValid && p.DirtyRows == 0)
            return p.Texture;
        var upload = ArrayPool<byte>.Shared.Rent(PageSize * PageSize * 4);
        try
        {
            if (!p.Texture.IsValid)
                p.Texture = _device.CreateTexture(PageSize, PageSize, p.WhiteRgba(0, PageSize, upload), mipmaps: false);
            else
                _device.UpdateTextureRows(p.Texture, p.DirtyTop, p.DirtyRows, p.WhiteRgba(p.DirtyTop, p.DirtyRows, upload));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(upload);
        }
        p.ClearDirty();
        return p.Texture;
    }

    /// <summary>Uploads every page's changes now, before drawing starts, so that drawing changes no texture.</summary>
    public void UploadChanges()
    {
        for (var i = 0; i < _pages.Count; i++)
            GetPageTexture(i);
    }

    /// <summary>Destroys the page textures and forgets every face and glyph.</summary>
    public void Dispose()
    {
        foreach (var page in _pages)
            if (page.Texture.IsValid)
                _device.DestroyTexture(page.Texture);
        _pages.Clear();
        foreach (var face in _faces.Values)
            face.Dispose();
        _faces.Clear();
    }

    /// <summary>Copies an alpha bitmap into a free spot and returns where it went.</summary>
    internal (int Page, RectF Source) Place(int width, int height, ReadOnlySpan<byte> alpha, int rowBytes)
    {
        width = Math.Min(width, PageSize);
        height = Math.Min(height, PageSize);
        var index = _pages.Count - 1;
        if (index < 0 || !_pages[index].TryReserve(width, height, out _, out _))
        {
            _pages.Add(new Page());
            index = _pages.Count - 1;
        }
        var page = _pages[index];
        page.TryReserve(width, height, out var x, out var y);
        page.Commit(width, height);
        for (var row = 0; row < height; row++)
            alpha.Slice(row * rowBytes, width).CopyTo(page.Coverage.AsSpan((y + row) * PageSize + x, width));
        page.MarkDirty(y, height);
        return (index, new RectF(x, y, width, height));
    }

    // Shelf packing: glyphs of one size line up on a shelf; a taller glyph opens a new one.
    private sealed class Page
    {
        private const int Gap = 1;
        private int _x;
        private int _y;
        private int _shelfHeight;

        public readonly byte[] Coverage = new byte[PageSize * PageSize];
        public TextureHandle Texture;

        /// <summary>The changed rows not yet uploaded: from <see cref="DirtyTop"/>, <see cref="DirtyRows"/> of them.</summary>
        public int DirtyTop { get; private set; }
        public int DirtyRows { get; private set; }

        public void MarkDirty(int top, int rows)
        {
            var bottom = DirtyRows > 0 ? Math.Max(DirtyTop + DirtyRows, top + rows) : top + rows;
            DirtyTop = DirtyRows > 0 ? Math.Min(DirtyTop, top) : top;
            DirtyRows = bottom - DirtyTop;
        }

        public void ClearDirty() => DirtyRows = 0;

        /// <summary>The rows as white RGBA with the coverage in alpha, written into <paramref name="buffer"/>.</summary>
        public ReadOnlySpan<byte> WhiteRgba(int top, int rows, byte[] buffer)
        {
            var rgba = buffer.AsSpan(0, rows * PageSize * 4);
            var coverage = Coverage.AsSpan(top * PageSize, rows * PageSize);
            for (int i = 0, j = 0; i < coverage.Length; i++, j += 4)
            {
                rgba[j] = rgba[j + 1] = rgba[j + 2] = 255;
                rgba[j + 3] = coverage[i];
            }
            return rgba;
        }

        public bool TryReserve(int width, int height, out int x, out int y)
        {
            if (_x + width > PageSize)
            {
                x = 0;
                y = _y + _shelfHeight + Gap;
            }
            else
            {
                x = _x;
                y = _y;
            }
            return y + height <= PageSize;
        }

        public void Commit(int width, int height)
        {
            if (_x + width > PageSize)
            {
                _y += _shelfHeight + Gap;
                _x = 0;
                _shelfHeight = 0;
            }
            _x += width + Gap;
            _shelfHeight = Math.Max(_shelfHeight, height);
        }
    }
}
