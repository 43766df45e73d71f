/*
 * Checks how AppVersion turns a build text and the server's list of ranges into an
 * AppVersionCheck. A case puts its ranges into the server double, points the world's
 * BackendEndpoints at it, and runs the check as a routine while frames are stepped until the
 * callback delivers.
 */
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Navigation;

namespace Garnish.Client.Tests.Boot;

[Collection(ManagerRegistryCollection.Name)]
public sealed class AppVersionTests : IDisposable
{
    private const string TwoRanges = """[{"version":"1.4","buildMin":50,"buildMax":56},{"version":"1.5","buildMin":57,"buildMax":60}]""";
    private const string FirstRange = """[{"version":"1.4","buildMin":50,"buildMax":56}]""";

    private readonly VersionServerDouble _server = new();
    private readonly NavWorld _nav = new();

    public void Dispose()
    {
        _nav.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// 57 lies in 57 to 60 of the second range but outside 50 to 56; "build-57" is no number,
    /// counts as 0, and so matches 0 to 0 alone.
    /// </summary>
    [Theory]
    [InlineData("57", TwoRanges, AppVersionCheck.Match)]
    [InlineData("57", FirstRange, AppVersionCheck.Mismatch)]
    [InlineData("build-57", """[{"buildMin":0,"buildMax":0}]""", AppVersionCheck.Match)]
    [InlineData("build-57", TwoRanges, AppVersionCheck.Mismatch)]
    public void The_build_number_is_matched_against_every_range_and_a_text_counts_as_zero(string build, string ranges, AppVersionCheck expected)
    {
        _server.Body = ranges;
        _nav.Run(() => _nav.World.SetService(new BackendEndpoints(_server.ServerUrl)));
        // Null means the callback has not run yet, which no enum value could say.
        AppVersionCheck? result = null;

        _nav.Run(() => _nav.World.Routines.Start(new AppVersion(build).CheckAppStatusCR(status => result = status)));
        _nav.Game.WaitUntil(() => result is not null, 600, "the check");

        Assert.Equal(expected, result);
    }
}
