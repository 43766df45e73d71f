using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Backend;

/// <summary>
/// The log lines written on the thread that made it, while it lives. The log is process-wide and other
/// test collections write to it at the same time; the game's completions run on the test's own thread.
/// </summary>
internal sealed class ThreadLog : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogLine> _lines = new();

    public ThreadLog() => Log.LineWritten += Take;

    public bool Contains(string text)
    {
        lock (_lines)
            return _lines.Any(line => line.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>How many lines so far contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        lock (_lines)
            return _lines.Count(line => line.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() => Log.LineWritten -= Take;

    private void Take(LogLine line)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines)
            _lines.Add(line);
    }
}
