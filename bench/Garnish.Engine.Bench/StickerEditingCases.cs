namespace Garnish.Engine.Bench;

/// <summary>The sticker editor's floor: a frame of the editor over the framed table with its stickers.</summary>
public sealed class StickerBareRaylibCase : RecordedBareRaylibCase
{
    public const string CaseName = "stickers-bare-raylib";

    public override string Name => CaseName;
    protected override string Screen => $"sticker editor ({StickerEditingWindowCase.Stickers} stickers)";

    protected override void Prepare(PlatingBenchTable table)
    {
        table.Plate();
        table.Decorate(StickerEditingWindowCase.Stickers);
    }
}

/// <summary>
/// Sticker editing in the window (540 x 960, vsync off): 20 stickers on the framed picture, the top one dragged,
/// pinched and twisted again and again; against the raylib floor of its own frame. The catalog caps a picture at
/// 10 stickers; this fixture raises the cap to 20.
/// </summary>
public sealed class StickerEditingWindowCase : IBenchCase
{
    public const int Stickers = 20;

    public string Name => "stickers-editing-window";
    public string? Baseline => StickerBareRaylibCase.CaseName;

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        using var table = new PlatingBenchTable(context.Host);
        table.Plate();
        table.Decorate(Stickers);
        var (samples, costs) = context.TimeFrames(table.StickerFrame);
        return [new BenchResult(Name, $"sticker editor: {Stickers} stickers on the framed table, the top one dragged, pinched and twisted, whole frame", samples, costs)];
    }
}
