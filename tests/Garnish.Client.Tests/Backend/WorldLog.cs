using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Backend;

/// <summary>
/// The log lines written while one world is current, on whatever thread: the log is process-wide, and an
/// async test goes on on other threads after its first await.
/// </summary>
internal sealed class WorldLog : IDisposable
{
    private readonly World _world;
    private readonly List<LogLine> _lines = new();

    public WorldLog(World world)
    {
        _world = world;
        Log.LineWritten += Take;
    }

    /// <summary>True when a line of <paramref name="level"/> (any level when null) contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel? level, string text)
    {
        lock (_lines)
            return _lines.Any(line => (level is null || line.Level == level) && line.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() => Log.LineWritten -= Take;

    private void Take(LogLine line)
    {
        if (World.Current != _world)
            return;
        lock (_lines)
            _lines.Add(line);
    }
}
