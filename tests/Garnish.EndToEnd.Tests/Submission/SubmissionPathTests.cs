using System.Net.Http.Json;
using System.Text.Json;
using Garnish.Client.Backend;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Challenges;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Client.Scenes.Plating;
using Garnish.Engine.Capture;
using Garnish.Engine.Loop;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Services;

namespace Garnish.EndToEnd.Tests.Submission;

/// <summary>
/// From a finished plate to an entry on the server, in the real window against a server in real-day mode:
/// the player frames and zooms, toggles the grid, presses the shutter, places three stickers, drags one,
/// pinches and twists one and trashes one, takes the photograph, sees the
/// requirement rows, submits and sees the success display; then the server holds the entry once, its picture
/// is the framing window's photograph of the plate, and the wallet, pantry and weekly day changed by exactly
/// what the catalog says. The screenshots are kept under bin/.../screenshots/submission-path/ for review.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class SubmissionPathTests : IDisposable
{
    private const int MainTutorialDone = 4;
    private const string Burger = "pt_burger_blitz";
    private const int Seeded = 500;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(300);
    private static readonly string[] Used = ["plate_round_ivory", "burger_stack", "melty_cheese_wedge", "basil_flourish", "golden_fries", "pinch_of_salt", "silk_sauce_swoosh"];
    private static readonly Color32 Planks = Color32.FromHex("#BC8A55");

    // The script leaves a sticker around (340, 1050); this spot inside it is clear of the grid lines.
    private static readonly System.Numerics.Vector2 StickerSpot = new(320, 1010);

    // The ivory plate's rim, right of the framing window's centre, where no sticker goes.
    private const float RimFromCentre = 260;

    // Summed channel distance a JPEG at quality 75 keeps a flat patch within.
    private const int Tolerance = 45;

    // From the day's first visit through a finished burger, framed, zoomed, photographed, to the submission card.
    private static readonly string PlateFrameAndPhotograph = $$"""
        {{ScriptPieces.FirstVisitOfTheDay}}
        {{ScriptPieces.EnterTodaysPressureTest}}
        {{ScriptPieces.Place(30, ("StartingPin_0", "plate_round_ivory"), ("InitialPin_0_0", "burger_stack"), ("PlatingPin_0_0_0", "melty_cheese_wedge"),
            ("PlatingPin_0_0_1", "basil_flourish"), ("InitialPin_0_1", "golden_fries"), ("PlatingPin_0_1_0", "pinch_of_salt"), ("DecoPin_0", "silk_sauce_swoosh"))}}
        wait 10
        tap StepFrame
        wait 40
        wheel 540 900 3
        wait 20
        log ZoomText
        tap GridButton
        wait 20
        screenshot {framing}
        tap ShutterButton
        wait 30
        tap StickerButton
        wait 15
        tap StickerButton
        wait 15
        tap StickerButton
        wait 15
        drag 540 902 340 1050 12
        wait 15
        pinch 340 1050 460 1050 12
        wait 15
        pinch 340 1050 340 1210 12
        wait 15
        drag 540 902 144 506 12
        wait 15
        screenshot {stickers}
        tap UsePhotoButton
        waitfor SubmitPanel 300
        wait 30
        screenshot {requirements}
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-submission-path-").FullName;
    private readonly ScriptedRuns _runs;

    public SubmissionPathTests() => _runs = new ScriptedRuns(_folder, Path.Combine(AppContext.BaseDirectory, "screenshots", "submission-path"), RunLimit);

    [DisplayFact]
    public async Task A_framed_photographed_plate_is_submitted_once_with_its_picture_rewards_and_weekly_day()
    {
        await using var server = await RealDayServer.StartAsync(Path.Combine(_folder, "server"), RepoContent.ChallengeCatalogPath, Enumerable.Repeat(Burger, 7).ToArray());
        var today = Assert.Single(await server.OpenRunsAsync(), run => run.WeeklyId.Length > 0);
        var burger = RepoContent.Challenges()[Burger];

        var data = Player("player");
        var pantryBefore = RepoContent.StartingPantry().ToDictionary(line => line.ID, line => line.quantity);

        var (result, shots) = _runs.Play(data, "burger", server.BaseUrl, $$"""
            {{PlateFrameAndPhotograph}}
            tap SubmitButton
            waitfor SuccessDisplay 300
            wait 4s
            log UploadStatusText
            screenshot {success}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        Assert.NotEqual("100%", ScriptedRuns.Shown(log, "ZoomText").Text);
        Assert.Equal("Your plate is with the judges!", ScriptedRuns.Shown(log, "UploadStatusText").Text);

        // The entry is on the server once, under today's run, in the player's name.
        var userId = new Preferences(Path.Combine(data, Preferences.FileName)).GetString(FirebaseMono.PrefsUserIdKey);
        Assert.NotEmpty(userId);
        using var http = await ServerReads.SignedInClientAsync(server.BaseUrl);
        var entries = await http.GetFromJsonAsync<JsonElement>("db/challengeEntries/" + Uri.EscapeDataString(today.Id));
        var mine = entries.EnumerateObject().Where(e => e.Value.GetProperty("userId").GetString() == userId).ToList();
        var entry = Assert.Single(mine).Value;
        Assert.Equal((Burger, today.Id), (entry.GetProperty("challengeId").GetString(), entry.GetProperty("scheduleId").GetString()));

        // Its picture is the framing window's photograph: a JPEG of the framing guide's size on this window.
        var jpeg = await http.GetByteArrayAsync(entry.GetProperty("url").GetString());
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        var picture = Picture.Decode("entry", jpeg);
        var window = File.ReadAllBytes(Path.Combine(data, "Snapshots", Burger + ".jpg"));
        Assert.Equal(window, jpeg);
        var framing = Screenshot.Load(shots["framing"]);
        var decorated = Screenshot.Load(shots["stickers"]);
        var screen = new ScreenMapping();
        screen.Update(framing.Width, framing.Height);
        var guide = ScreenCapture.ToPixels(PlatingLayout.FramingRect, screen);
        Assert.Equal((guide.Width, guide.Height), (picture.Width, picture.Height));
        var corner = picture.GetPixel(8, picture.Height - 8);
        Assert.True(Distance(corner, Planks) < 60, $"no table at the photograph's corner ({corner})");

        // Where the plate's rim was, clear of stickers, the photograph shows what the framing window showed.
        var (rimPicture, rimScreen) = Spot(PlatingLayout.FramingRect.X + PlatingLayout.FramingRect.Width / 2 + RimFromCentre, PlatingLayout.FramingRect.Y + PlatingLayout.FramingRect.Height / 2, screen, guide);
        var rim = Patch(picture.GetPixel, rimPicture);
        Assert.True(Distance(rim, Planks) > 60, $"no plate where the plate was ({rim})");
        Assert.True(Distance(rim, Patch(framing.Pixel, rimScreen)) < Tolerance, $"the plate's rim reads {rim}, the framing window showed {Patch(framing.Pixel, rimScreen)}");

        // Where the dragged sticker was left, the photograph shows the sticker, not the plate or table under it.
        var (stickerPicture, stickerScreen) = Spot(StickerSpot.X, StickerSpot.Y, screen, guide);
        var sticker = Patch(picture.GetPixel, stickerPicture);
        Assert.True(Distance(sticker, Patch(decorated.Pixel, stickerScreen)) < Tolerance, $"the sticker's spot reads {sticker}, the editor showed {Patch(decorated.Pixel, stickerScreen)}");
        Assert.True(Distance(sticker, Patch(framing.Pixel, stickerScreen)) > 3 * Tolerance, $"no sticker over the table at its spot ({sticker})");

        // The wallet and pantry changed by exactly the entry cost, the rewards and the plate's items.
        var wallet = new DataStorage(data).LoadPlayerCurrency()!;
        var flows = WalletFlows.Read(data);
        Assert.Equal(Seeded + flows.Where(f => f.Currency == "gold").Sum(f => f.Direction == "Source" ? f.Amount : -f.Amount), wallet[CurrencyType.gold]);
        Assert.Contains(flows, f => f is { Direction: "Sink", Item: "ChallengeEntryCost" } && f.Currency == burger.Currency.ToString() && f.Amount == burger.Cost);
        var rewards = RepoContent.ParticipationRewards(Burger);
        Assert.Equal(rewards.Where(r => r.Currency != "exp").Order(), flows.Where(f => f.Item == "SubmitReward").Select(f => (f.Currency, f.Amount)).Order());
        // Experience is no resource flow; the seeded player had none.
        Assert.Equal(rewards.Where(r => r.Currency == "exp").Sum(r => r.Amount), wallet[CurrencyType.exp]);
        var pantry = new DataStorage(data).LoadPlayerInventory()!.ToDictionary(line => line.ID, line => line.quantity);
        foreach (var (id, before) in pantryBefore.Where(line => !line.Key.StartsWith("fx_", StringComparison.Ordinal)))
            Assert.Equal(Used.Contains(id) ? before - 1 : before, pantry.GetValueOrDefault(id));
        // Three stickers placed, one trashed: two effects used up with the plate.
        Assert.Equal(2, pantryBefore.Where(line => line.Key.StartsWith("fx_", StringComparison.Ordinal)).Sum(line => line.Value - pantry.GetValueOrDefault(line.Key)));
        // One day of the week-long menu, counted once.
        Assert.InRange(Assert.Single(new DataStorage(data).GetSavedProfile()!.completedWeekly), 0, 6);
        Assert.Empty(new DataStorage(data).LoadFile<List<PendingEntry>>(EntryOutbox.SaveName, true) ?? []);

        Assert.True(framing.Share(Planks, Screenshot.Whole, 32) > 0.2, "no table while framing");
        Assert.True(Screenshot.Load(shots["success"]).Share(Garnish.Client.UI.Kit.Palette.Paper, (120, 400, 960, 1500)) > 0.2, "no success card");
    }

    [DisplayFact]
    public async Task A_plate_submitted_while_the_server_is_down_shows_the_retry_and_arrives_once_the_server_is_back()
    {
        var serverFolder = Path.Combine(_folder, "server");
        var port = FreePort();
        var server = await RealDayServer.StartAsync(serverFolder, RepoContent.ChallengeCatalogPath, Enumerable.Repeat(Burger, 7).ToArray(), port);
        try
        {
            var today = Assert.Single(await server.OpenRunsAsync(), run => run.WeeklyId.Length > 0);
            var data = Player("offline");
            var log = Path.Combine(data, "Garnish.log");

            var (game, shots) = _runs.Start(data, "offline", server.BaseUrl, $$"""
                {{PlateFrameAndPhotograph}}
                log SubmitTitle
                wait 5s
                tap SubmitButton
                waitfor SuccessDisplay 300
                wait 3s
                log UploadStatusText
                screenshot {retrying}
                wait 40s
                log UploadStatusText
                screenshot {arrived}
                quit
                """);
            using (game)
            {
                Assert.True(game.WaitForLog(log, "Automation: 'SubmitTitle' shows", RunLimit), "the run never reached the submission card");
                await server.DisposeAsync();
                Assert.True(game.WaitForLog(log, "[EntryOutbox] Sending the entry of " + Burger + " failed", TimeSpan.FromSeconds(60)), "no failed attempt while the server was down");
                Assert.True(game.WaitForLog(log, "Automation: 'UploadStatusText' shows", TimeSpan.FromSeconds(60)), "the status was never read");
                server = await RealDayServer.StartAsync(serverFolder, RepoContent.ChallengeCatalogPath, Enumerable.Repeat(Burger, 7).ToArray(), port);
                var result = game.WaitForExit(RunLimit);
                Assert.True(result.ExitCode == 0, result.ToString());
            }

            var text = File.ReadAllText(log);
            var shown = System.Text.RegularExpressions.Regex.Matches(text, @"Automation: 'UploadStatusText' shows '([^']*)'").Select(m => m.Groups[1].Value).ToList();
            Assert.Equal(2, shown.Count);
            Assert.StartsWith("Sending failed, retrying in", shown[0]);
            Assert.Equal("Your plate is with the judges!", shown[1]);
            var userId = new Preferences(Path.Combine(data, Preferences.FileName)).GetString(FirebaseMono.PrefsUserIdKey);
            using var http = await ServerReads.SignedInClientAsync(server.BaseUrl);
            var entries = await http.GetFromJsonAsync<JsonElement>("db/challengeEntries/" + Uri.EscapeDataString(today.Id));
            Assert.Single(entries.EnumerateObject(), e => e.Value.GetProperty("userId").GetString() == userId);
            Assert.Empty(new DataStorage(data).LoadFile<List<PendingEntry>>(EntryOutbox.SaveName, true) ?? []);
            Assert.True(Screenshot.Load(shots["retrying"]).Share(Garnish.Client.UI.Kit.Palette.Paper, (120, 400, 960, 1500)) > 0.2, "no success card while retrying");
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [DisplayFact]
    public async Task A_returning_players_plate_fills_the_bar_to_a_level_up_and_the_road_then_claims_that_levels_rewards_once()
    {
        await using var server = await RealDayServer.StartAsync(Path.Combine(_folder, "server"), RepoContent.ChallengeCatalogPath, Enumerable.Repeat(Burger, 7).ToArray());
        // Short of level 2 by less than the burger's experience.
        var experience = LevelStart(2) - 20;
        Assert.True(RepoContent.ParticipationRewards(Burger).Single(r => r.Currency == "exp").Amount > 20, "the burger no longer carries a player over level 2");
        var data = Player("returning", experience);
        // The road's lesson has been seen; the pressure test's dialogue comes as it does for the other runs.
        new DataStorage(data).SaveFile(true, "Tutorial_XpRoad");
        var pantryBefore = RepoContent.StartingPantry().ToDictionary(line => line.ID, line => line.quantity);

        var (result, shots) = _runs.Play(data, "level-up", server.BaseUrl, $$"""
            {{PlateFrameAndPhotograph}}
            tap SubmitButton
            waitfor SuccessDisplay 300
            wait 4s
            log LevelNumber
            log ExpText
            log LevelUpLabel
            log ClaimNotifLabel
            screenshot {level_up}
            tap ContinueButton
            # The run's after-submit offer of a video for a bonus comes first.
            waitfor CloseButton 600
            wait 40
            tap CloseButton
            # The list, built again without a daily reward due, makes the run's one app-start offer.
            waitfor WeeklyItem 900
            {{AdOffer.Close}}
            wait 60
            tap ProfileTab
            waitfor RewardRoadButton 600
            wait 30
            tap RewardRoadButton
            waitfor CurClaimButton 600
            wait 90
            screenshot {road}
            tap CurClaimButton
            wait 3s
            tap CurClaimed
            wait 30
            screenshot {claimed}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(Path.Combine(data, "Garnish.log"));
        var gain = RepoContent.ParticipationRewards(Burger).Single(r => r.Currency == "exp").Amount;
        Assert.Equal("2", ScriptedRuns.Shown(log, "LevelNumber").Text);
        Assert.Equal($"{experience + gain - LevelStart(2)} / {LevelStart(3) - LevelStart(2)}", ScriptedRuns.Shown(log, "ExpText").Text);
        Assert.Equal("Level up!", ScriptedRuns.Shown(log, "LevelUpLabel").Text);

        // The road granted level 2's currencies and items once, as the level table lists them.
        var (currencies, items) = LevelRewards(2);
        var flows = WalletFlows.Read(data).Where(f => f.Item == "LevelUpRewards").Select(f => (f.Currency, f.Amount)).Order().ToList();
        Assert.Equal(currencies.Order(), flows);
        var saved = new DataStorage(data);
        Assert.Contains("2", saved.GetSavedProfile()!.claimedRewardIDs);
        var pantry = saved.LoadPlayerInventory()!.GroupBy(line => line.ID).ToDictionary(g => g.Key, g => g.Sum(line => line.quantity));
        foreach (var (id, quantity) in items)
            Assert.Equal(pantryBefore.GetValueOrDefault(id) - (Used.Contains(id) ? 1 : 0) + quantity, pantry.GetValueOrDefault(id));
        var wallet = saved.LoadPlayerCurrency()!;
        Assert.Equal(experience + gain, wallet[CurrencyType.exp]);
        Assert.Equal(Seeded + WalletFlows.Read(data).Where(f => f.Currency == "gold").Sum(f => f.Direction == "Source" ? f.Amount : -f.Amount), wallet[CurrencyType.gold]);

        Assert.True(Screenshot.Load(shots["level_up"]).Share(Garnish.Client.UI.Kit.Palette.Basil, (120, 400, 960, 1500)) > 0.01, "no filled bar on the success card");
    }

    private static JsonElement Level(int level)
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepoContent.ChallengeCatalogPath)!, "levels.json")));
        return table.RootElement.EnumerateArray().Single(l => l.GetProperty("level").GetString() == level.ToString()).Clone();
    }

    // The experience at which a level begins, from the level table.
    private static int LevelStart(int level) => Level(level).GetProperty("TotalExpReq").GetInt32();

    // A level's currency rewards (name, amount) and item rewards (id, quantity) in the level table.
    private static (List<(string Currency, int Amount)> Currencies, List<(string Id, int Quantity)> Items) LevelRewards(int level)
    {
        var rewards = Level(level).GetProperty("playerRewards").EnumerateArray().ToList();
        return (rewards.Where(r => r.GetProperty("key").GetString() == "currency").Select(r => (r.GetProperty("value").GetString()!, r.GetProperty("quantity").GetInt32())).ToList(),
                rewards.Where(r => r.GetProperty("key").GetString() == "item").Select(r => (r.GetProperty("value").GetString()!, r.GetProperty("quantity").GetInt32())).ToList());
    }

    // The data folder of a player past the main tutorial, with the seeded wallet and this much experience.
    private string Player(string name, int experience = 0)
    {
        var data = Path.Combine(_folder, name);
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        storage.SavePlayerCurrency(Enum.GetValues<CurrencyType>().ToDictionary(type => type, type => type == CurrencyType.exp ? experience : Seeded));
        return data;
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    // A point in reference units: where it falls in the photograph, and on the window.
    private static ((int X, int Y) Picture, (int X, int Y) Screen) Spot(float x, float y, ScreenMapping screen, (int X, int Y, int Width, int Height) guide)
    {
        var pixel = screen.ToPixels(new System.Numerics.Vector2(x, y));
        var (px, py) = ((int)pixel.X, (int)pixel.Y);
        return ((px - guide.X, py - guide.Y), (px, py));
    }

    // The mean colour of a small square, so that a JPEG's block noise does not decide a comparison.
    private static Color32 Patch(Func<int, int, Color32> pixel, (int X, int Y) centre)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++, n++)
            {
                var c = pixel(centre.X + dx, centre.Y + dy);
                (r, g, b) = (r + c.R, g + c.G, b + c.B);
            }
        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }

    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
