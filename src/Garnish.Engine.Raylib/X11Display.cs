using System.Runtime.InteropServices;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Checks that the X display the window would open on answers. raylib's window library, when it cannot
/// connect, carries on with no graphics context and the process dies on the first drawing call, so the
/// window host asks the X library itself first. The connection that answered is kept until the window is
/// open: an X server resets itself when its last client leaves (as a virtual display does by default), and
/// refuses connections while it does, so the window opening just after would find no display.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    private static nint _held;

    /// <summary>Null when the display in DISPLAY accepts a connection; otherwise what is wrong.</summary>
    public static string? FindProblem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return "there is no display to open the window on (DISPLAY is not set)";
        if (_held != 0)
            return null;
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
        _held = display;
        return null;
    }

    /// <summary>Lets go of the connection <see cref="FindProblem"/> kept, once the window has its own.</summary>
    public static void Release()
    {
        if (_held == 0)
            return;
        XCloseDisplay(_held);
        _held = 0;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
