using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Tests.Media;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Tests.World2D;

/// <summary>
/// A world on a small software screen (108 × 192, a tenth of the reference) with one camera of size 9.6,
/// so one world unit is 10 pixels and the origin sits at the centre pixel (54, 96).
/// </summary>
internal sealed class WorldScene : IDisposable
{
    public WorldScene(int width = 108, int height = 192)
    {
        World = new World();
        Device = new SoftwareGraphicsDevice(width, height);
        World.Screen.Update(width, height);
        Camera = new GameObject("Camera").AddComponent<Camera2D>();
        Camera.OrthographicSize = 9.6f;
    }

    public World World { get; }
    public SoftwareGraphicsDevice Device { get; }
    public Camera2D Camera { get; }

    /// <summary>A square sprite one unit across (4 pixels at 4 pixels per unit) of a solid colour, pivot at its centre.</summary>
    public static Sprite Square(Color32 colour, string name = "square") =>
        Sprite.Whole(TestPictures.Solid(name, 4, 4, colour)) with { PixelsPerUnit = 4 };

    public SpriteRenderer AddSprite(string name, Color32 colour, Vector2 position, float scale = 1, int order = 0, int layer = 0)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector2(scale);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Square(colour, name);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Runs one frame and draws it; returns the finished frame.</summary>
    public RgbImage Frame()
    {
        World.Update(1 / 60f);
        Device.BeginFrame(Color32.Black);
        World.Draw(Device);
        Device.EndFrame();
        return RgbImage.CaptureScreen(Device);
    }

    public void Dispose() => Device.Dispose();
}
