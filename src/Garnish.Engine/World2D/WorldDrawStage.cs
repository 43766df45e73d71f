using System.Numerics;
using Garnish.Engine.Loop;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.World2D;

/// <summary>
/// Draws the 2D world: first every camera with a render target, then the screen cameras, each in
/// increasing depth; a camera draws the sprites it sees in increasing sorting order (ties in the order
/// they were enabled), clipped to its viewport. Pictures are uploaded through the world's
/// <see cref="PictureCache"/> service (one is made for the device when the world has none).
/// </summary>
public sealed class WorldDrawStage : IDrawStage
{
    /// <summary>Below every canvas: the world is the backdrop of the UI.</summary>
    public const int DrawOrder = -1000;

    private readonly WorldSpace2D _space;
    private readonly List<(SpriteRenderer Renderer, int Index)> _visible = new();

    internal WorldDrawStage(WorldSpace2D space) => _space = space;

    /// <inheritdoc />
    public int Order => DrawOrder;

    /// <summary>Sprites drawn in the last frame, over every camera.</summary>
    public int SpritesDrawn { get; private set; }

    /// <inheritdoc />
    public void Draw(World world, IGraphicsDevice device)
    {
        SpritesDrawn = 0;
        var cameras = _space.Cameras;
        if (cameras.Count == 0) return;
        var pictures = world.GetService<PictureCache>();
        if (pictures is null)
        {
            pictures = new PictureCache(device);
            world.SetService(pictures);
        }
        foreach (var camera in cameras)
            if (camera.TargetTexture is not null) DrawCamera(camera, device, pictures);
        foreach (var camera in cameras)
            if (camera.TargetTexture is null) DrawCamera(camera, device, pictures);
    }

    private void DrawCamera(Camera2D camera, IGraphicsDevice device, PictureCache pictures)
    {
        var rect = camera.PixelRect;
        if (rect.Width <= 0 || rect.Height <= 0 || camera.OrthographicSize <= 0) return;
        if (camera.TargetTexture is { } target)
        {
            device.BeginTarget(target.GetTexture(device), camera.BackgroundColor);
            device.PushClip(rect);
        }
        else
        {
            device.PushClip(rect);
            if (camera.BackgroundColor.A > 0) device.FillRoundedRect(rect, 0, camera.BackgroundColor);
        }
        try
        {
            _visible.Clear();
            var renderers = _space.Renderers;
            for (var i = 0; i < renderers.Count; i++)
                if (camera.CanSee(renderers[i])) _visible.Add((renderers[i], i));
            _visible.Sort(static (a, b) =>
                a.Renderer.SortingOrder != b.Renderer.SortingOrder
                    ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
                    : a.Index.CompareTo(b.Index));

            var toScreen = camera.WorldToScreenMatrix;
            foreach (var (renderer, _) in _visible)
            {
                if (renderer.Tint.A == 0) continue;
                var sprite = renderer.Sprite!;
                var texture = pictures.GetTexture(sprite.Picture);
                if (!texture.IsValid) continue;
                var (tl, tr, br, bl) = renderer.WorldCorners();
                device.DrawQuad(texture, sprite.Source,
                    Vector2.Transform(tl, toScreen), Vector2.Transform(tr, toScreen),
                    Vector2.Transform(br, toScreen), Vector2.Transform(bl, toScreen),
                    renderer.Tint, Math.Clamp(renderer.FlashAmount, 0, 1), renderer.FlashColor);
                SpritesDrawn++;
            }
        }
        finally
        {
            device.PopClip();
            if (camera.TargetTexture is not null) device.EndTarget();
        }
    }
}
