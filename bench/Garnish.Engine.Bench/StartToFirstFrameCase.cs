using System.Diagnostics;

namespace Garnish.Engine.Bench;

/// <summary>
/// From starting a process to its first frame on screen: this bench program started again in its
/// first-frame mode, which opens the window, draws the scene once, presents it and says so.
/// </summary>
public sealed class StartToFirstFrameCase : IBenchCase
{
    public const string FirstFrameFlag = "--first-frame";
    public const string FirstFrameLine = "first frame presented";
    private const int Runs = 7;

    public const string CaseName = "start-to-first-frame";

    public string Name => CaseName;

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var samples = new List<double>();
        for (var i = 0; i < Runs; i++)
            samples.Add(MeasureOnce(context.Items));
        return [new BenchResult(Name, $"process start to first presented frame, {Runs} runs", samples)];
    }

    private static double MeasureOnce(int items)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host as the bench itself was, or directly as an apphost.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            info.ArgumentList.Add(typeof(StartToFirstFrameCase).Assembly.Location);
        info.ArgumentList.Add(FirstFrameFlag);
        info.ArgumentList.Add(items.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.Contains(FirstFrameLine, StringComparison.Ordinal))
        {
        }
        var elapsed = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        if (line is null)
            throw new InvalidOperationException($"The first-frame run exited with {process.ExitCode} before presenting a frame");
        return elapsed;
    }

    /// <summary>The child side: one frame of the scene, presented, then out.</summary>
    public static int FirstFrame(int items)
    {
        using var context = new BenchContext(0, 0, items);
        context.Scene.Draw(context.Host.Graphics);
        context.Host.Present();
        Console.Out.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        return 0;
    }
}
