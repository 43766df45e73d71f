using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Raylib;

/// <summary>What a recorded drawing command does.</summary>
internal enum DrawCommandKind
{
    Quad,
    RoundedRect,
    Circle,
    PushClip,
    PopClip,
    BeginTarget,
    EndTarget,
}

/// <summary>
/// One drawing call of a frame as the device was given it: a quad (texture, source, corners, tint, flash and its colour), a
/// rounded rectangle or circle (rectangle, radius, colour), a clip or a render target. Two frames of equal
/// commands over unchanged textures give the same pixels.
/// </summary>
internal readonly record struct DrawCommand(
    DrawCommandKind Kind,
    int Texture,
    RectF Rect,
    Vector2 TopLeft,
    Vector2 TopRight,
    Vector2 BottomRight,
    Vector2 BottomLeft,
    Color32 Color,
    float Amount,
    Color32 FlashColour = default);
