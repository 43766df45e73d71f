using Garnish.Engine.Platform;

namespace Garnish.Engine.Media.Text;

/// <summary>A glyph placed by a layout: its atlas page and source, and where it goes relative to the box's top left.</summary>
public readonly record struct PlacedGlyph(int Page, RectF Source, RectF Destination);
