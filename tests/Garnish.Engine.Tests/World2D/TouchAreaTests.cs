/*
 * Checks that touch areas answer hit tests in world space, first on their own through
 * OverlapPoint, then through WorldSpace2D and its raycaster. Each test opens a WorldScene before
 * creating its objects, because GameObject is given no world and has to land in the scene's.
 * Transforms, sorting order and layer are set on the object and its components, and the later
 * tests start from screen pixels by way of the scene's camera. The pixel figures rely on the
 * scene's scale of 10 pixels to a unit.
 */
using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Tests.World2D;

public class TouchAreaTests
{
    /// <summary>
    /// Half the size times the scale gives the edges: 1 * 3 = 3 along x and 1 * 1 = 1 along y. The
    /// cases sit 0.1 inside and 0.1 outside those edges.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2.9f, 0.9f, true)]
    [InlineData(3.1f, 0, false)]
    [InlineData(0, 1.1f, false)]
    public void A_box_moves_and_scales_with_its_object(float x, float y, bool hit)
    {
        using var world = new WorldScene();
        var o = new GameObject("box");
        o.Transform.LocalScale = new Vector2(3, 1);
        var box = o.AddComponent<BoxTouchArea>();
        box.Size = new Vector2(2, 2);  // 6 x 2 world units around the origin

        Assert.Equal(hit, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_rotated_box_with_an_offset_is_hit_where_it_is_drawn()
    {
        using var world = new WorldScene();
        var o = new GameObject("box");
        o.Transform.LocalPosition = new Vector2(5, 5);
        o.Transform.LocalRotation = 90;
        var box = o.AddComponent<BoxTouchArea>();
        box.Size = new Vector2(4, 1);
        box.Offset = new Vector2(2, 0);   // sticks out along local +X, which the turn points up

        // The box spans local x 0 to 4 and y -0.5 to 0.5. Turned about (5, 5) it covers world x
        // 4.5 to 5.5 and y 5 to 9, so (5, 8.5) is inside. (7, 5) would be hit if the turn were
        // ignored, and (5, 4) if the offset were ignored or turned the wrong way.
        Assert.True(box.OverlapPoint(new Vector2(5, 8.5f)));
        Assert.False(box.OverlapPoint(new Vector2(7, 5)));
        Assert.False(box.OverlapPoint(new Vector2(5, 4)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]    // the L's foot
    [InlineData(0.5f, 2.5f, true)]    // the L's stem
    [InlineData(2.5f, 0.5f, true)]
    [InlineData(2.5f, 2.5f, false)]   // the notch: inside the bounding box, outside the outline
    [InlineData(-0.1f, 1, false)]
    public void A_concave_outline_leaves_out_its_notch(float x, float y, bool hit)
    {
        using var world = new WorldScene();
        var area = new GameObject("L").AddComponent<OutlineTouchArea>();
        // The last point is not a repeat of the first, so the edge from (0, 3) back to (0, 0) is
        // implied. The case at x = -0.1 lies just outside that closing edge.
        area.Points = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];

        Assert.Equal(hit, area.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void An_outline_fitted_to_a_picture_follows_its_visible_pixels()
    {
        using var world = new WorldScene();
        // A 10 x 10 picture with only its lower-left triangle visible, 10 pixels per unit, pivot at the centre.
        var rgba = new byte[10 * 10 * 4];
        // Only alpha is written. Row y shows columns 0 to y, so row 0 has one visible pixel and
        // row 9, the bottom of the picture, has all ten.
        for (var y = 0; y < 10; y++)
        for (var x = 0; x <= y; x++)
            rgba[(y * 10 + x) * 4 + 3] = 255;
        var sprite = Sprite.Whole(new Picture("triangle", 10, 10, rgba)) with { PixelsPerUnit = 10 };
        var area = new GameObject("pin").AddComponent<OutlineTouchArea>();

        area.FitTo(sprite);

        Assert.True(area.OverlapPoint(new Vector2(-0.4f, -0.4f)));   // bottom left corner of the picture
        Assert.False(area.OverlapPoint(new Vector2(0.4f, 0.4f)));    // top right corner is transparent
        // Ten pixels at 10 per unit make the sprite span -0.5 to 0.5, so this point is outside the
        // picture altogether.
        Assert.False(area.OverlapPoint(new Vector2(0.6f, 0)));
    }

    [Fact]
    public void Hit_tests_sort_topmost_first_and_can_leave_out_triggers_and_layers()
    {
        using var world = new WorldScene();
        // The areas keep their default size and stay at the origin, so they all overlap there and
        // only order, layer and trigger tell them apart.
        TouchArea Area(string name, int order, bool trigger, int layer = 0)
        {
            var o = new GameObject(name) { Layer = layer };
            // The order is set on the renderer beside the area, which is where the hit test has to
            // find it.
            o.AddComponent<SpriteRenderer>().SortingOrder = order;
            var a = o.AddComponent<BoxTouchArea>();
            a.IsTrigger = trigger;
            return a;
        }
        // Creation order differs from the expected order both forwards and backwards, so the
        // result can only come from sorting.
        var plate = Area("plate", 15, trigger: false);
        var deco = Area("deco", 20, trigger: true);
        var table = Area("table", 0, trigger: false);
        var hidden = Area("hidden", 99, trigger: false, layer: 4);
        var space = WorldSpace2D.For(world.World);

        Assert.Equal([hidden, deco, plate, table], space.OverlapPointAll(Vector2.Zero));
        // The mask drops hidden (99) and the trigger flag drops deco (20), which leaves plate (15)
        // above table (0).
        Assert.Equal(plate, space.OverlapPoint(Vector2.Zero, LayerMask.Everything & ~LayerMask.Of(4), includeTriggers: false));
        Assert.Null(space.OverlapPoint(new Vector2(3, 3)));
    }

    [Fact]
    public void The_raycaster_reaches_areas_through_the_cameras_that_see_them()
    {
        using var world = new WorldScene();
        var area = new GameObject("pin").AddComponent<BoxTouchArea>();
        area.GameObject.Transform.LocalPosition = new Vector2(2, 1);
        new GameObject("ui only") { Layer = 5 }.AddComponent<BoxTouchArea>();
        // The box at the origin is on layer 5, which this camera now leaves out, so the second
        // raycast below must find nothing.
        world.Camera.CullingMask = LayerMask.Everything & ~LayerMask.Of(5);
        var raycaster = WorldSpace2D.For(world.World).Raycaster;
        var results = new List<RaycastResult>();

        // Both raycasts share one list, and Raycast must add to it: if the second call cleared the
        // list, the hit from the first would be lost.
        raycaster.Raycast(world.World, world.Camera.WorldToScreen(new Vector2(2, 1)), results);
        raycaster.Raycast(world.World, world.Camera.WorldToScreen(Vector2.Zero), results);

        var hit = Assert.Single(results);
        Assert.Equal(area.GameObject, hit.GameObject);
        Assert.True(hit.RaycasterOrder < 0);
    }

    [Fact]
    public void The_raycaster_ignores_render_target_cameras_and_pixels_outside_every_viewport()
    {
        using var world = new WorldScene(216, 192);   // letterboxed: the reference area is 108 pixels wide in the middle
        // The box reaches 50 units each way and covers the whole screen, so a miss can only come
        // from the viewport or camera check. Pixel x = 20 is 8.8 units left of the centre, well
        // inside the box.
        new GameObject("pin").AddComponent<BoxTouchArea>().Size = new Vector2(100, 100);
        var raycaster = WorldSpace2D.For(world.World).Raycaster;
        var results = new List<RaycastResult>();

        raycaster.Raycast(world.World, new Vector2(20, 96), results);   // in the bar left of the reference area
        Assert.Empty(results);

        world.Camera.TargetTexture = new RenderTarget("photo", 10, 10);
        // This is the centre of the screen, which would hit the box if the camera were not drawing
        // into a texture.
        raycaster.Raycast(world.World, new Vector2(108, 96), results);
        Assert.Empty(results);
    }
}
