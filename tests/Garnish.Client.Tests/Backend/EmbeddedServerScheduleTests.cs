/*
 * Starts the built-in server through EmbeddedServer.Start and checks how long its challenge runs
 * last, by default and with fast days. Each case polls the submission endpoint until runs are
 * listed, then compares the time from start to startVote with a limit. The host is stopped before
 * xUnit calls Dispose, which deletes the folder given to it for data.
 */
using System.Globalization;
using System.Text.Json;
using Garnish.Client.Backend;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Backend;

/// <summary>The server the game starts inside itself, started the way the game starts it, with the built content.</summary>
public sealed class EmbeddedServerScheduleTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("garnish-embedded-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Runs_last_real_days_unless_fast_days_are_asked_for(bool fastDays)
    {
        var paths = new AppPaths(Path.Combine(_root, "data"), BuiltContent.Folder, Path.Combine(_root, "pictures"));
        // The plain case leaves the argument out, so the default of EmbeddedServer.Start itself is
        // under test.
        var host = (fastDays ? EmbeddedServer.Start(paths, fastDays: true) : EmbeddedServer.Start(paths))
                   ?? throw new InvalidOperationException("the built-in server did not start");
        try
        {
            using var http = new HttpClient();
            var runs = new List<JsonElement>();
            // Up to 100 tries with 100 ms between them give the server about ten seconds to list
            // its runs.
            for (var attempt = 0; attempt < 100 && runs.Count == 0; attempt++)
            {
                using var reply = JsonDocument.Parse(await http.GetStringAsync(host.BaseUrl + "/fn/getChallengesForSubmission"));
                // Cloning is needed because the elements outlive the JsonDocument, which is
                // disposed at the end of each pass.
                runs = reply.RootElement.GetProperty("result").EnumerateArray().Select(run => run.Clone()).ToList();
                if (runs.Count == 0)
                    await Task.Delay(100);
            }
            Assert.NotEmpty(runs);
            var periods = runs.Select(run => Time(run, "startVote") - Time(run, "start")).ToList();
            if (fastDays)
                Assert.All(periods, period => Assert.True(period < TimeSpan.FromHours(1), $"a fast run lasts {period}"));
            else
                Assert.All(periods, period => Assert.True(period >= TimeSpan.FromDays(1), $"a run lasts only {period}"));
        }
        finally
        {
            await host.StopAsync();
        }
    }

    private static DateTimeOffset Time(JsonElement run, string name) =>
        DateTimeOffset.Parse(run.GetProperty(name).GetString()!, CultureInfo.InvariantCulture);
}
