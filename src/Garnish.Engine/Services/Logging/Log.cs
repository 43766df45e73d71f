namespace Garnish.Engine.Services.Logging;

/// <summary>
/// One-line logging for the whole process: every line goes to the console (when enabled), to the log
/// file once <see cref="WriteToFolder"/> has opened one, and to an in-memory record that tests read
/// back. Debug lines are recorded too, but reach the console and the file only when
/// <see cref="WritesDebugLines"/> is set. Safe to call from any thread.
/// </summary>
public static class Log
{
    /// <summary>The log file's name inside the folder given to <see cref="WriteToFolder"/>.</summary>
    public const string FileName = "Garnish.log";

    /// <summary>How many lines the in-memory record keeps; older ones are dropped so long runs stay small.</summary>
    public const int RecordCapacity = 20_000;

    private static readonly object Gate = new();
    private static readonly Queue<LogLine> Record = new();
    private static StreamWriter? _file;

    /// <summary>The environment variable that turns <see cref="WritesDebugLines"/> on when it is "1".</summary>
    public const string DebugVariable = "GARNISH_LOG_DEBUG";

    /// <summary>Whether lines are echoed to standard output. On by default.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Whether debug lines go to the console and the file. Off unless <see cref="DebugVariable"/> is "1".</summary>
    public static bool WritesDebugLines { get; set; } = Environment.GetEnvironmentVariable(DebugVariable) == "1";

    /// <summary>Raised after a line is recorded, on the thread that logged it.</summary>
    public static event Action<LogLine>? LineWritten;

    /// <summary>Logs detail for a developer; see <see cref="WritesDebugLines"/>.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Logs normal progress.</summary>
    public static void Info(string message) => Write(LogLevel.Information, message);

    /// <summary>Logs a problem that was recovered from with a fallback.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a failure.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a line at <paramref name="level"/>. Line breaks in the message are flattened so that one call is one line.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (message.Contains('\n') || message.Contains('\r'))
            message = message.ReplaceLineEndings(" | ");
        var line = new LogLine(DateTime.Now, level, message);
        lock (Gate)
        {
            if (Record.Count == RecordCapacity)
                Record.Dequeue();
            Record.Enqueue(line);
            if (level != LogLevel.Debug || WritesDebugLines)
            {
                if (EchoToConsole)
                    Console.Out.WriteLine(line.ToString());
                _file?.WriteLine(line.ToString());
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>A copy of the recorded lines, oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (Gate)
                return Record.ToArray();
        }
    }

    /// <summary>True when a recorded line's message contains <paramref name="text"/> (ordinal comparison).</summary>
    public static bool Contains(string text) => Contains(null, text);

    /// <summary>True when a recorded line of <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public static bool Contains(LogLevel? level, string text)
    {
        lock (Gate)
        {
            foreach (var line in Record)
                if ((level is null || line.Level == level) && line.Message.Contains(text, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    /// <summary>
    /// Starts writing lines to <see cref="FileName"/> in <paramref name="folder"/> (created if needed),
    /// replacing the previous run's file. A folder that cannot be written keeps logging to the console only.
    /// </summary>
    public static void WriteToFolder(string folder)
    {
        StreamWriter writer;
        try
        {
            Directory.CreateDirectory(folder);
            writer = new StreamWriter(new FileStream(Path.Combine(folder, FileName), FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Log file in '{folder}' cannot be opened: {e.Message}");
            return;
        }
        lock (Gate)
        {
            _file?.Dispose();
            _file = writer;
        }
    }

    /// <summary>Stops writing to the log file; console and record go on.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
