namespace Garnish.Engine.Services.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Detail for a developer (records, every event's parameters); kept out of the console and the file unless asked for.</summary>
    Debug,

    /// <summary>Normal progress worth a trace.</summary>
    Information,

    /// <summary>Something went wrong and a fallback was used.</summary>
    Warning,

    /// <summary>Something failed; the operation returned early.</summary>
    Error,
}
