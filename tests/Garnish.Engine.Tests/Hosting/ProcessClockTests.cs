using System.Globalization;
using System.Text.RegularExpressions;
using Garnish.Engine.Hosting;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Hosting;

public class ProcessClockTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_loop_logs_its_first_presented_frame_once_with_the_time_since_process_start(int frames)
    {
        var loop = new GameLoop(new World(), new HeadlessHost(new SoftwareGraphicsDevice(54, 96)));
        var lines = LinesOfThisThread(() =>
        {
            for (var i = 0; i < frames; i++)
                loop.RunFrame();
        });

        var firstFrame = Assert.Single(lines, line => line.Contains(ProcessClock.Prefix + GameLoop.FirstFramePresented, StringComparison.Ordinal));
        var milliseconds = double.Parse(Regex.Match(firstFrame, @" at (\d+) ms$").Groups[1].Value, CultureInfo.InvariantCulture);
        // The line rounds to whole milliseconds, so it may read up to half of one past the clock read now.
        Assert.InRange(milliseconds, 1, Math.Round(ProcessClock.SinceProcessStart.TotalMilliseconds, MidpointRounding.AwayFromZero));
    }

    // The log is shared by tests running in parallel: keep the lines this test's thread wrote.
    private static List<string> LinesOfThisThread(Action run)
    {
        var thread = Environment.CurrentManagedThreadId;
        var lines = new List<string>();
        void Collect(LogLine line)
        {
            if (Environment.CurrentManagedThreadId == thread)
                lines.Add(line.Message);
        }
        Log.LineWritten += Collect;
        try
        {
            run();
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
        return lines;
    }
}
