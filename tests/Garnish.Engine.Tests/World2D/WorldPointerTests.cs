/*
 * Follows a click from an InputSnapshot through the InputSystem and the world raycaster to a
 * component's click handler. The input system must be set on the world and given the raycaster
 * before the first Update.
 */
using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Tests.World2D;

public class WorldPointerTests
{
    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Fact]
    public void A_click_on_overlapping_areas_reaches_the_one_drawn_on_top()
    {
        using var world = new WorldScene();
        var input = new InputSystem(world.World);
        world.World.Input = input;
        input.AddRaycaster(WorldSpace2D.For(world.World).Raycaster);
        ClickCounter Pin(string name, int order)
        {
            var o = new GameObject(name);
            o.AddComponent<SpriteRenderer>().SortingOrder = order;
            o.AddComponent<BoxTouchArea>().Size = new Vector2(2, 2);
            return o.AddComponent<ClickCounter>();
        }
        var plate = Pin("plate", 15);
        var food = Pin("food", 20);
        // The point lies inside both boxes, which span -1 to 1, so only the sorting order decides
        // who gets the click.
        var at = world.Camera.WorldToScreen(new Vector2(0.5f, 0.5f));

        // A click takes two frames, a press and then a release at the same place.
        world.World.Update(1 / 60f, new InputSnapshot { MousePosition = at, MouseDown = true });
        world.World.Update(1 / 60f, new InputSnapshot { MousePosition = at, MouseDown = false });

        Assert.Equal((1, 0), (food.Clicks, plate.Clicks));
    }
}
