/*
 * Checks the log through its two outputs, the lines kept in memory and the file opened by
 * WriteToFolder. Log is static and shared by the whole test run, so each test puts a fresh GUID in
 * its text and looks only for that. The file tests open the log in a temporary folder, write,
 * close it in a finally block and only then read the file back.
 */
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Services;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Debug)]
    [InlineData(LogLevel.Information)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void A_line_is_recorded_at_its_level_only(LogLevel level)
    {
        var text = $"level check {Guid.NewGuid():N}";
        Log.Write(level, text);

        Assert.True(Log.Contains(text));
        // Going through the whole enum proves both halves: the line is found at its own level and
        // at no other.
        foreach (var other in Enum.GetValues<LogLevel>())
            Assert.Equal(other == level, Log.Contains(other, text));
    }

    [Fact]
    public void A_message_with_line_breaks_stays_one_line()
    {
        var id = Guid.NewGuid().ToString("N");
        Log.Error($"first {id}\nsecond\r\nthird");

        var line = Assert.Single(Log.Lines, l => l.Message.Contains(id));
        Assert.DoesNotContain('\n', line.ToString());
        Assert.Contains("second", line.Message);
        Assert.Contains("ERROR", line.ToString());
    }

    [Fact]
    public void Lines_logged_from_many_threads_are_all_recorded()
    {
        var id = Guid.NewGuid().ToString("N");
        // The closing semicolon ends the number, so a search for #39; cannot match #399;.
        Parallel.For(0, 400, i => Log.Info($"parallel {id} #{i};"));

        var mine = Log.Lines.Count(l => l.Message.Contains(id));
        Assert.Equal(400, mine);
        Assert.True(Log.Contains($"parallel {id} #399;"));
    }

    [Fact]
    public void Lines_go_to_the_file_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var id = Guid.NewGuid().ToString("N");
        Log.WriteToFolder(folder.Path);
        try
        {
            Log.Warning($"to the file {id}");
        }
        finally
        {
            // Closing comes before the read below and before the folder is deleted, and keeps
            // later tests from logging into this file.
            Log.CloseFile();
        }

        var written = File.ReadAllLines(folder.File(Log.FileName));
        Assert.Contains(written, l => l.Contains($"WARN  to the file {id}"));
    }

    // Debug lines carry what a player's log file should not hold by default (records, every event's details).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_reach_the_file_only_when_asked_for(bool writesDebugLines)
    {
        using var folder = new TempFolder();
        var id = Guid.NewGuid().ToString("N");
        // The switch is static, so its earlier value is put back even when a log call throws.
        var before = Log.WritesDebugLines;
        Log.WriteToFolder(folder.Path);
        try
        {
            Log.WritesDebugLines = writesDebugLines;
            Log.Debug($"detail {id}");
            Log.Info($"progress {id}");
        }
        finally
        {
            Log.WritesDebugLines = before;
            Log.CloseFile();
        }

        var written = File.ReadAllLines(folder.File(Log.FileName));
        Assert.Contains(written, l => l.Contains($"INFO  progress {id}"));
        Assert.Equal(writesDebugLines, written.Any(l => l.Contains($"DEBUG detail {id}")));
        // The switch governs the file alone: the debug line is in memory in both cases.
        Assert.True(Log.Contains(LogLevel.Debug, $"detail {id}"));
    }
}
