using System.Numerics;

namespace Garnish.Engine.Input;

/// <summary>One finger on the screen this frame, in back-buffer pixels (Y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
