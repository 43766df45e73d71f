using System.Numerics;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;

namespace Garnish.Engine.UI;

/// <summary>
/// A picture or a plain colour filling its rectangle. Plain colours draw as rounded panels
/// (<see cref="CornerRadius"/>); a fill amount below 1 shows part of the image (a progress bar, a timer).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private const int RadialSteps = 720;
    private const int PlainRadialSize = 128;

    private Sprite? _sprite;
    private float _fillAmount = 1;
    private TextureHandle _radialTexture;
    private IGraphicsDevice? _radialDevice;
    private (int Step, Sprite? Sprite, Vector2 Corner) _radialKey = (-1, null, Vector2.Zero);

    /// <summary>The picture drawn; null draws the plain <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get => _sprite; set { _sprite = value; MarkLayoutDirty(); } }

    /// <summary>Corner radius of a plain-colour panel, in reference units (0 = sharp corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>How much of the image is shown, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0, 1); }

    /// <summary>How a fill amount below 1 is shown.</summary>
    public ImageFillMethod FillMethod { get; set; }

    /// <summary>When set, a picture keeps its proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The picture's pixel size (one pixel per reference unit), else the rectangle's size.</summary>
    public float GetPreferredSize(int axis) =>
        _sprite is not null ? axis == 0 ? _sprite.Source.Width : _sprite.Source.Height
        : Rect is { } r ? axis == 0 ? r.Size.X : r.Size.Y : 0;

    /// <inheritdoc />
    protected override void Draw(UiDrawContext context, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A == 0 || _fillAmount <= 0) return;
        var local = DrawnRect();
        var matrix = Rect!.WorldMatrix;
        Vector2 P(float x, float y) => context.ToPixels(Vector2.Transform(new Vector2(x, y), matrix));

        if (_fillAmount < 1 && FillMethod == ImageFillMethod.Radial)
        {
            var texture = RadialTexture(context, local);
            context.Device.DrawQuad(texture, new RectF(0, 0, texture.Width, texture.Height),
                P(local.X, local.Y), P(local.Right, local.Y), P(local.Right, local.Bottom), P(local.X, local.Bottom), color, 0);
            return;
        }

        var part = FilledPart(local);
        var (a, b, c, d) = (P(part.X, part.Y), P(part.Right, part.Y), P(part.Right, part.Bottom), P(part.X, part.Bottom));
        if (_sprite is not null)
        {
            var texture = context.Pictures.GetTexture(_sprite.Picture);
            if (!texture.IsValid) return;
            var s = _sprite.Source;
            var source = new RectF(
                s.X + (part.X - local.X) / local.Width * s.Width, s.Y + (part.Y - local.Y) / local.Height * s.Height,
                part.Width / local.Width * s.Width, part.Height / local.Height * s.Height);
            context.Device.DrawQuad(texture, source, a, b, c, d, color, 0);
            return;
        }

        var axisAligned = MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.X - d.X) < 0.01f && b.X > a.X && d.Y > a.Y;
        if (!axisAligned)
        {
            context.Device.DrawQuad(context.WhiteTexture, new RectF(0, 0, 1, 1), a, b, c, d, color, 0);
            return;
        }
        var whole = PixelRect(P(local.X, local.Y), P(local.Right, local.Bottom));
        var radius = CornerRadius * whole.Width / MathF.Max(local.Width, 0.001f);
        if (_fillAmount >= 1)
        {
            context.Device.FillRoundedRect(whole, radius, color);
            return;
        }
        // The whole rounded panel clipped to the filled part keeps the bar's shape at every amount.
        context.PushClip(PixelRect(a, c));
        context.Device.FillRoundedRect(whole, radius, color);
        context.PopClip();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_radialTexture.IsValid) _radialDevice?.DestroyTexture(_radialTexture);
        _radialTexture = default;
    }

    private RectF DrawnRect()
    {
        var r = Rect!.Rect;
        if (!PreserveAspect || _sprite is null || _sprite.Source.Height <= 0 || r.Height <= 0) return r;
        var aspect = _sprite.Source.Width / _sprite.Source.Height;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private RectF FilledPart(RectF r) => _fillAmount >= 1 ? r : FillMethod switch
    {
        ImageFillMethod.Horizontal => r with { Width = r.Width * _fillAmount },
        ImageFillMethod.Vertical => new RectF(r.X, r.Bottom - r.Height * _fillAmount, r.Width, r.Height * _fillAmount),
        _ => r,
    };

    private static RectF PixelRect(Vector2 topLeft, Vector2 bottomRight) =>
        new(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);

    // The device draws parallelograms only, so a pie is drawn from a texture remade when the amount changes.
    // A plain panel's pie keeps the panel's rounded corners: the corner radius as a share of each side.
    private TextureHandle RadialTexture(UiDrawContext context, RectF local)
    {
        var step = (int)MathF.Round(_fillAmount * RadialSteps);
        var corner = _sprite is null
            ? new Vector2(MathF.Min(0.5f, CornerRadius / MathF.Max(local.Width, 0.001f)), MathF.Min(0.5f, CornerRadius / MathF.Max(local.Height, 0.001f)))
            : Vector2.Zero;
        if (_radialTexture.IsValid && _radialDevice == context.Device && _radialKey == (step, _sprite, corner)) return _radialTexture;
        var width = _sprite is null ? PlainRadialSize : Math.Max(1, (int)_sprite.Source.Width);
        var height = _sprite is null ? PlainRadialSize : Math.Max(1, (int)_sprite.Source.Height);
        var rgba = new byte[width * height * 4];
        var limit = step / (float)RadialSteps * MathF.Tau;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var covered = 0;
            for (var sy = 0; sy < 2; sy++)
            for (var sx = 0; sx < 2; sx++)
            {
                var vx = (x + 0.25f + sx * 0.5f) / width - 0.5f;
                var vy = (y + 0.25f + sy * 0.5f) / height - 0.5f;
                var angle = MathF.Atan2(vx, -vy);
                if (angle < 0) angle += MathF.Tau;
                if (angle <= limit && InsideCorners(vx, vy, corner)) covered++;
            }
            var i = (y * width + x) * 4;
            if (_sprite is null)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(covered * 255 / 4);
            }
            else
            {
                var p = _sprite.Picture.GetPixel(Math.Min((int)_sprite.Source.X + x, _sprite.Picture.Width - 1), Math.Min((int)_sprite.Source.Y + y, _sprite.Picture.Height - 1));
                rgba[i] = p.R;
                rgba[i + 1] = p.G;
                rgba[i + 2] = p.B;
                rgba[i + 3] = (byte)(p.A * covered / 4);
            }
        }
        if (_radialTexture.IsValid && _radialDevice == context.Device && _radialTexture.Width == width && _radialTexture.Height == height)
            context.Device.UpdateTexture(_radialTexture, rgba);
        else
        {
            if (_radialTexture.IsValid) _radialDevice?.DestroyTexture(_radialTexture);
            _radialTexture = context.Device.CreateTexture(width, height, rgba, mipmaps: false);
            _radialDevice = context.Device;
        }
        _radialKey = (step, _sprite, corner);
        return _radialTexture;
    }

    // Whether a point of the unit square (centred on 0) lies inside its corners rounded by radii given as shares of the sides.
    private static bool InsideCorners(float vx, float vy, Vector2 corner)
    {
        if (corner.X <= 0 || corner.Y <= 0) return true;
        var dx = MathF.Abs(vx) - (0.5f - corner.X);
        var dy = MathF.Abs(vy) - (0.5f - corner.Y);
        if (dx <= 0 || dy <= 0) return true;
        return (dx / corner.X) * (dx / corner.X) + (dy / corner.Y) * (dy / corner.Y) <= 1;
    }
}
