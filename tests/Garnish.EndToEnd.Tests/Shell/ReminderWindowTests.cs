using System.Globalization;
using Garnish.EndToEnd.Tests.Game;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Shell;

/// <summary>
/// Reminders through a real notification daemon: the game runs with its clock moved to shortly before noon UTC
/// (the unfinished-challenge warning fires twelve hours before midnight UTC), on a session bus and display of
/// the test's own with dunst serving notifications, and loses the focus once the list is up.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class ReminderWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-reminders-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "reminders");

    [DesktopFact]
    public void A_game_in_the_background_with_a_challenge_ending_today_shows_the_unfinished_challenge_warning_through_the_desktop()
    {
        using var bus = SessionBus.Start();
        using var daemonDisplay = VirtualDisplay.TryStart()!;
        using var daemon = NotificationDaemon.Start(bus, daemonDisplay.Name);
        using var player = new ReturningPlayer(_folder, _shots);
        var script = Path.Combine(_folder, "reminders.script");
        File.WriteAllText(script, ReturningPlayer.ClaimDailyReward + "\nlog Title\nwait 90s\nquit\n");
        var info = GameExecutable.StartInfo("--script", script, "--data-dir", player.Data);
        info.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        if (player.Sink is not null) info.Environment["PULSE_SINK"] = player.Sink.Name;
        info.Environment["TZ"] = "UTC";
        info.Environment["LD_PRELOAD"] = DesktopTools.FakeTimeLibrary;
        info.Environment["FAKETIME_DONT_FAKE_MONOTONIC"] = "1";
        info.Environment["FAKETIME"] = "@" + DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " 11:59:00";
        var log = Path.Combine(player.Data, "Garnish.log");

        using var game = RunningGame.Start(info);
        if (!game.WaitForLog(log, "Automation: 'Title' shows", Limit))
            Assert.Fail("the list never came up:\n" + game.WaitForExit(TimeSpan.Zero));
        game.Unfocus();
        if (!game.WaitForLog(log, "LocalNotifDesktop: shown", Limit))
            Assert.Fail("no notification was shown:\n" + game.WaitForExit(TimeSpan.Zero) + "\n--- log\n" + player.LogText);
        var history = daemon.CloseAllAndReadHistory();
        game.Focus();
        var result = game.WaitForExit(Limit);
        Assert.True(result.ExitCode == 0, result.ToString());

        var terms = Challenges.RepoContent.EnglishTerms();
        var shown = Assert.Single(history);
        Assert.Equal(("Garnish", terms["Notifications/Challenge_Unfinished_Title"], terms["Notifications/Challenge_Unfinished_Text"], "x-garnish.challenge"), shown);
        // Back in front: what was still waiting (the reminders of the coming days) is cancelled.
        var text = player.LogText;
        Assert.Contains("LocalNotifDesktop.Schedule: " + terms["Notifications/Reminder_Day1_Title"], text);
        // The test's bus runs no systemd for the user: nothing takes the reminders over after quit, and the log says so.
        Assert.Contains("reminders after quit are off", text);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
