using System.Runtime.InteropServices;

namespace Garnish.Server.Bench;

/// <summary>Raises this process's open-file limit: ten thousand streams need a socket on each side,
/// and both sides live in the bench process.</summary>
internal static partial class OpenFileLimit
{
    private const int NoFileResource = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetLimit(int resource, out ResourceLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetLimit(int resource, in ResourceLimit limit);

    /// <summary>Asks for at least <paramref name="wanted"/> open files; answers the limit now in force.</summary>
    public static ulong Raise(ulong wanted)
    {
        if (!OperatingSystem.IsLinux() || GetLimit(NoFileResource, out var limit) != 0)
            return 0;
        if (limit.Current >= wanted)
            return limit.Current;
        // Raising the hard limit needs the right to; without it the soft limit goes as far as the hard one.
        var raised = new ResourceLimit { Current = wanted, Maximum = Math.Max(wanted, limit.Maximum) };
        if (SetLimit(NoFileResource, raised) != 0)
        {
            raised = new ResourceLimit { Current = limit.Maximum, Maximum = limit.Maximum };
            SetLimit(NoFileResource, raised);
        }
        return GetLimit(NoFileResource, out limit) == 0 ? limit.Current : 0;
    }
}
