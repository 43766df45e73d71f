/*
 * Checks how AppPaths derives its data, pictures and content folders from environment variables
 * and a base folder, and how it joins relative names to them. The Linux cases pass in a lookup
 * function, so the machine's real variables play no part.
 */
using Garnish.Engine.Services;

namespace Garnish.Engine.Tests.Services;

public class AppPathsTests
{
    // The project's machines run Linux; these are the XDG rules.
    public static TheoryData<string?, string?, string, string> LinuxCases => new()
    {
        { null, null, "/home/ann/.local/share/Garnish", "/home/ann/Pictures/Garnish" },
        { "/data/xdg", "/media/pics", "/data/xdg/Garnish", "/media/pics/Garnish" },
        { "", "   ", "/home/ann/.local/share/Garnish", "/home/ann/Pictures/Garnish" },
        // Relative XDG values are ignored, as the XDG rules say.
        { "relative/data", "pics", "/home/ann/.local/share/Garnish", "/home/ann/Pictures/Garnish" },
    };

    [Theory]
    [MemberData(nameof(LinuxCases))]
    public void Linux_folders_follow_the_xdg_variables(string? dataHome, string? pictures, string expectedData, string expectedPictures)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = dataHome, ["XDG_PICTURES_DIR"] = pictures };

        // The base folder ends in a slash, yet the content folder expected below has no doubled
        // one.
        var paths = AppPaths.FromEnvironment(name => environment.GetValueOrDefault(name), "/opt/garnish/");

        Assert.Equal(expectedData, paths.DataFolder);
        Assert.Equal(expectedPictures, paths.PicturesFolder);
        Assert.Equal("/opt/garnish/Content", paths.ContentFolder);
    }

    [Fact]
    public void Every_folder_can_be_overridden_and_paths_are_joined_inside_it()
    {
        var paths = AppPaths.FromEnvironment() with { DataFolder = "/tmp/run-data" };

        Assert.Equal("/tmp/run-data", paths.DataFolder);
        // The leading slash must be dropped before joining: Path.Combine discards the first part
        // when the second is rooted, which would give /Snapshots/c1.jpg.
        Assert.Equal(Path.Combine("/tmp/run-data", "Snapshots", "c1.jpg"), paths.InData("/Snapshots/c1.jpg"));
        Assert.Equal(Path.Combine(paths.ContentFolder, "AssetBundles", "core_assets.ab"), paths.InContent("/AssetBundles/core_assets.ab"));
    }
}
