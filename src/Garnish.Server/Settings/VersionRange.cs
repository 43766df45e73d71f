namespace Garnish.Server.Settings;

/// <summary>A range of client build numbers allowed to run; the member names are the wire keys.</summary>
public sealed class VersionRange
{
#pragma warning disable IDE1006 // wire names
    public string version { get; set; } = "";
    public int buildMin { get; set; }
    public int buildMax { get; set; }
#pragma warning restore IDE1006
}
