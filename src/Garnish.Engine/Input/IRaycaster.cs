using System.Numerics;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Input;

/// <summary>
/// Finds the objects under a screen position. Canvases raycast their graphics; the 2D world raycasts the
/// touch areas its cameras see. Higher <see cref="Order"/> is tested first (canvases sit above the world).
/// </summary>
public interface IRaycaster
{
    int Order { get; }
    /// <summary>Appends hits at <paramref name="screenPosition"/> (back-buffer pixels).</summary>
    void Raycast(World world, Vector2 screenPosition, List<RaycastResult> results);
}
