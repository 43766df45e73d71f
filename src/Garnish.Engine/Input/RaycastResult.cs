using Garnish.Engine.Objects;

namespace Garnish.Engine.Input;

/// <summary>An object under the pointer, with the keys that sort it against other hits (topmost first).</summary>
public readonly record struct RaycastResult(GameObject GameObject, int RaycasterOrder, int SortingOrder, int Depth);
