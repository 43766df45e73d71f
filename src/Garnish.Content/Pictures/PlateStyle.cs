using SkiaSharp;

namespace Garnish.Content.Pictures;

/// <summary>What a drawn plate looks like: its shape, the size class it is drawn for and its glaze and rim colours.</summary>
public sealed record PlateStyle(PlateShape Shape, string Size, SKColor Glaze, SKColor Rim)
{
    private static readonly Dictionary<string, int> Widths = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Small"] = 320,
        ["Medium"] = 448,
        ["Large"] = 576,
    };

    /// <summary>The plain white dinner plate covers are drawn on.</summary>
    public static PlateStyle Dinner { get; } = new(PlateShape.Round, "Large", new SKColor(0xFB, 0xF8, 0xF2), new SKColor(0xD9, 0xD2, 0xC6));

    public static IReadOnlyCollection<string> Sizes => Widths.Keys;

    public int Width => Widths.GetValueOrDefault(Size, 448);

    /// <summary>Boards, ovals and slates are wider than tall.</summary>
    public int Height => Shape switch
    {
        PlateShape.Oval => Width * 3 / 4,
        PlateShape.Board or PlateShape.Slate => Width * 5 / 8,
        _ => Width,
    };

    /// <summary>The largest of the sizes a plate serves, so one picture stays sharp in every slot.</summary>
    public static string Largest(IEnumerable<string> sizes) =>
        sizes.Where(Widths.ContainsKey).OrderByDescending(size => Widths[size]).FirstOrDefault() ?? "Medium";
}
