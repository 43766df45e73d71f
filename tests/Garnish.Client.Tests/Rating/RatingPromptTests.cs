/*
 * Checks when the rating prompt opens and what each answer does to later prompts. Start builds the
 * game with a manual clock and a chosen first day, then adds a RatingMono with small thresholds;
 * Moments reports good events and answers each prompt with later. Outcomes are read from the
 * loaded popup scene, the stored preferences and the recorded store links. The shell must exist
 * before Prefs or PromptOpen is used, so every test creates it first.
 */
using Garnish.Client.Core;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Shell;
using Garnish.Client.UI.Rating;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Rating;

[Collection(ManagerRegistryCollection.Name)]
public sealed class RatingPromptTests : IDisposable
{
    private readonly VersionServerDouble _server = new();
    private readonly ManualClock _clock = new();
    /// <summary>
    /// Set by Start or by the test itself; xUnit makes a new instance of the class for each test,
    /// so nothing carries over.
    /// </summary>
    private ShellGame _shell = null!;
    private RatingMono _rating = null!;

    public void Dispose()
    {
        // The game goes before the server it was built on.
        _shell.Dispose();
        _server.Dispose();
    }

    // The game on its challenge list with a rating manager set up as given; the first start was daysAgo days ago.
    private void Start(int firstNumEvents, int minimumDays, int nextNumEvents = 4, int? daysAgo = null)
    {
        // The order counts: the clock and the first day must be in place before the RatingMono is
        // added, because it takes its first day from the preferences.
        _shell = new ShellGame(_server);
        _shell.World.SetService<TimeProvider>(_clock);
        // Null leaves the key unset, which makes today the first day. With 1, yesterday's date at
        // midnight is stored, in the round-trip format.
        if (daysAgo is { } days)
            Prefs.SetString(RatingMono.keyDayStart, _clock.Now.LocalDateTime.Date.AddDays(-days).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        _shell.FinishStartUp();
        using (_shell.World.MakeCurrent())
        {
            _rating = new GameObject(nameof(RatingMono)).AddComponent<RatingMono>();
            _rating.urlAndroid = "https://garnish.game/download";
            _rating.firstNumEvents = firstNumEvents;
            _rating.minimumDays = minimumDays;
            _rating.nextNumEvents = nextNumEvents;
        }
        _shell.Game.Step();
    }

    private Preferences Prefs => _shell.Game.Runtime.Preferences;

    private bool PromptOpen => _shell.IsLoaded(ScenesList.RatingPopup);

    // Good moments one after another, each given a second to bring the prompt; how many prompts opened.
    private int Moments(int count)
    {
        var opened = 0;
        for (var i = 0; i < count; i++)
        {
            using (_shell.World.MakeCurrent())
                RatingMono.ReportPositiveEvent();
            _shell.Seconds(1);
            if (!PromptOpen) continue;
            opened++;
            // Later is the one answer that keeps the asking alive, so the loop can go on to count
            // further prompts.
            _shell.Game.Tap("RateLaterButton");
            _shell.Game.WaitUntil(() => !PromptOpen, 120, "the prompt to close");
        }
        return opened;
    }

    [Fact]
    public void Two_good_moments_from_the_second_day_on_bring_the_prompt_once()
    {
        // The next prompt needs the default four moments, so the three reported at the end are one
        // too few.
        Start(firstNumEvents: 2, minimumDays: 1, daysAgo: 1);
        Assert.Equal(0, Moments(1));
        Assert.Equal(1, Moments(1));
        Assert.Equal(0, Moments(3));
        // Five moments were reported but three are stored: the count starts again from zero when a
        // prompt opens.
        Assert.Equal((1, 3), (Prefs.GetInt(RatingMono.keyNumPrompts), Prefs.GetInt(RatingMono.keyPositiveEvents)));
    }

    [Fact]
    public void Three_moments_on_the_first_day_wait_for_the_minimum_days_and_the_next_moment_after_them_asks()
    {
        Start(firstNumEvents: 3, minimumDays: 2);
        Assert.Equal(0, Moments(3));
        // The three earlier moments still count, so one more is enough once two days have passed.
        _clock.Now = _clock.Now.AddDays(2);
        Assert.Equal(1, Moments(1));
    }

    [Fact]
    public void After_the_sixth_prompt_the_game_never_asks_again()
    {
        // With both thresholds at 1 and no minimum days, every moment is due a prompt; only the
        // limit of six stops the last four.
        Start(firstNumEvents: 1, minimumDays: 0, nextNumEvents: 1);
        Assert.Equal(6, Moments(10));
        Assert.Equal(1, Prefs.GetInt(RatingMono.keyRatingDone));
    }

    [Theory]
    [InlineData("RateNowButton", true, true)]
    [InlineData("RateNeverButton", true, false)]
    [InlineData("RateLaterButton", false, false)]
    public void Rating_now_or_never_ends_the_asking_and_rating_now_opens_the_store_page(string answer, bool done, bool storeOpened)
    {
        Start(firstNumEvents: 1, minimumDays: 0, nextNumEvents: 1);
        // Reported directly, because Moments would answer the prompt with later.
        using (_shell.World.MakeCurrent())
            RatingMono.ReportPositiveEvent();
        _shell.Game.WaitUntil(() => PromptOpen && _shell.Game.Find(answer) is not null, 120, "the prompt");
        _shell.Seconds(0.6f);
        _shell.Game.Tap(answer);
        _shell.Game.WaitUntil(() => !PromptOpen, 120, "the prompt to close");

        Assert.Equal(done, _rating.isRatingDone);
        // After later, one moment is enough for a new prompt; after now or never, none comes.
        Assert.Equal(done ? 0 : 1, Moments(1));
        var opener = _shell.World.GetService<UrlOpener>()!;
        Assert.Equal(storeOpened ? ["https://garnish.game/download"] : [], opener.Opened);
    }

    [Fact]
    public void The_prompt_waits_while_the_player_is_away_from_the_challenge_list()
    {
        Start(firstNumEvents: 1, minimumDays: 0);
        _shell.Scenes.OpenScene(ScenesList.ShopScene, true, false, false);
        _shell.Game.Step(2);
        using (_shell.World.MakeCurrent())
            RatingMono.ReportPositiveEvent();
        _shell.Seconds(2);
        Assert.False(PromptOpen);

        _shell.Scenes.OpenScene(ScenesList.ChallengeScene, true, false, false);
        // No second moment is reported: the one from the shop is kept and brings the prompt on
        // return.
        _shell.Game.WaitUntil(() => PromptOpen, 120, "the prompt on the challenge list");
    }

    [Fact]
    public void An_unreadable_first_day_counts_from_today()
    {
        // Start is not used, since it can only store a readable date. Without the manual clock,
        // today is the system's date.
        _shell = new ShellGame(_server);
        Prefs.SetString(RatingMono.keyDayStart, "yesterday-ish");
        using (_shell.World.MakeCurrent())
            _rating = new GameObject(nameof(RatingMono)).AddComponent<RatingMono>();
        _shell.Game.Step();
        Assert.Equal(DateTime.Now.Date, _rating.dayStart);
        // The unreadable text must also be replaced in the preferences, so that later starts count
        // from the same day.
        Assert.True(DateTime.TryParseExact(Prefs.GetString(RatingMono.keyDayStart), "o", null, System.Globalization.DateTimeStyles.RoundtripKind, out _));
    }
}
