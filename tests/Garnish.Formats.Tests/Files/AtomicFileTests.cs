/*
 * Exercises AtomicFile on real files: what ends up under the target name, what stays behind as the
 * spare, and what survives a failed write. Each test prepares the folder, makes one or more calls,
 * then reads the folder back. Expectations about the spare depend on the operating system, through
 * ExchangeHere.
 */
using System.Text;
using Garnish.Formats.Files;

namespace Garnish.Formats.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an empty folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-atomic-").FullName;

    private string Target => Path.Combine(_folder, "ProfileData.dat");
    private string Spare => AtomicFile.SparePath(Target);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The exchange is Linux's; elsewhere every write takes the plain rename.
    private static readonly bool ExchangeHere = OperatingSystem.IsLinux();

    /// <summary>What lies in the folder before a write: the save, the spare (a crash may have torn it), and whether the exchange is tried.</summary>
    public static TheoryData<string, string?, string?, bool> Situations() => new()
    {
        { "first save", null, null, true },
        { "replace", "old profile", null, true },
        { "replace again, the spare holding an older version", "old profile", "older profile", true },
        { "spare torn by a crash, longer than the new content", "old profile", "torn torn torn torn torn torn torn", true },
        { "spare left alone by a crash before the first rename", null, "torn", true },
        { "no exchange on this system", "old profile", null, false },
        { "no exchange, spare torn by a crash", "old profile", "torn torn torn torn torn torn torn", false },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_new_content_takes_the_name_and_the_spare_holds_only_the_previous_version(string situation, string? old, string? spare, bool tryExchange)
    {
        if (old is not null) File.WriteAllText(Target, old);
        if (spare is not null) File.WriteAllText(Spare, spare);

        AtomicFile.Write(Target, "new profile"u8, flushToDisk: false, tryExchange);

        // A torn spare of 34 characters is longer than the 11 of the new content, so a write that
        // reused it without cutting it short would leave a torn tail here.
        Assert.True("new profile" == File.ReadAllText(Target), situation);
        // A spare remains only if an exchange took place, and that needs an old file to swap with.
        // In the first save old is null, so the target stands alone even on Linux.
        var spareKept = tryExchange && ExchangeHere && old is not null;
        // Null stands for a missing file, so one comparison covers both existence and content.
        Assert.Equal(spareKept ? old : null, File.Exists(Spare) ? File.ReadAllText(Spare) : null);
        string[] expected = spareKept ? ["ProfileData.dat", "ProfileData.dat.swap"] : ["ProfileData.dat"];
        // Directory listings come in no promised order, hence the sort. The full list also shows
        // that no other temporary file is left.
        Assert.Equal(expected, Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_of_saves_always_leaves_the_last_one_under_the_name(bool flushToDisk)
    {
        // The lengths go from 17 to 6 to 29 characters, so a shorter version follows a longer one
        // and would show leftover bytes.
        foreach (var version in new[] { "first, a long one", "second", "third, longer than the second" })
        {
            AtomicFile.Write(Target, Encoding.UTF8.GetBytes(version), flushToDisk);
            Assert.Equal(version, File.ReadAllText(Target));
        }
        // Each exchange leaves the version before it in the spare, so after the third write it
        // holds the second and no longer the first.
        Assert.Equal(ExchangeHere ? "second" : null, File.Exists(Spare) ? File.ReadAllText(Spare) : null);
    }

    [Fact]
    public void A_write_that_fails_raises_the_error_and_leaves_the_file_as_it_was()
    {
        File.WriteAllText(Target, "old profile");
        // A folder squatting on the spare's name makes the write fail before anything is renamed.
        Directory.CreateDirectory(Spare);

        var failure = Record.Exception(() => AtomicFile.Write(Target, "new profile"u8));

        // Either exception type is accepted. If nothing was thrown, failure is null and the check
        // fails too.
        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());
        Assert.Equal("old profile", File.ReadAllText(Target));
    }

    [Fact]
    public void A_file_whose_folder_is_missing_is_an_error_and_nothing_is_created()
    {
        var path = Path.Combine(_folder, "missing", "ProfileData.dat");

        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.Write(path, "x"u8));

        // Neither the missing folder nor a stray spare may appear.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Deleting_removes_the_file_and_its_spare_whichever_exist(bool withFile, bool withSpare)
    {
        if (withFile) File.WriteAllText(Target, "profile");
        if (withSpare) File.WriteAllText(Spare, "older profile");

        // The case with neither file means that deleting what is not there must not throw.
        AtomicFile.Delete(Target);

        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }
}
