using System.Collections.Concurrent;

namespace Garnish.Engine.Loop;

/// <summary>
/// Completions of work done on other threads (HTTP, file I/O) are posted here and run on the main
/// thread at one fixed point of the frame, right after input.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Queues <paramref name="action"/> for the next drain. Safe from any thread.</summary>
    public void Post(Action action) => _pending.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Count => _pending.Count;

    /// <summary>Runs what was queued before the call; actions queued while draining wait for the next frame.</summary>
    public void Drain()
    {
        var n = _pending.Count;
        for (var i = 0; i < n && _pending.TryDequeue(out var action); i++)
            action();
    }
}
