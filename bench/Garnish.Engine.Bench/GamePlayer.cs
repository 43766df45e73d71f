using Garnish.Client.Storage;

namespace Garnish.Engine.Bench;

/// <summary>
/// Data folders for the real game: a new player's is empty; a returning player's is what a first session
/// against the built-in server left behind (account, cloud record, saves) of a player past the tutorial.
/// Each run gets a copy of its own, so every run starts from the same player.
/// </summary>
public static class GamePlayer
{
    // The stage the tutorial manager saves once the main tutorial is done.
    private const int TutorialDone = 4;

    private static string? _returning;

    /// <summary>A fresh copy of the player's data folder; delete it after the run.</summary>
    public static string DataFolder(bool returning)
    {
        var folder = Directory.CreateTempSubdirectory("garnish-bench-game-").FullName;
        if (returning)
            CopyFolder(_returning ??= FirstSession(), folder);
        return folder;
    }

    // The first session is played by this checkout's build, so candidate and baseline meet the same player.
    private static string FirstSession()
    {
        var folder = Directory.CreateTempSubdirectory("garnish-bench-returning-").FullName;
        new DataStorage(folder).SaveFile(TutorialDone, SaveNames.Tutorial);
        var run = GameProcess.Run(GameProcess.OwnBuild, folder, ["--frames", "600"], stopAt: null);
        if (run.ExitCode != 0)
            throw new InvalidOperationException($"The first session of the returning player exited with {run.ExitCode}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
