using System.Diagnostics;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Services;

/// <summary>
/// Opens web and mail links in the desktop's handler (xdg-open on Linux, open on macOS, the shell on
/// Windows). A recording opener only remembers the links, for tests and headless runs.
/// </summary>
public sealed class UrlOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];
    private readonly List<string> _opened = new();

    private UrlOpener(bool recordOnly) => IsRecordOnly = recordOnly;

    /// <summary>An opener that hands links to the desktop.</summary>
    public static UrlOpener ForDesktop() => new(recordOnly: false);

    /// <summary>An opener that only records links.</summary>
    public static UrlOpener Recording() => new(recordOnly: true);

    /// <summary>True when links are only recorded.</summary>
    public bool IsRecordOnly { get; }

    /// <summary>Every link accepted so far, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>
    /// Opens <paramref name="url"/>. Only absolute http, https and mailto links are accepted, so a
    /// link never runs a local program; anything else is refused with a warning and false.
    /// </summary>
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            Log.Warning($"OpenURL refused '{url}': only absolute http, https and mailto links are opened");
            return false;
        }
        _opened.Add(url);
        if (IsRecordOnly)
            return true;
        try
        {
            using var process = Process.Start(StartInfo(uri.AbsoluteUri));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"OpenURL '{url}' failed: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
