namespace Garnish.Client.Backend;

/// <summary>One range of build numbers that may run.</summary>
public sealed class VersionInfo
{
    public string version = "";
    public int buildMin;
    public int buildMax;
}
