/*
 * Turns the command line into one content build or check and reports the outcome as an exit code:
 * 0 for success, 1 when a check finds problems or a build or check throws one of the caught
 * exceptions, 2 when the arguments or folders can't be used. Main reads the flags first, then
 * settles the content and cache folders, and only then hands a BuildOptions to ContentBuilder.
 * Failures it handles leave through Fail, except a check's list of problems.
 */
using Garnish.Content.Authoring;
using Garnish.Content.Build;
using Garnish.Content.Packages;

namespace Garnish.Content;

/// <summary>
/// The content builder's command line: "build --out DIR" makes the bundles, "check" reports what a build
/// would refuse or warn about. Both take "--content DIR" and "--cache DIR"; build also takes "--force".
/// </summary>
public static class Program
{
    private const string Usage = "usage: Garnish.Content build --out DIR [--content DIR] [--cache DIR] [--force]\n" +
                                 "       Garnish.Content check [--content DIR] [--cache DIR]";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("build" or "check"))
            return Fail(Usage, 2);
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var force = false;
        for (var i = 1; i < args.Length; i++)
        {
            // The length test applies to all three names, so a flag left last without its value is
            // refused as unknown. A repeated flag keeps its last value.
            if (args[i] == "--force")
                force = true;
            else if (args[i] is "--out" or "--content" or "--cache" && i + 1 < args.Length)
                options[args[i]] = args[++i];
            else
                return Fail($"unknown argument '{args[i]}'\n{Usage}", 2);
        }
        var content = options.GetValueOrDefault("--content") ?? FindContentFolder();
        if (content is null)
            return Fail("no content folder found: run from the repository or pass --content DIR", 2);
        // The flag beats the environment variable, which beats a folder beside the content:
        // /repo/content gives /repo/.cache/packages.
        var cache = options.GetValueOrDefault("--cache")
                    ?? Environment.GetEnvironmentVariable("GARNISH_PACKAGE_CACHE")
                    ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, ".cache", "packages");
        try
        {
            if (args[0] == "check")
            {
                var problems = ContentBuilder.Check(new BuildOptions(content, "", cache));
                foreach (var problem in problems)
                    Console.Error.WriteLine("error: " + problem);
                Console.WriteLine(problems.Count == 0 ? "Content check passed." : $"Content check found {problems.Count} problems.");
                return problems.Count == 0 ? 0 : 1;
            }
            // Tested only here because check needs no output folder.
            if (!options.TryGetValue("--out", out var output))
                return Fail($"build needs --out DIR\n{Usage}", 2);
            new ContentBuilder(Console.WriteLine).Build(new BuildOptions(content, output, cache, force));
            return 0;
        }
        catch (Exception error) when (error is ContentException or PackageException or TimeoutException)
        {
            // Other exception types are not caught and end the process unhandled.
            return Fail(error.Message, 1);
        }
    }

    private static int Fail(string message, int code)
    {
        // Usage spans two lines, and each gets its own prefix.
        foreach (var line in message.Split('\n'))
            Console.Error.WriteLine("error: " + line);
        return code;
    }

    /// <summary>The nearest "content" folder holding packages.json, from the working directory up.</summary>
    private static string? FindContentFolder()
    {
        // A content folder without packages.json is passed over; Parent is null at the root, which
        // ends the walk.
        for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "packages.json")))
                return candidate;
        }
        return null;
    }
}
