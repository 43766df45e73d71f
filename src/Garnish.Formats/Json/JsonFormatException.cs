namespace Garnish.Formats.Json;

/// <summary>Raised for JSON text that is malformed or does not fit the record; tells where, counted from 1.</summary>
public sealed class JsonFormatException : Exception
{
    /// <summary>Creates the exception for a fault at the given line and position.</summary>
    public JsonFormatException(string reason, long line, long position, Exception inner)
        : base($"{reason} (line {line}, position {position})", inner)
    {
        Line = line;
        Position = position;
    }

    /// <summary>The line of the fault, from 1.</summary>
    public long Line { get; }

    /// <summary>The byte position within <see cref="Line"/>, from 1.</summary>
    public long Position { get; }
}
