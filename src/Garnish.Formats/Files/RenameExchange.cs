using System.Runtime.InteropServices;

namespace Garnish.Formats.Files;

/// <summary>Linux renameat2(RENAME_EXCHANGE): swaps two existing names in one step.</summary>
internal static partial class RenameExchange
{
    private const int CurrentDirectory = -100; // AT_FDCWD
    private const uint ExchangeFlag = 2;       // RENAME_EXCHANGE
    private const int NotImplemented = 38;     // ENOSYS

    private static bool s_missing = !OperatingSystem.IsLinux();

    /// <summary>False once the system has shown it has no exchange (another OS, an old kernel or C library).</summary>
    public static bool IsAvailable => !s_missing;

    /// <summary>
    /// Swaps the names <paramref name="first"/> and <paramref name="second"/>; false, with both left as they
    /// were, when the exchange cannot be done (one of them missing, a filesystem without it, any error).
    /// </summary>
    public static bool TrySwap(string first, string second)
    {
        try
        {
            if (renameat2(CurrentDirectory, first, CurrentDirectory, second, ExchangeFlag) == 0)
                return true;
            if (Marshal.GetLastPInvokeError() == NotImplemented)
                s_missing = true;
            return false;
        }
        catch (Exception missing) when (missing is EntryPointNotFoundException or DllNotFoundException)
        {
            s_missing = true;
            return false;
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int renameat2(int oldDirectory, string oldPath, int newDirectory, string newPath, uint flags);
}
