using Garnish.Client.Challenges;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Submission;

/// <summary>Where the photographs are written in the data folder.</summary>
public static class SnapshotPaths
{
    public const string Folder = "Snapshots";
    public const string Extension = ".jpg";

    /// <summary>JPEG quality of the plate and profile photographs.</summary>
    public const int Quality = 75;

    /// <summary>The snapshot folder of <paramref name="world"/>'s data folder.</summary>
    public static string SnapshotFolder(World world) => Path.Combine(world.RequireService<AppPaths>().DataFolder, Folder);

    /// <summary>The plate photograph of the loaded challenge; "" while the challenge manager is shutting down.</summary>
    public static string ImageFilename(World world) =>
        ChallengeMono.IsBeingDestroyed() || ChallengeMono.Manager?.LoadedChallenge is not { } challenge
            ? ""
            : Path.Combine(SnapshotFolder(world), challenge.ID + Extension);
}
