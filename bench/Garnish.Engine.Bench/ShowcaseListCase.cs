using Garnish.Client.Scenes.Showcase;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services;
using Garnish.Engine.UI;

namespace Garnish.Engine.Bench;

/// <summary>
/// The showcase's 200-item pantry list, scrolling a little every frame, as the game runs it: the whole
/// frame (input, updates, layout, drawing, present), in the window or on the headless host.
/// </summary>
public abstract class ShowcaseListCase : IBenchCase
{
    public abstract string Name { get; }
    public virtual string? Baseline => null;

    protected abstract IPlatformHost CreateHost(BenchContext context);

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var data = Directory.CreateTempSubdirectory("garnish-bench-").FullName;
        var host = CreateHost(context);
        using var runtime = new GameRuntime(host, new AppPaths(data, BenchContext.ContentFolder(), data));
        runtime.OpenContent();
        using (runtime.World.MakeCurrent())
        {
            ShowcaseScene.Register(runtime.World.Scenes);
            runtime.World.Scenes.LoadNow(ShowcaseScene.Name);
        }
        for (var i = 0; i < 5; i++) runtime.Loop.RunFrame();
        runtime.Input.InjectTap("PantryTab");
        for (var i = 0; i < 5; i++) runtime.Loop.RunFrame();
        var content = (RectTransform)runtime.World.Find("Content")!.Transform;
        var frame = 0;
        var (samples, costs) = context.TimeFrames(() =>
        {
            // Glide down and back so every item passes through the viewport.
            var phase = frame++ % 600;
            content.AnchoredPosition = new System.Numerics.Vector2(0, -(phase < 300 ? phase : 600 - phase) * 100f);
            runtime.Loop.RunFrame();
        });
        Directory.Delete(data, recursive: true);
        return [new BenchResult(Name, "showcase pantry list (200 items with pictures), whole frame", samples, costs)];
    }
}

/// <summary>The showcase list in the window (540 x 960, vsync off).</summary>
public sealed class ShowcaseListWindowCase : ShowcaseListCase
{
    public override string Name => "showcase-list-window";
    public override string? Baseline => BareRaylibQuadsCase.CaseName;
    protected override IPlatformHost CreateHost(BenchContext context) => context.Host;
}

/// <summary>The showcase list on the headless host, drawing into the software device.</summary>
public sealed class ShowcaseListHeadlessCase : ShowcaseListCase
{
    public override string Name => "showcase-list-headless";
    protected override IPlatformHost CreateHost(BenchContext context) => new HeadlessHost(new Media.SoftwareGraphicsDevice(540, 960));
}
