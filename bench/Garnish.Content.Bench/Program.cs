using System.Diagnostics;
using Garnish.Content.Build;
using Garnish.Engine.Bundles;

// Usage: Garnish.Content.Bench [--content DIR] [--cache DIR] [--runs N]
// Times a full content build from a warm package cache, a build with nothing changed, and what the game
// does at boot: opening every bundle and loading every catalog. Figures are medians of N runs.
var content = Path.GetFullPath("content");
var cache = Path.GetFullPath(Path.Combine(".cache", "packages"));
var runs = 3;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--content": content = Path.GetFullPath(args[i + 1]); break;
        case "--cache": cache = Path.GetFullPath(args[i + 1]); break;
        case "--runs": runs = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"Unknown flag '{args[i]}'. Usage: [--content DIR] [--cache DIR] [--runs N]");
            return 2;
    }
}
if (!File.Exists(Path.Combine(content, "packages.json")))
{
    Console.Error.WriteLine($"No content folder at {content}: run from the repository or pass --content DIR.");
    return 2;
}

var output = Path.Combine(Path.GetTempPath(), "garnish-content-bench");
var builder = new ContentBuilder(_ => { });
var options = new BuildOptions(content, output, cache);

// The first build fills the package cache when it is cold; it is not counted.
builder.Build(options with { Force = true });
var full = Measure(runs, () => builder.Build(options with { Force = true }));
var unchanged = Measure(Math.Max(runs, 10), () => builder.Build(options));

var bundleFolder = Path.Combine(output, BundleNames.Folder);
var catalogs = 0;
long bytes = 0;
var boot = Measure(Math.Max(runs, 20), () =>
{
    catalogs = 0;
    bytes = 0;
    foreach (var name in BundleNames.All)
    {
        using var bundle = ContentBundle.Open(Path.Combine(bundleFolder, name));
        foreach (var entry in bundle.Entries.Where(e => e.Kind == BundleEntryKind.Catalog))
        {
            bytes += bundle.LoadText(entry.Name, entry.Kind)!.Length;
            catalogs++;
        }
    }
});

Console.WriteLine($"{"case",-44} {"median",10} {"min",10} {"max",10}");
Report($"full build, warm package cache ({runs} runs)", full);
Report("build with nothing changed", unchanged);
Report($"open 8 bundles + load {catalogs} catalogs ({bytes / 1024} KiB)", boot);
return 0;

static double[] Measure(int count, Action action)
{
    var times = new double[count];
    for (var i = 0; i < count; i++)
    {
        var clock = Stopwatch.StartNew();
        action();
        times[i] = clock.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    return times;
}

static void Report(string name, double[] times) =>
    Console.WriteLine($"{name,-44} {times[times.Length / 2],8:0.0}ms {times[0],8:0.0}ms {times[^1],8:0.0}ms");
