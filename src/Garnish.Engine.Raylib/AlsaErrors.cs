using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library quiet while the sound device is looked for: on a machine without a sound card it
/// writes some thirty lines of configuration errors straight to the standard error stream, when all that
/// matters is that no device was found, which the audio device says itself.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="action"/> with ALSA's error messages switched off, and on again after.</summary>
    public static void Silenced(Action action)
    {
        var silenced = OperatingSystem.IsLinux() && TrySetHandler(&Ignore);
        try
        {
            action();
        }
        finally
        {
            if (silenced)
                TrySetHandler(null);
        }
    }

    // A null handler puts back ALSA's own, which prints.
    private static bool TrySetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        try
        {
            return SetErrorHandler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA calls this with a printf format and its arguments after it; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
