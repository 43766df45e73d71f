namespace Garnish.Engine.UI;

/// <summary>
/// The player's text size, a world service: every <see cref="Text"/> grows by <see cref="Factor"/> where its
/// rectangle leaves room, and stays at its own size where it does not.
/// </summary>
public sealed class TextScale
{
    private float _factor = 1;

    /// <summary>How much larger than their own size texts are drawn; 1 or more (smaller values are taken as 1).</summary>
    public float Factor
    {
        get => _factor;
        set => _factor = float.IsFinite(value) ? Math.Max(1, value) : 1;
    }
}
