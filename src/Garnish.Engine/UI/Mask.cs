using Garnish.Engine.Objects;

namespace Garnish.Engine.UI;

/// <summary>
/// Clips the drawing and hit-testing of its children to its rectangle (the axis-aligned bounds on screen,
/// through the device's clip stack). Its own graphic is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
