using System.Numerics;
using Garnish.Engine.Objects;

namespace Garnish.Engine.World2D;

/// <summary>
/// The 2D world of one <see cref="Objects.World"/>: the cameras, sprite renderers and touch areas that are
/// enabled on active objects, and the hit tests over them. The first use installs the world's draw stage;
/// the host adds <see cref="Raycaster"/> to its input system so pointers reach the touch areas.
/// </summary>
public sealed class WorldSpace2D
{
    private readonly List<Camera2D> _cameras = new();
    private readonly List<SpriteRenderer> _renderers = new();
    private readonly List<TouchArea> _touchAreas = new();

    private WorldSpace2D(World world)
    {
        World = world;
        DrawStage = new WorldDrawStage(this);
        Raycaster = new WorldRaycaster(this);
        world.AddDrawStage(DrawStage);
    }

    /// <summary>The world this space belongs to.</summary>
    public World World { get; }

    /// <summary>Draws every screen camera's view (and every render target camera's) each frame.</summary>
    public WorldDrawStage DrawStage { get; }

    /// <summary>Finds touch areas under the pointer for the input system.</summary>
    public WorldRaycaster Raycaster { get; }

    /// <summary>Enabled cameras in increasing depth (ties in the order they were enabled).</summary>
    public IReadOnlyList<Camera2D> Cameras
    {
        get
        {
            SortCameras();
            return _cameras;
        }
    }

    /// <summary>Enabled sprite renderers, in the order they were enabled.</summary>
    public IReadOnlyList<SpriteRenderer> Renderers => _renderers;

    /// <summary>Enabled touch areas, in the order they were enabled.</summary>
    public IReadOnlyList<TouchArea> TouchAreas => _touchAreas;

    /// <summary>The 2D space of <paramref name="world"/>, created on first use.</summary>
    public static WorldSpace2D For(World world)
    {
        var space = world.GetService<WorldSpace2D>();
        if (space is null)
        {
            space = new WorldSpace2D(world);
            world.SetService(space);
        }
        return space;
    }

    /// <summary>The topmost camera drawing to the screen whose viewport holds <paramref name="pixels"/>, if any.</summary>
    public Camera2D? CameraAt(Vector2 pixels)
    {
        var cameras = Cameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is null && camera.PixelRect.Contains(pixels.X, pixels.Y)) return camera;
        }
        return null;
    }

    /// <summary>
    /// Where <paramref name="target"/> shows on the screen, in back-buffer pixels: the centre of its enabled
    /// touch area (else its position) seen through the topmost screen camera that draws its layer and sees it.
    /// False when no screen camera sees it.
    /// </summary>
    public bool TryScreenPoint(GameObject target, out Vector2 pixels)
    {
        var area = target.GetComponents<TouchArea>().FirstOrDefault(a => a.IsActiveAndEnabled);
        var point = area is null ? target.Transform.Position : target.Transform.TransformPoint(area.Offset);
        var cameras = Cameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not null || !camera.SeesLayer(target.Layer)) continue;
            pixels = camera.WorldToScreen(point);
            if (camera.PixelRect.Contains(pixels.X, pixels.Y)) return true;
        }
        pixels = default;
        return false;
    }

    /// <summary>
    /// The touch areas on the given layers that hold <paramref name="worldPoint"/>, topmost first (by the
    /// sorting order of a sprite renderer on the same object, then the most recently enabled).
    /// </summary>
    public List<TouchArea> OverlapPointAll(Vector2 worldPoint, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        var hits = new List<TouchArea>();
        foreach (var area in _touchAreas)
        {
            if (!includeTriggers && area.IsTrigger) continue;
            if (!LayerMask.Contains(layerMask, area.GameObject.Layer)) continue;
            if (area.OverlapPoint(worldPoint)) hits.Add(area);
        }
        // Reverse first so that, within one sorting order, the latest enabled comes first after a stable sort.
        hits.Reverse();
        return hits.OrderByDescending(SortingOrderOf).ToList();
    }

    /// <summary>The topmost touch area holding <paramref name="worldPoint"/>, or null.</summary>
    public TouchArea? OverlapPoint(Vector2 worldPoint, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        OverlapPointAll(worldPoint, layerMask, includeTriggers).FirstOrDefault();

    /// <summary>The sorting order a touch area is hit by: that of a sprite renderer on its object, else 0.</summary>
    public static int SortingOrderOf(TouchArea area) => area.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;

    internal void Add(Camera2D camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera2D camera) => _cameras.Remove(camera);

    internal void Add(SpriteRenderer renderer)
    {
        if (!_renderers.Contains(renderer)) _renderers.Add(renderer);
    }

    internal void Remove(SpriteRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(TouchArea area)
    {
        if (!_touchAreas.Contains(area)) _touchAreas.Add(area);
    }

    internal void Remove(TouchArea area) => _touchAreas.Remove(area);

    // Depth can change after a camera was enabled, so order the list whenever it is walked; insertion
    // sort keeps ties in enabling order and costs nothing on an already ordered list.
    private void SortCameras()
    {
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = camera;
        }
    }
}
