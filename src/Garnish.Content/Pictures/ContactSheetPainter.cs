/*
 * Builds one bitmap holding a title row above a grid of cells, each with a picture scaled into a
 * checkerboard box and its id below. Draw settles the grid and bitmap size first, then places each
 * picture by its index, left to right and top to bottom. The caller owns the returned bitmap and
 * keeps ownership of the pictures passed in.
 */
using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>Lays pictures out in a labelled grid for review, on a checkerboard so transparency shows.</summary>
public static class ContactSheetPainter
{
    private const int Cell = 176;
    private const int PictureBox = 148;
    private const int LabelHeight = 30;
    private const int Header = 56;

    public static SKBitmap Draw(string title, IReadOnlyList<(string Id, SKBitmap Picture)> pictures, SKTypeface face, int columns = 10)
    {
        // Clamping to at least 1 keeps the division below valid and gives an empty list one blank
        // row. With 23 pictures and 10 columns, (23 + 9) / 10 rounds up to 3 rows.
        columns = Math.Max(1, Math.Min(columns, pictures.Count));
        var rows = Math.Max(1, (pictures.Count + columns - 1) / columns);
        var width = columns * Cell;
        var height = Header + rows * (Cell + LabelHeight);
        var bitmap = Canvases.NewBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xFA, 0xF6, 0xEE));
        using var titleFont = new SKFont(face, 30);
        using var labelFont = new SKFont(face, 14);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x3B, 0x2F, 0x2A) };
        canvas.DrawText($"{title} ({pictures.Count})", 16, 40, SKTextAlign.Left, titleFont, ink);
        using var light = new SKPaint { Color = new SKColor(0xEE, 0xEE, 0xEE) };
        using var dark = new SKPaint { Color = new SKColor(0xDA, 0xDA, 0xDA) };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var i = 0; i < pictures.Count; i++)
        {
            var (id, picture) = pictures[i];
            var x = i % columns * Cell;
            var y = Header + i / columns * (Cell + LabelHeight);
            var box = new SKRect(x + (Cell - PictureBox) / 2f, y + (Cell - PictureBox) / 2f, x + (Cell + PictureBox) / 2f, y + (Cell + PictureBox) / 2f);
            // 148 is not a multiple of 12, so the thirteenth square overhangs the box by 8 pixels,
            // which the 14-pixel gap around it absorbs.
            for (var cy = 0; cy < PictureBox; cy += 12)
            {
                for (var cx = 0; cx < PictureBox; cx += 12)
                    canvas.DrawRect(box.Left + cx, box.Top + cy, 12, 12, (cx / 12 + cy / 12) % 2 == 0 ? light : dark);
            }
            // The smaller ratio keeps the whole picture inside the box. Small pictures grow too:
            // 74 by 37 is drawn at 148 by 74.
            var scale = Math.Min(PictureBox / (float)picture.Width, PictureBox / (float)picture.Height);
            var drawn = SKRect.Create(box.MidX - picture.Width * scale / 2, box.MidY - picture.Height * scale / 2, picture.Width * scale, picture.Height * scale);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, drawn, sampling);
            var label = id;
            // Cuts two characters at a time, stopping at four or fewer even if the text is still
            // too wide.
            while (label.Length > 4 && labelFont.MeasureText(label) > Cell - 8)
                label = label[..^2];
            if (label != id)
                label += "…";
            canvas.DrawText(label, x + Cell / 2f, y + Cell + 16, SKTextAlign.Center, labelFont, ink);
        }
        return bitmap;
    }
}
