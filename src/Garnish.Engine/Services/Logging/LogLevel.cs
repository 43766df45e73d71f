namespace Garnish.Engine.Services.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Normal progress worth a trace.</summary>
    Information,

    /// <summary>Something went wrong and a fallback was used.</summary>
    Warning,

    /// <summary>Something failed; the operation returned early.</summary>
    Error,
}
