using Microsoft.Win32.SafeHandles;

namespace Garnish.Formats.Files;

/// <summary>
/// Replaces a file whole so that its name holds either the old content or the new one at every instant,
/// whatever moment a crash strikes. The new content is written into a spare file beside it (the file's
/// name + <see cref="SpareSuffix"/>), overwritten in place, and the two names are then exchanged in one
/// step where the system can (Linux renameat2 with RENAME_EXCHANGE): the spare then holds the previous
/// version and is reused by the next write. Renaming over an existing file costs the freeing of the old
/// one, which is most of a small save; the exchange frees nothing. Where the exchange is unavailable, on
/// the first write of a name, or when it fails, the spare is renamed over the file instead, which leaves
/// no spare behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>Added to a file's name to name its spare.</summary>
    public const string SpareSuffix = ".swap";

    /// <summary>The spare file of <paramref name="path"/>.</summary>
    public static string SparePath(string path) => path + SpareSuffix;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. With <paramref name="flushToDisk"/> the
    /// new content reaches the disk before it takes the name, so it also survives a power cut. A failure
    /// raises the I/O error and leaves the file as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false) =>
        Write(path, bytes, flushToDisk, RenameExchange.IsAvailable);

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte}, bool)"/>; <paramref name="tryExchange"/> false takes the plain rename.</summary>
    internal static void Write(string path, ReadOnlySpan<byte> bytes, bool flushToDisk, bool tryExchange)
    {
        var spare = SparePath(path);
        try
        {
            // No truncation on open: the spare's blocks are reused and only the tail beyond the new length goes.
            using (SafeFileHandle file = File.OpenHandle(spare, FileMode.OpenOrCreate, FileAccess.Write))
            {
                RandomAccess.Write(file, bytes, 0);
                RandomAccess.SetLength(file, bytes.Length);
                if (flushToDisk)
                    RandomAccess.FlushToDisk(file);
            }
            if (tryExchange && RenameExchange.TrySwap(spare, path))
                return;
            File.Move(spare, path, overwrite: true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The spare never holds anything the caller needs; a half-written one would only confuse.
            TryDelete(spare);
            throw;
        }
    }

    /// <summary>Deletes <paramref name="path"/> and its spare; either may be missing.</summary>
    public static void Delete(string path)
    {
        File.Delete(path);
        File.Delete(SparePath(path));
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The failure being reported already says what went wrong with this file.
        }
    }
}
