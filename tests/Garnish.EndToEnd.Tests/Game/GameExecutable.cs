/*
 * Locates the built game by climbing from the test assembly to the folder that holds Garnish.sln,
 * and prepares the dotnet command that runs it, ready for a caller to adjust and start.
 */
using System.Diagnostics;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>Starts the built game (src/Garnish.Client's own output, where its Content/ folder is) as a child process.</summary>
internal static class GameExecutable
{
    public static string Path
    {
        get
        {
            // This assembly sits in tests/Garnish.EndToEnd.Tests/bin/<Configuration>/net10.0/.
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
            // The folder above net10.0 names the build configuration, so tests in
            // bin/Debug/net10.0 start the Debug game.
            var configuration = baseDir.Parent!.Name;
            for (var dir = baseDir; dir is not null; dir = dir.Parent)
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Garnish.sln")))
                    return System.IO.Path.Combine(dir.FullName, "src", "Garnish.Client", "bin", configuration, "net10.0", "Garnish.dll");
            throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        // A caller may replace this working folder before starting.
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = System.IO.Path.GetDirectoryName(Path)! };
        info.ArgumentList.Add(Path);
        // Separate entries keep a path with spaces as one argument.
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
