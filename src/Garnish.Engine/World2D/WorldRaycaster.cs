using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;

namespace Garnish.Engine.World2D;

/// <summary>
/// Finds the world's touch areas under a screen position through the screen cameras that see their
/// layers, topmost camera first. It sits below every canvas, so UI in front of the world takes the pointer.
/// </summary>
public sealed class WorldRaycaster : IRaycaster
{
    /// <summary>Lower than any canvas raycaster: canvases are tested first.</summary>
    public const int RaycastOrder = -1000;

    private readonly WorldSpace2D _space;
    private readonly HashSet<GameObject> _seen = new();

    internal WorldRaycaster(WorldSpace2D space) => _space = space;

    /// <inheritdoc />
    public int Order => RaycastOrder;

    /// <summary>Whether trigger areas receive pointer events (they do by default; they still block nothing in hit tests that leave them out).</summary>
    public bool HitsTriggers { get; set; } = true;

    /// <inheritdoc />
    public void Raycast(World world, Vector2 screenPosition, List<RaycastResult> results)
    {
        _seen.Clear();
        var cameras = _space.Cameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not null || !camera.PixelRect.Contains(screenPosition.X, screenPosition.Y)) continue;
            var worldPoint = camera.ScreenToWorld(screenPosition);
            foreach (var area in _space.OverlapPointAll(worldPoint, camera.CullingMask, HitsTriggers))
                if (_seen.Add(area.GameObject))
                    results.Add(new RaycastResult(area.GameObject, Order, WorldSpace2D.SortingOrderOf(area), camera.Depth));
        }
    }
}
