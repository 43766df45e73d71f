namespace Garnish.Formats.Nrbf;

/// <summary>
/// Raised when bytes are not a save file this reader accepts (damaged, truncated, hostile or holding a type
/// nobody registered), or when a value cannot be written in the format. <see cref="Exception.Message"/> gives the reason.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    /// <summary>Creates the exception with the reason the data was refused.</summary>
    public NrbfFormatException(string reason) : base(reason)
    {
    }
}
