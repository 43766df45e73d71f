using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>
/// Finds the graphics under the pointer on every enabled root canvas: graphics with
/// <see cref="Graphic.RaycastTarget"/> set, inside every mask above them, not under a canvas group that
/// lets raycasts through. Later-drawn graphics come first.
/// </summary>
public sealed class CanvasRaycaster : IRaycaster
{
    /// <summary>Canvases are tested before the 2D world.</summary>
    public const int RaycastOrder = 100;

    /// <inheritdoc />
    public int Order => RaycastOrder;

    /// <inheritdoc />
    public void Raycast(World world, Vector2 screenPosition, List<RaycastResult> results)
    {
        var reference = world.Screen.ToReference(screenPosition);
        // Depth runs on across canvases, so of two canvases with one sorting order the later-drawn wins.
        var depth = 0;
        foreach (var canvas in CanvasSet.For(world).InDrawingOrder())
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.Transform is not RectTransform) continue;
            Visit(canvas.Transform, reference, canvas.SortingOrder, blocks: true, ref depth, results);
        }
    }

    private static void Visit(Transform t, Vector2 reference, int sortingOrder, bool blocks, ref int depth, List<RaycastResult> results)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var (group, mask, culling) = CanvasDrawStage.NodeParts(go);
        if (group is { Enabled: true }) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (mask is { Enabled: true } && t is RectTransform rect && !rect.ContainsReferencePoint(reference)) return;
        if (blocks)
        {
            for (var i = 0; i < go.Components.Count; i++)
            {
                var c = go.Components[i];
                if (c is not Graphic { RaycastTarget: true } graphic || !graphic.Enabled || graphic.IsDestroyed) continue;
                depth++;
                if (graphic.HitTest(reference))
                {
                    results.Add(new RaycastResult(go, RaycastOrder, sortingOrder, depth));
                    break;
                }
            }
        }
        var seen = culling?.Bounds;
        for (var i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            if (ChildCulling.Outside(child, seen)) continue;
            Visit(child, reference, sortingOrder, blocks, ref depth, results);
        }
    }
}
