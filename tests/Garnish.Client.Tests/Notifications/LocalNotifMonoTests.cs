/*
 * Tests when LocalNotifMono schedules reminders and when it cancels them. Start builds the manager
 * with a hand-set clock, a recording platform and one three-day reminder; pausing the host or
 * quitting the world then makes it schedule, and coming back makes it cancel. The assertions read
 * the recorded titles and times. The last test feeds the manager's endingToday count from the
 * challenge list instead of raising it directly.
 */
using Garnish.Client.Notifications;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Client.UI;
using Garnish.Client.UI.Settings;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Notifications;

[Collection(ManagerRegistryCollection.Name)]
public sealed class LocalNotifMonoTests : IDisposable
{
    private readonly HeadlessGame _game = new(BuiltContent.Folder);
    private readonly ManualClock _clock = new();
    private readonly RecordingNotifPlatform _platform = new();
    private LocalNotifMono _notifications = null!;

    /// <summary>
    /// Must run first in each test, as it fills _notifications. The clock, the preference and the
    /// time service are set before the component exists, so it can't start with other values.
    /// </summary>
    private void Start(DateTimeOffset now, int endingToday = 0, int notif = 1)
    {
        _clock.Now = now;
        _game.Runtime.Preferences.SetInt(SettingsController.NotifPreference, notif);
        using (_game.World.MakeCurrent())
        {
            _game.World.SetService<TimeProvider>(_clock);
            // Loads the texts behind the loc keys; the tests compare the resolved titles, not the
            // keys.
            GameTerms.Load(_game.Runtime.Localisation, _game.Runtime.Assets);
            _notifications = new GameObject(nameof(LocalNotifMono)).AddComponent<LocalNotifMono>();
            // Set before the first frame, so the recorder also hears the resume and cancel that
            // the manager sends on starting.
            _notifications.platform = _platform;
            _notifications.locChallengeTitle = "Notifications/Challenge_New_Title";
            _notifications.locUnfinishedTitle = "Notifications/Challenge_Unfinished_Title";
            _notifications.reminders.Add(new ReminderInfo { locTitle = "Notifications/Reminder_Day3_Title", type = LocalNotifType.Judging, daysAfter = 3 });
        }
        _game.Step();
        for (var i = 0; i < endingToday; i++) _notifications.EndingTodayInc();
    }

    /// <summary>
    /// The flag alone does nothing until a frame is stepped, which is when the change is noticed.
    /// </summary>
    private void Pause(bool paused = true)
    {
        _game.Host.IsPaused = paused;
        _game.Step();
    }

    /// <summary>
    /// The notice comes five minutes after the next midnight: a pause at 00:01 on 1 May gives 00:05
    /// on 2 May, not four minutes later. The warning is that midnight less twelve hours, 12:00 on 1
    /// May. It is left out when no challenge ends today, and also when noon has passed, as at
    /// 13:00.
    /// </summary>
    public static TheoryData<string, int, string, string?> Times => new()
    {
        // paused at (UTC), challenges ending today, the new challenges notice, the unfinished warning
        { "2024-05-01T23:30:00Z", 0, "2024-05-02T00:05:00", null },
        { "2024-05-01T00:01:00Z", 0, "2024-05-02T00:05:00", null },
        { "2024-05-01T10:00:00Z", 1, "2024-05-02T00:05:00", "2024-05-01T12:00:00" },
        { "2024-05-01T13:00:00Z", 2, "2024-05-02T00:05:00", null },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void Pausing_schedules_the_new_challenges_after_the_next_midnight_and_the_unfinished_warning_twelve_hours_before_it(
        string pausedAt, int endingToday, string challengesAt, string? unfinishedAt)
    {
        Start(DateTimeOffset.Parse(pausedAt), endingToday);
        Pause();

        var challenges = Assert.Single(_platform.Scheduled, n => n.Title == "Fresh challenges are out!");
        Assert.Equal(DateTime.Parse(challengesAt), challenges.Time);
        Assert.Equal(LocalNotifType.Challenge, challenges.Type);
        // Collected into a list so that one comparison covers both cases, no warning and exactly
        // one at the expected time.
        var unfinished = _platform.Scheduled.Where(n => n.Title == "A challenge ends soon").Select(n => n.Time).ToList();
        Assert.Equal(unfinishedAt is null ? [] : [DateTime.Parse(unfinishedAt)], unfinished);
        var reminder = Assert.Single(_platform.Scheduled, n => n.Type == LocalNotifType.Judging);
        // The reminder counts its days from the moment of pausing, not from midnight.
        Assert.Equal(_clock.Now.UtcDateTime.AddDays(3), reminder.Time);
    }

    [Fact]
    public void With_notifications_off_nothing_is_scheduled_but_coming_back_still_reports_and_cancels()
    {
        // A challenge ends today here, so the preference alone is what keeps the warning away.
        Start(DateTimeOffset.Parse("2024-05-01T10:00:00Z"), endingToday: 1, notif: 0);
        Pause();
        Assert.Empty(_platform.Scheduled);

        Pause(false);
        // Once when the manager started, once on coming back.
        Assert.Equal((2, 2), (_platform.Resumes, _platform.Cancels));
    }

    [Fact]
    public void Quitting_schedules_every_reminder()
    {
        Start(DateTimeOffset.Parse("2024-05-01T10:00:00Z"), endingToday: 1);
        // Quits without pausing first, so quitting has to schedule by itself. The titles are
        // compared in order: reminders, new challenges, then the unfinished warning.
        _game.World.Quit();
        Assert.Equal(["Plates to judge!", "Fresh challenges are out!", "A challenge ends soon"], _platform.Scheduled.Select(n => n.Title));
    }

    /// <summary>
    /// The limit is 24 hours from the clock's time, with one row an hour inside it and one an hour
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(23, 1)]
    [InlineData(25, 0)]
    public void The_list_counts_a_challenge_whose_entries_close_within_a_day(int hoursLeft, int counted)
    {
        Start(DateTimeOffset.Parse("2024-05-01T10:00:00Z"));
        using (_game.World.MakeCurrent())
        {
            var list = new GameObject("List").AddComponent<Garnish.Client.Challenges.ChallengeSceneController>();
            list.activeChallenges = [new Garnish.Client.Backend.ChallengeSchedInfo { id = "run-1", challengeId = "mb_one", startVoteDT = _clock.Now.UtcDateTime.AddHours(hoursLeft) }];
            // The entry is found by challengeId, not by its id "run-1". The unlisted name on the
            // next line must leave the count unchanged.
            list.AddToLocalNotifIfEndingToday("mb_one");
            list.AddToLocalNotifIfEndingToday("not_listed");
        }
        Assert.Equal(counted, _notifications.endingToday);
    }

    public void Dispose() => _game.Dispose();
}
