namespace Garnish.Engine.Animation;

/// <summary>What an animation track changes on its object.</summary>
public enum TrackProperty
{
    /// <summary>Local position (X, Y).</summary>
    Position,
    /// <summary>Local scale (X, Y).</summary>
    Scale,
    /// <summary>Local rotation in degrees (X).</summary>
    Rotation,
    /// <summary>Opacity of the object's <see cref="IHasAlpha"/> component (X, 0..1).</summary>
    Alpha,
    /// <summary>Colour of the object's <see cref="IHasColor"/> component (X, Y, Z, W = red, green, blue, alpha in 0..1).</summary>
    Colour,
    /// <summary>Flash amount of every <see cref="IHasFlash"/> component of the object (X, 0..1).</summary>
    Flash,
    /// <summary>The object's active flag (X ≠ 0 = active), set once the delay is over.</summary>
    Active,
}
