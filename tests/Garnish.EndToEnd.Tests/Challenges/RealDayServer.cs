using System.Net.Http.Json;
using System.Text.Json;
using Garnish.Server;
using Garnish.Server.Settings;

namespace Garnish.EndToEnd.Tests.Challenges;

/// <summary>
/// The game's backend run beside the game with schedules in real days and a weekly menu of seven pressure
/// tests. The built-in server counts a day as a minute, so which runs are open would change while a path is
/// played; here a run stays open for days and every day of the week has a pressure test in the menu, so the
/// path does not depend on the minute it starts in.
/// </summary>
internal sealed class RealDayServer : IAsyncDisposable
{
    /// <summary>Seven pressure tests of the catalog, one for each day of the week.</summary>
    public static readonly string[] WeeklyDays =
        ["pt_picnic_panic", "pt_steakhouse_showdown", "pt_brunch_bunch", "pt_seafood_splash", "pt_veggie_victory", "pt_holiday_feast", "pt_grill_masters"];

    public const string WeeklyTitle = "WEEKLY_WorldTour";

    // Runs and weekly days turn at midnight UTC; a path started this close before it waits for the new day.
    private static readonly TimeSpan MidnightMargin = TimeSpan.FromMinutes(10);

    private readonly GarnishServerHost _host;

    private RealDayServer(GarnishServerHost host) => _host = host;

    public string BaseUrl => _host.BaseUrl;

    /// <param name="weeklyDays">The weekly menu's challenge for each day of the week; <see cref="WeeklyDays"/> when none are given.</param>
    /// <param name="port">A fixed loopback port, so that a server stopped and started again on the same folder is found where it was; 0 for any.</param>
    public static async Task<RealDayServer> StartAsync(string folder, string catalogPath, string[]? weeklyDays = null, int port = 0)
    {
        var untilMidnight = DateTime.UtcNow.Date.AddDays(1) - DateTime.UtcNow;
        if (untilMidnight < MidnightMargin)
            await Task.Delay(untilMidnight + TimeSpan.FromSeconds(5));
        var host = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = folder,
            CatalogPath = catalogPath,
            Port = port,
            FastMode = false,
            Configure = settings => settings.WeeklyMenus = [new WeeklyMenuSetting { Title = WeeklyTitle, Challenges = [.. weeklyDays ?? WeeklyDays] }],
        });
        return new RealDayServer(host);
    }

    /// <summary>The runs open for entry now, as the game asks for them.</summary>
    public async Task<List<OpenRun>> OpenRunsAsync()
    {
        using var http = new HttpClient();
        var reply = await http.GetFromJsonAsync<JsonElement>(BaseUrl + "/fn/getChallengesForSubmission");
        return reply.GetProperty("result").EnumerateArray()
            .Select(run => new OpenRun(Text(run, "id"), Text(run, "challengeId"), DateTimeOffset.Parse(Text(run, "startVote")), Text(run, "weeklyId")))
            .ToList();
    }

    private static string Text(JsonElement run, string name) =>
        run.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}

/// <summary>One run open for entry: its schedule id, challenge, end of entries and, for a weekly day, the menu's id.</summary>
internal sealed record OpenRun(string Id, string ChallengeId, DateTimeOffset EntriesEnd, string WeeklyId);
