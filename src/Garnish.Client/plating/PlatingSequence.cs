namespace Garnish.Client.Plating;

/// <summary>The steps of plating, in their order; compared by number (a step at or after <see cref="Frame"/> is 4 or more).</summary>
public enum PlatingSequence
{
    None = 0,
    Plate = 1,
    Food = 2,
    Touches = 3,
    Frame = 4,
    Submit = 5,
}
