namespace Garnish.Content.Pictures;

/// <summary>The plate shapes the builder draws.</summary>
public enum PlateShape
{
    Round,
    Oval,
    Square,
    Bowl,
    Board,
    Slate,
}
