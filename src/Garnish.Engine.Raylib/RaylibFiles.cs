using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Stops raylib writing files of its own: its built-in keys save "screenshot000.png" (F12) and a screen
/// recording (Ctrl+F12) into the working folder. Every file the game writes goes through the engine;
/// raylib's own writes are refused, and the warnings raylib then gives about them are not passed on.
/// </summary>
internal static unsafe class RaylibFiles
{
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);
    private static bool _installed;

    /// <summary>Installs the refusal once per process; call before the window opens.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        Raylib_cs.Raylib.SetSaveFileDataCallback(&RefuseWrite);
    }

    /// <summary>Whether a raylib message is about a write that was refused here.</summary>
    public static bool IsAboutRefusedWrite(string message)
    {
        lock (Refused)
            return Refused.Any(name => message.Contains(name, StringComparison.Ordinal));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool RefuseWrite(sbyte* fileName, void* data, int size)
    {
        var name = Path.GetFileName(Marshal.PtrToStringUTF8((nint)fileName) ?? "");
        if (name.Length > 0)
            lock (Refused)
                Refused.Add(name);
        return false;
    }
}
