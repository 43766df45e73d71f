/*
 * Parses the command line, finds the bench cases by reflection, runs them one after another in one
 * shared BenchContext and prints a table followed by ratio lines. A first-frame invocation is the
 * child side of StartToFirstFrameCase, and it is answered before the display check and the normal
 * parsing. Results are gathered from the whole run before the table is printed, because the name
 * column's width and the ratios need the full set. Progress and errors go to standard error, apart
 * from the table on standard output. A missing display, a bad flag or an unknown case ends with
 * exit code 2.
 */
using System.Globalization;
using System.Reflection;
using Garnish.Engine.Bench;
using Garnish.Engine.Services.Logging;

// Usage: Garnish.Engine.Bench [CASE...] [--frames N] [--items N] [--baseline-game PATH/Garnish.dll]
// Runs under the current DISPLAY; every case (or those named) once, then prints a table. With a baseline
// game build, the game cases alternate its runs with this checkout's and print both figures and their ratio.
if (args.Length == 2 && args[0] == StartToFirstFrameCase.FirstFrameFlag)
    return StartToFirstFrameCase.FirstFrame(int.Parse(args[1], CultureInfo.InvariantCulture));

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("The bench needs an X display: run it under Xvfb (xvfb-run -s '-screen 0 1280x1024x24' ...)");
    return 2;
}

var frames = 1000;
var items = 200;
string? baselineGame = null;
var wanted = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard checks the value as well as its presence, so "--frames 0" or a trailing
        // "--frames" falls through to the default branch and is reported there. The extra i++
        // steps over the value, which would otherwise be read as a case name.
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0:
            frames = f;
            i++;
            break;
        case "--items" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
            items = n;
            i++;
            break;
        case "--baseline-game" when i + 1 < args.Length && File.Exists(args[i + 1]):
            baselineGame = args[i + 1];
            i++;
            break;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"Unknown or incomplete flag '{args[i]}' (a baseline game must be an existing Garnish.dll). Usage: [CASE...] [--frames N] [--items N] [--baseline-game PATH]");
                return 2;
            }
            wanted.Add(args[i]);
            break;
    }
}

// Activator needs a parameterless constructor on each concrete case. Names are matched
// case-sensitively, and cases without a baseline run first, then by ordinal name.
var cases = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
    .Where(c => wanted.Count == 0 || wanted.Contains(c.Name))
    .OrderBy(c => c.Baseline is null ? 0 : 1)
    .ThenBy(c => c.Name, StringComparer.Ordinal)
    .ToList();
var unknown = wanted.Except(cases.Select(c => c.Name)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown case(s): {string.Join(", ", unknown)}");
    return 2;
}

Log.EchoToConsole = false;
var results = new List<(IBenchCase Case, BenchResult Result)>();
using (var context = new BenchContext(warmupFrames: 100, measuredFrames: frames, items: items, baselineGame))
{
    foreach (var c in cases)
    {
        Console.Error.WriteLine($"running {c.Name} ...");
        results.AddRange(c.Run(context).Select(r => (c, r)));
    }
}

var width = Math.Max(24, results.Max(r => r.Result.Name.Length));
Console.WriteLine($"{"figure".PadRight(width)} {"median",10} {"p99",10} {"worst",10} {"mean",10} {"samples",8} {"cpu ms/frame",13} {"alloc B/frame",14} {"GCs g0/g1/g2",13}  what");
foreach (var (_, r) in results)
{
    // Costs is null for a result built from samples alone, as in StartToFirstFrameCase; its cost
    // columns then show a dash.
    var k = r.Costs;
    var processor = k is null ? "-" : k.ProcessorMsPerFrame.ToString("F3", CultureInfo.InvariantCulture);
    var allocated = k is null ? "-" : k.BytesPerFrame.ToString("F0", CultureInfo.InvariantCulture);
    var collections = k is null ? "-" : $"{k.Gen0Collections}/{k.Gen1Collections}/{k.Gen2Collections}";
    Console.WriteLine($"{r.Name.PadRight(width)} {r.Median,10:F3} {r.P99,10:F3} {r.Worst,10:F3} {r.Mean,10:F3} {r.SamplesMs.Count,8} {processor,13} {allocated,14} {collections,13}  {r.What}");
}
// Figure names must be unique across the run, since ToDictionary throws on a duplicate key.
var byName = results.ToDictionary(r => r.Result.Name, r => r.Result);
foreach (var (c, r) in results)
{
    // A figure is compared with its case's baseline case, and with the baseline build's same figure.
    if (c.Baseline is { } baseline && byName.TryGetValue(baseline, out var b))
        Console.WriteLine($"ratio {r.Name} / {baseline}: median {r.Median / b.Median:F2}x, p99 {r.P99 / b.P99:F2}x");
    // The baseline build's figure is found by name alone, so its result must be called exactly the
    // figure's name plus this suffix; without a match no line is printed.
    if (byName.TryGetValue(r.Name + GameBuild.BaselineSuffix, out var before))
        Console.WriteLine($"ratio {r.Name} / {before.Name}: median {r.Median / before.Median:F2}x");
}
return 0;
