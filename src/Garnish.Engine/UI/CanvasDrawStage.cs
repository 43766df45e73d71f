using Garnish.Engine.Loop;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.UI;

/// <summary>
/// Draws every enabled root canvas, lowest sorting order first, each subtree in sibling order (later
/// siblings on top). Pictures, glyphs and fonts come from the world's services; a world without them gets
/// its own for the device it is drawn on, registered as services so layout measures with the same glyphs.
/// A first pass over the same tree lets graphics prepare (texts lay out, adding their new glyphs), so the
/// glyph pages are uploaded once before anything is drawn: a page updated after quads that sample it were
/// drawn makes a software renderer finish those quads first, once for every text that adds a glyph.
/// </summary>
public sealed class CanvasDrawStage : IDrawStage
{
    /// <summary>The drawing order of canvases among draw stages: above the 2D world.</summary>
    public const int DrawOrder = 1000;

    private UiDrawContext? _context;

    /// <inheritdoc />
    public int Order => DrawOrder;

    /// <inheritdoc />
    public void Draw(World world, IGraphicsDevice device)
    {
        var context = ContextFor(world, device);
        context.Preparing = true;
        DrawCanvases(world, context);
        context.Preparing = false;
        context.Glyphs.UploadChanges();
        DrawCanvases(world, context);
    }

    private static void DrawCanvases(World world, UiDrawContext context)
    {
        foreach (var canvas in CanvasSet.For(world).InDrawingOrder())
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.Transform is not RectTransform) continue;
            DrawNode(context, canvas.Transform, 1f);
        }
    }

    private static void DrawNode(UiDrawContext context, Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var (group, mask, culling) = NodeParts(go);
        if (group is { Enabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0) return;

        var masking = mask is { Enabled: true } && t is RectTransform;
        // Index loops: foreach over the read-only lists would allocate an enumerator per node every frame.
        for (var i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c is not Graphic graphic || !graphic.Enabled || graphic.IsDestroyed) continue;
            if (masking && !mask!.ShowMaskGraphic) continue;
            if (context.Preparing) graphic.PrepareGraphic(context, alpha);
            else graphic.DrawGraphic(context, alpha);
        }
        if (masking) context.PushClip(PixelBounds(context, (RectTransform)t));
        var seen = culling?.Bounds;
        for (var i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            if (ChildCulling.Outside(child, seen)) continue;
            DrawNode(context, child, alpha);
        }
        if (masking) context.PopClip();
    }

    /// <summary>
    /// The object's first canvas group, mask and child culling, found in one pass: a plain type test per
    /// component is far cheaper than the generic lookups of GetComponent on every node every frame.
    /// </summary>
    internal static (CanvasGroup? Group, Mask? Mask, ChildCulling? Culling) NodeParts(GameObject go)
    {
        CanvasGroup? group = null;
        Mask? mask = null;
        ChildCulling? culling = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup g) group ??= g;
            else if (c is Mask m) mask ??= m;
            else if (c is ChildCulling k) culling ??= k;
        }
        return (group, mask, culling);
    }

    internal static RectF PixelBounds(UiDrawContext context, RectTransform rect)
    {
        var r = rect.WorldRect;
        var topLeft = context.ToPixels(new System.Numerics.Vector2(r.X, r.Y));
        var bottomRight = context.ToPixels(new System.Numerics.Vector2(r.Right, r.Bottom));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private UiDrawContext ContextFor(World world, IGraphicsDevice device)
    {
        if (_context is not null && _context.Device == device) return _context;
        var pictures = world.GetService<PictureCache>();
        var glyphs = world.GetService<GlyphAtlas>();
        var fonts = world.GetService<FontLibrary>();
        if (pictures is null || glyphs is null || fonts is null)
            Log.Info("Canvas drawing: creating picture, glyph or font services the world lacks");
        if (pictures is null) world.SetService(pictures = new PictureCache(device));
        if (glyphs is null) world.SetService(glyphs = new GlyphAtlas(device));
        if (fonts is null) world.SetService(fonts = new FontLibrary());
        _context = new UiDrawContext(device, world.Screen, pictures, glyphs, fonts);
        return _context;
    }
}
