using Garnish.Engine.Platform;

namespace Garnish.Engine.Media.Text;

/// <summary>
/// An inline icon written as &lt;icon=N&gt; in a text: a square the size of the line height, relative
/// to the box's top left. The caller draws icon <see cref="Index"/> of its icon set there.
/// </summary>
public readonly record struct InlineIcon(int Index, RectF Rect);
