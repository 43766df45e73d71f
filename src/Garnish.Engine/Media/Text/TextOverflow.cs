namespace Garnish.Engine.Media.Text;

/// <summary>What happens to lines that do not fit the height of the box.</summary>
public enum TextOverflow
{
    /// <summary>They are laid out past the box's edge.</summary>
    Overflow,

    /// <summary>They are dropped; the first line always stays.</summary>
    Truncate,
}
