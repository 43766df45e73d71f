using System.Runtime.InteropServices;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Checks that the X display the window would open on answers. raylib's window library, when it cannot
/// connect, carries on with no graphics context and the process dies on the first drawing call, so the
/// window host asks the X library itself first.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Null when the display in DISPLAY accepts a connection; otherwise what is wrong.</summary>
    public static string? FindProblem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return "there is no display to open the window on (DISPLAY is not set)";
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return $"the X11 library ({Library}) is not installed";
        }
        if (display == 0)
            return $"the X display '{name}' does not answer";
        XCloseDisplay(display);
        return null;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
