/*
 * Follows the analytics keys from environment variables through AnalyticsKeys into the services,
 * and checks that the service logs identify a key by its fingerprint without containing the key.
 * One test sets the variables, runs a game past the service start and reads the logs back; the
 * other covers variables that are not set. Environment variables belong to the whole process, so
 * the first test must clear them for the second to hold.
 */
using Garnish.Client.Analytics;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Analytics;

[Collection(ManagerRegistryCollection.Name)]
public sealed class AnalyticsKeysTests
{
    [Fact]
    public void Keys_from_the_environment_reach_the_services_and_their_logs_show_only_fingerprints()
    {
        var keys = new Dictionary<string, string>
        {
            [AnalyticsKeys.InstallAttributionVariable] = "install-key-0123456789",
            [AnalyticsKeys.RevenueAttributionVariable] = "revenue-token-abc",
            [AnalyticsKeys.PurchaseEventVariable] = "p4ch9x",
            [AnalyticsKeys.SessionAnalyticsVariable] = "session-key-xyz",
        };
        // The added spaces test trimming: the checks below compare with the bare values and their
        // fingerprints.
        foreach (var (name, value) in keys)
            Environment.SetEnvironmentVariable(name, " " + value + " ");
        try
        {
            var read = AnalyticsKeys.FromEnvironment();
            using var game = new AnalyticsWorld(root =>
            {
                var install = root.AddComponent<AppsflyerInit>();
                root.AddComponent<RevenueAttributionService>();
                root.AddComponent<RevenueAttributionService>();
                var revenue = root.AddComponent<AdjustAnalyticsProvider>();
                read.ApplyTo(install, revenue, new FlurryMono());
            });
            // Runs half a second past the start delay, so the start call is in the log before it
            // is looked for.
            game.FramesFor(AdjustAnalyticsProvider.StartDelaySeconds + 0.5f);

            var init = Assert.Single(game.Calls(AnalyticsServiceLog.InstallAttribution, "init"));
            Assert.Equal(AnalyticsServiceLog.Fingerprint(keys[AnalyticsKeys.InstallAttributionVariable]), (string?)init["devKey"]);
            var starts = game.Calls(AnalyticsServiceLog.RevenueAttribution, "start");
            // Needed because Assert.All passes on an empty list.
            Assert.NotEmpty(starts);
            Assert.All(starts, line => Assert.Equal(AnalyticsServiceLog.Fingerprint(keys[AnalyticsKeys.RevenueAttributionVariable]), (string?)line["appToken"]));
            Assert.Equal("p4ch9x", read.PurchaseEventToken);
            Assert.Equal("session-key-xyz", read.SessionAnalyticsKey);
            var folder = "";
            game.Run(() => folder = Path.GetDirectoryName(AnalyticsServiceLog.For(AnalyticsServiceLog.InstallAttribution).FilePath)!);
            // Reads each file in the log folder, so a key written to another service's log there
            // is found too.
            var written = string.Join("\n", Directory.EnumerateFiles(folder).Select(File.ReadAllText));
            Assert.DoesNotContain("install-key-0123456789", written);
            Assert.DoesNotContain("revenue-token-abc", written);
        }
        finally
        {
            // Setting null deletes the variable; in the finally block this happens even when an
            // assertion fails.
            foreach (var name in keys.Keys)
                Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Fact]
    public void Unset_keys_stay_empty_and_are_logged_as_unset()
    {
        // Holds only while the variables are also unset in the environment the tests are started
        // from.
        var read = AnalyticsKeys.FromEnvironment();
        Assert.Equal(new AnalyticsKeys("", "", "", ""), read);
        Assert.Equal("unset", AnalyticsServiceLog.Fingerprint(read.InstallAttributionKey));
    }
}
