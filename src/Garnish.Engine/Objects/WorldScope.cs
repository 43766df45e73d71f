namespace Garnish.Engine.Objects;

/// <summary>
/// The span in which a world is current on this thread, from <see cref="World.MakeCurrent"/> until disposed.
/// A struct, so the frame loop makes its world current without allocating.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? _previous;

    internal WorldScope(World? previous) => _previous = previous;

    /// <summary>Makes the world that was current before the scope current again.</summary>
    public void Dispose() => World.Restore(_previous);
}
