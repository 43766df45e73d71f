/*
 * Times the shared scene drawn through the engine's graphics device, with Present inside the timed
 * frame just as the bare case times EndDrawing, so the two figures cover the same work and can be
 * compared.
 */
namespace Garnish.Engine.Bench;

/// <summary>The same quads through the engine's graphics device and window host.</summary>
public sealed class DeviceQuadsCase : IBenchCase
{
    public string Name => "device-quads";

    public string? Baseline => BareRaylibQuadsCase.CaseName;

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var host = context.Host;
        var scene = context.Scene;
        var (samples, costs) = context.TimeFrames(() =>
        {
            scene.Draw(host.Graphics);
            host.Present();
        });
        return [new BenchResult(Name, $"{scene.Quads.Count} quads, RaylibGraphicsDevice.DrawQuad, frame time", samples, costs)];
    }
}
