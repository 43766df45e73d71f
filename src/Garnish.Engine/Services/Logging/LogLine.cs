namespace Garnish.Engine.Services.Logging;

/// <summary>One line of the log, as kept in memory and written to the console and the file.</summary>
public readonly record struct LogLine(DateTime Time, LogLevel Level, string Message)
{
    /// <summary>The text written out: time, level tag and message on one line.</summary>
    public override string ToString()
    {
        var tag = Level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        return $"{Time:HH:mm:ss.fff} {tag} {Message}";
    }
}
