namespace Garnish.Formats.Tests.Nrbf.Records;

/// <summary>A serializable type that no registry knows: files naming it must be refused.</summary>
[Serializable]
public class Intruder
{
    public string? command = "rm -rf /";
}
