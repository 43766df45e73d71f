using System.Runtime.InteropServices;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Makes the C library's heap give freed blocks back to the system. By default glibc serves a large block
/// from its own mapping only until the first such block is freed; from then on blocks up to that size come
/// from the heap, and a picture's buffers freed there stay resident for the rest of the run. Call it first
/// thing, before other threads allocate.
/// </summary>
public static partial class NativeHeap
{
    // mallopt parameters of glibc's malloc.h.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks of this size and larger get a mapping of their own, unmapped when freed.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    // Free space at the top of the heap it keeps rather than give back. Smaller blocks come and go there every
    // frame: a small slack would shrink and grow the heap thousands of times a second.
    private const int HeapSlackBytes = 8 * 1024 * 1024;

    /// <summary>True when the heap took the settings; false off glibc, where there is nothing to set.</summary>
    public static bool ReturnFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            // Setting the threshold fixes it: glibc no longer raises it as large blocks are freed.
            return MallOpt(MmapThreshold, LargeBlockBytes) == 1 && MallOpt(TrimThreshold, HeapSlackBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
