/*
 * Gives the UI tests a ready world, helpers that build rectangles and buttons from plain top-left
 * coordinates, and a mouse that moves time forward. Input goes into one shared snapshot, which
 * Frame hands to the world's update and then clears. MouseAt sets the pointer and runs a frame,
 * and Drag and Tap are sequences of MouseAt, so each pointer step costs exactly one frame.
 */
using System.Numerics;
using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

/// <summary>A world with the UI installed, one full-screen canvas, and a mouse driven in reference units.</summary>
internal sealed class UiFixture
{
    /// <summary>
    /// A fixed step makes frame counts stand for time: 60 frames are one second, whatever the speed
    /// of the machine.
    /// </summary>
    public const float Dt = 1 / 60f;

    /// <summary>
    /// The default size is half the 1080 x 1920 reference area, so a mix-up of pixels and reference
    /// units shows up in the results.
    /// </summary>
    public UiFixture(int pixelWidth = 540, int pixelHeight = 960)
    {
        World = new World();
        World.Screen.Update(pixelWidth, pixelHeight);
        Input = UiModule.Install(World);
        Canvas = NewCanvas("Canvas", 0);
    }

    public World World { get; }
    public InputSystem Input { get; }
    public RectTransform Canvas { get; }
    public InputSnapshot Snapshot { get; } = new();

    public RectTransform NewCanvas(string name, int sortingOrder)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect);
        rect.Stretch();
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return rect;
    }

    /// <summary>An object whose rectangle has its top left at <paramref name="topLeft"/> of its parent (top-left anchored).</summary>
    public RectTransform Rect(string name, Transform? parent, float x, float y, float width, float height)
    {
        var rect = new RectTransform();
        _ = new GameObject(name, rect);
        rect.SetParent(parent ?? Canvas);
        // With anchors and pivot all at zero, the anchored position is simply the distance from
        // the parent's top left corner. A null parent means the fixture's canvas.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public (RectTransform Rect, Image Image, Button Button) NewButton(string name, Transform? parent, float x, float y, float width, float height, List<string>? clicks = null)
    {
        var rect = Rect(name, parent, x, y, width, height);
        var image = rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        // Each click adds the button's name, so one list passed to several buttons records the
        // order in which they were clicked.
        if (clicks is not null) button.OnClick.Add(() => clicks.Add(name));
        return (rect, image, button);
    }

    public void Frame()
    {
        World.Update(Dt, Snapshot);
        // Cleared after the update has read it, so what Clear drops reaches one frame only.
        Snapshot.Clear();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void MouseAt(Vector2 reference, bool down)
    {
        Snapshot.MousePosition = World.Screen.ToPixels(reference);
        Snapshot.MouseDown = down;
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        MouseAt(from, true);
        // The last step lands exactly on the target before the release. With the default of 6
        // steps a drag takes 8 frames: press, six moves, release.
        for (var i = 1; i <= steps; i++) MouseAt(Vector2.Lerp(from, to, i / (float)steps), true);
        MouseAt(to, false);
    }

    public void Tap(Vector2 reference)
    {
        MouseAt(reference, true);
        MouseAt(reference, false);
    }
}
