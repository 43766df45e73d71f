namespace Garnish.Client.Plating;

/// <summary>The kinds of objects on the plating table; their names are also the objects' kind tags.</summary>
public enum PinTypes
{
    None = 0,
    Plate = 1,
    StartingPin = 2,
    PlatingPin = 3,
    InitialPin = 4,
    DecoPin = 5,
}
