namespace Garnish.Engine.Media.Text;

/// <summary>Where the block of lines sits in its box.</summary>
public enum VerticalAlignment
{
    /// <summary>The first line touches the top.</summary>
    Top,

    /// <summary>The block is centred.</summary>
    Middle,

    /// <summary>The last line touches the bottom.</summary>
    Bottom,
}
