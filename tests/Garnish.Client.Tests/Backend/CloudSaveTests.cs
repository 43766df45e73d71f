/*
 * Runs the cloud save against an embedded server: values saved through DataStorage are uploaded by
 * FirebaseMono as the player's record, then read back on a later launch or on a second install
 * through an account. The usual path is Init, frames until the record is loaded, a save,
 * RunCloudSave, and WaitForRecordAsync, which polls the server over HTTP. A relaunch has to follow
 * a write that has landed, because the second world loads what the server holds. The class fixture
 * shares one server, and the tests stay apart by user id.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Economy;
using Garnish.Client.Progression.Dailies;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Json;

namespace Garnish.Client.Tests.Backend;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because
/// SignInWithAccount replaces the static GPGHelper.service.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class CloudSaveTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
    /// <summary>
    /// The member names become the keys of the stored record, so the test can look up "gold" and
    /// "diamond" by name. No ticket amount is saved, and none is expected back.
    /// </summary>
    private enum Coin { gold, diamond, ticket }

    [Fact]
    public async Task Anonymous_sign_in_creates_the_cloud_record_from_the_saves()
    {
        using var game = new BackendWorld(server.Url);
        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.Backend.IsLoaded, "the cloud record to load");

        var userId = game.Backend.UserId;
        Assert.NotEmpty(userId);
        Assert.Equal(userId, game.Preferences.GetString(FirebaseMono.PrefsUserIdKey));
        // A new user's record is loaded as an empty object, not null, so the mirror exists before
        // the first save.
        Assert.Empty(game.Backend.playerData!);

        var storage = game.Registry.Get<DataStorage>()!;
        game.Run(() =>
        {
            storage.SaveFile(7, SaveNames.Tutorial);
            storage.SaveFile(new Dictionary<Coin, int> { [Coin.gold] = 120, [Coin.diamond] = 5 }, SaveNames.Currency);
        });
        // Saving a file only marks the cloud copy as dirty; the upload waits for the delay to run
        // out.
        Assert.True(game.Backend.cloudSaveIsDirty);
        // The first save waits one interval after the backend started; the sign-in has spent part of it.
        var left = game.Backend.cloudSaveDelay;
        Assert.InRange(left, 1, game.Backend.cloudSaveInterval);
        // Stops one second of frame time short of the delay, when the server must still hold
        // nothing, and the two seconds below then pass it. With 50 s left, nothing is stored at 49
        // s and the save has run by 51 s.
        game.FramesFor(left - 1);
        var record = await ReadRecordAsync(game, userId);
        Assert.Null(record);
        game.FramesFor(2);
        Assert.False(game.Backend.cloudSaveIsDirty);
        // A cleared dirty flag is not taken as proof that the server has the record, so the server
        // is polled for it.
        record = await WaitForRecordAsync(game, userId, r => r?["tutorial"] is not null);

        Assert.Equal(7, record!["tutorial"]!.GetValue<int>());
        // The database hands members back in key order, so compare by name.
        Assert.Equal(120, record["currency"]!["gold"]!.GetValue<int>());
        Assert.Equal(5, record["currency"]!["diamond"]!.GetValue<int>());
        // Read back through the mirror as the save store does.
        game.Run(() =>
        {
            Assert.Equal(7, storage.LoadFile<int>(SaveNames.Tutorial, false));
            Assert.Equal(new Dictionary<Coin, int> { [Coin.gold] = 120, [Coin.diamond] = 5 }, game.Backend.LoadPlayerCurrency<Coin>());
        });
    }

    [Fact]
    public async Task A_later_start_restores_the_same_user()
    {
        using var first = new BackendWorld(server.Url);
        first.Run(first.Backend.Init);
        first.FramesUntil(() => first.Backend.IsLoaded, "the first start to sign in");
        var userId = first.Backend.UserId;
        first.Run(() => first.Registry.Get<DataStorage>()!.SaveFile("kept", "note"));
        // Saves now without waiting for the interval to run out, which keeps the test short.
        first.Run(first.Backend.RunCloudSave);
        await WaitForRecordAsync(first, userId, r => r?["note"] is not null);

        // Same data folder, new process: the kept sign-in brings the same user and its record back.
        var dataFolder = first.Paths.DataFolder;
        // This world gets a temporary folder of its own, into which the first install's files are
        // copied. Both worlds can then stay open, and each deletes only its own folder.
        using var second = new BackendWorld(server.Url);
        foreach (var file in Directory.GetFiles(dataFolder))
            File.Copy(file, Path.Combine(second.Paths.DataFolder, Path.GetFileName(file)), overwrite: true);
        // The Preferences object was made in the constructor, before the files were copied, so the
        // user id is set on it directly. Both the files and the id have to be in place before
        // Init, which restores the sign-in from them.
        second.Preferences.SetString(FirebaseMono.PrefsUserIdKey, userId);
        second.Run(second.Backend.Init);
        second.FramesUntil(() => second.Backend.IsLoaded, "the second start to load");

        Assert.Equal(userId, second.Backend.UserId);
        Assert.Equal("kept", CloudJson.Text(second.Backend.playerData!["note"]));
    }

    [Fact]
    public async Task The_account_restores_the_record_on_a_second_data_folder()
    {
        // The random part keeps the account name unique on the shared server. CreateAccount is
        // true for the first install only; the second signs in to the same account with it set to
        // false.
        var account = new AccountCredential("chef_" + Guid.NewGuid().ToString("N")[..10], "long enough secret", CreateAccount: true);
        string firstUser;
        using (var first = new BackendWorld(server.Url))
        {
            first.Run(first.Backend.Init);
            first.FramesUntil(() => first.Backend.IsLoaded, "the first install to sign in");
            firstUser = first.Backend.UserId;
            first.Run(() =>
            {
                var storage = first.Registry.Get<DataStorage>()!;
                storage.SaveFile(42, SaveNames.TotalShares);
                storage.SavePlayerCurrency(new Dictionary<CurrencyType, int> { [CurrencyType.gold] = 321 });
            });
            first.Run(first.Backend.RunCloudSave);
            // The restore below reads what the server holds, so the write must have landed, not just left.
            await WaitForRecordAsync(first, firstUser, r => r?[SaveNames.TotalShares] is not null && r[SaveNames.Currency] is not null);

            var outcome = SignInWithAccount(first, account);
            Assert.Equal(("TITLE_Success", "GPG_Success"), outcome);
            // Linking the account to the anonymous user keeps that user's id, so the record saved
            // above stays with the account.
            Assert.Equal(firstUser, first.Backend.UserId);
            Assert.Equal(1, first.Preferences.GetInt(GPGHelper.LoggedInKey));
        }

        using var second = new BackendWorld(server.Url);
        second.Run(second.Backend.Init);
        second.FramesUntil(() => second.Backend.IsLoaded, "the second install to sign in");
        var anonymous = second.Backend.UserId;
        // The second install starts as a different anonymous user with an empty record. Without
        // this, finding the first user's values later would prove nothing about the account.
        Assert.NotEqual(firstUser, anonymous);
        Assert.Empty(second.Backend.playerData!);
        // The registry makes the wallet once the record is read; the new install starts without the first one's gold.
        second.FramesUntil(() => second.Registry.PreInitIsDone, "the managers that need player data");
        // The same wallet object is kept across the account switch. It shows 0 gold now and must
        // show 321 at the end, so the switch has to refresh managers that already exist.
        var wallet = second.Registry.Get<Player>()!;
        Assert.Equal(0, wallet.playerCurrency.GetValueOrDefault(CurrencyType.gold));

        var restored = SignInWithAccount(second, account with { CreateAccount = false });

        // The message differs from the first install's "GPG_Success" because this sign-in brings
        // back a stored record and changes the user.
        Assert.Equal(("TITLE_Success", "CLOUDSAVE_RestoreSuccess"), restored);
        Assert.Equal(firstUser, second.Backend.UserId);
        Assert.Equal(firstUser, second.Preferences.GetString(FirebaseMono.PrefsUserIdKey));
        // The account already belongs to the first user, so linking it to the second install's
        // anonymous user fails. The logged error shows that the link was tried before the flow
        // went over to the account's own user.
        Assert.True(Log.Contains("LinkWithCredentialAsync encountered an error: "));
        second.Run(() => Assert.Equal(42, second.Registry.Get<DataStorage>()!.LoadFile<int>(SaveNames.TotalShares, false)));
        // The wallet made before the switch read the restored record again.
        Assert.Equal(321, wallet.playerCurrency[CurrencyType.gold]);
    }

    [Fact]
    public void A_wrong_password_fails_the_sign_in_and_keeps_the_anonymous_user()
    {
        using var game = new BackendWorld(server.Url);
        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.Backend.IsLoaded, "the sign-in");
        var anonymous = game.Backend.UserId;

        // CreateAccount is false and the random name was never registered, so the server has no
        // account to match. The flow must end in the error popup and leave the current user in
        // place.
        var outcome = SignInWithAccount(game, new AccountCredential("nobody_" + Guid.NewGuid().ToString("N")[..8], "wrong password", false));

        Assert.Equal(("TITLE_Error", "GPG_Error"), outcome);
        Assert.Equal(anonymous, game.Backend.UserId);
    }

    // Runs the games-account flow with the credential typed in, and answers the popup it ends with.
    private static (string Title, string Message) SignInWithAccount(BackendWorld game, AccountCredential credential)
    {
        (string, string)? popup = null;
        // Prompt takes the place of the sign-in form: it signs in at once with the given
        // credential and reports success when the error text is empty. The service is static, so
        // it is set anew for each call, before SignInGPG reads it.
        GPGHelper.service = new GamesAccountService
        {
            Prompt = (service, onDone) => service.SignIn(credential, error => onDone(error.Length == 0)),
        };
        game.Backend.MessagePopupRequested += (title, message) => popup = (title, message);
        // Both callbacks are null because the outcome is taken from the popup, whose title and
        // message tell success, restore and failure apart.
        game.Run(() => game.Backend.SignInGPG(null, null));
        game.FramesUntil(() => popup is not null, "the games-account flow to end");
        return popup!.Value;
    }

    [Fact]
    public async Task The_segmentation_record_is_stored_as_its_groups_and_counts_on_after_a_relaunch()
    {
        using var first = new BackendWorld(server.Url);
        first.Run(first.Backend.Init);
        first.FramesUntil(() => first.Registry.PreInitIsDone, "the first launch to load");
        var userId = first.Backend.UserId;
        first.Run(() =>
        {
            var conditions = first.Registry.Get<AnalyticsConditions>()!;
            // Initialize counts a session itself, which is why "sessions" is 1 below although the
            // test never increments it.
            conditions.Initialize();
            conditions.IncrementPropertyValues("votes", 4);
            conditions.IncrementPropertyValues("purchaseAmount", 1.99f);
        });
        first.Run(first.Backend.RunCloudSave);
        var record = await WaitForRecordAsync(first, userId, r => r?[SaveNames.PlayerSegmentationProperties] is not null);

        // The cloud keeps the groups themselves, not the record around them.
        var groups = record![SaveNames.PlayerSegmentationProperties]!.AsObject();
        // The keys are sorted before the comparison, so the test requires exactly these ten groups
        // but no particular order.
        Assert.Equal(["pspA", "pspB", "pspC", "pspD", "pspE", "pspF", "pspG", "pspH", "pspI", "pspJ"], groups.Select(g => g.Key).Order());
        Assert.Equal(4, groups["pspC"]!["votes"]!.GetValue<int>());
        Assert.Equal(1, groups["pspG"]!["sessions"]!.GetValue<int>());

        using var second = Relaunch(first);
        second.FramesUntil(() => second.Registry.PreInitIsDone, "the second launch to load");
        var conditionsAgain = second.Registry.Get<AnalyticsConditions>()!;
        second.Run(() =>
        {
            // The counts go on from the stored ones: sessions 1 + 1 = 2 through Initialize, votes
            // 4 + 1 = 5 through the increment below.
            conditionsAgain.Initialize();
            conditionsAgain.IncrementPropertyValues("votes", 1);
        });
        Assert.False(second.Logged.Contains(null, "[DataStorage] Cannot save"));

        Assert.Equal(2, conditionsAgain.RetrievePropertyValues("sessions"));
        Assert.Equal(5, conditionsAgain.RetrievePropertyValues("votes"));
        // 1.99f widened to a double is about 1.99000001, so the amount is compared to three
        // decimals only.
        Assert.Equal(1.99, Convert.ToDouble(conditionsAgain.RetrievePropertyValues("purchaseAmount")), 3);
        Assert.Equal(userId, conditionsAgain.RetrievePropertyValues("tressikId"));
        // The database hands keys back sorted; the events still list them in their own order.
        var param = new Dictionary<string, object>();
        conditionsAgain.PlayerSegDelimited(ref param);
        Assert.Equal("votes=5;mysteryVotes=0;pressureVotes=0;totalShares=0;totalInvites=0;", param["pspC"]);
        // The device file holds the same numbers the cloud copy gave.
        second.Run(() =>
        {
            // The second argument is true here and false where other tests read the cloud's copy,
            // so this load checks the device file.
            var local = second.Registry.Get<DataStorage>()!.LoadFile<PlayerSegmentationProperties>(SaveNames.PlayerSegmentationProperties, true)!;
            Assert.Equal(2, local.RetrievePropertyValues("sessions"));
            Assert.Equal(5, local.RetrievePropertyValues("votes"));
        });
    }

    [Fact]
    public async Task A_segmentation_record_stored_whole_by_an_earlier_build_is_read_as_its_groups()
    {
        using var first = new BackendWorld(server.Url);
        first.Run(first.Backend.Init);
        first.FramesUntil(() => first.Registry.PreInitIsDone, "the first launch to load");
        // The device has its file; the cloud has what an earlier build wrote.
        first.Run(first.Registry.Get<AnalyticsConditions>()!.Initialize);
        // The older form puts the groups one level deeper, under "propertyValues". The counts are
        // 4 votes and 2 sessions, while the device file written just above has counted only one
        // session.
        var earlier = """{"PlayerSegmentationProperties":{"propertyValues":{"pspC":{"votes":4},"pspG":{"sessions":2}}}}""";
        using (var http = new HttpClient())
        using (var request = new HttpRequestMessage(HttpMethod.Put, new Uri(first.Backend.auth!.Endpoints.ServerUrl, "db/players/" + first.Backend.UserId)))
        {
            // The request carries the player's own token, and the PUT replaces the whole record.
            // The first world runs no frame between this write and the relaunch, so its timed save
            // cannot replace the older form.
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", first.Backend.auth.CurrentUser!.Token);
            request.Content = new StringContent(earlier);
            (await http.SendAsync(request)).EnsureSuccessStatusCode();
        }

        using var second = Relaunch(first);
        second.FramesUntil(() => second.Registry.PreInitIsDone, "the second launch to load");
        var conditions = second.Registry.Get<AnalyticsConditions>()!;
        second.Run(conditions.Initialize);

        // The cloud's 2 sessions plus this launch make 3. Counting on from the device file would
        // have given 2, so the result also shows which copy was used.
        Assert.Equal(3, conditions.RetrievePropertyValues("sessions"));
        Assert.Equal(4, conditions.RetrievePropertyValues("votes"));
        // The wrapper must be gone from the loaded mirror too, or the next upload would carry the
        // older form again.
        Assert.False(second.Backend.playerData![SaveNames.PlayerSegmentationProperties]!.AsObject().ContainsKey("propertyValues"));
    }

    [Fact]
    public async Task The_players_record_is_logged_as_debug_detail_only()
    {
        // The random part makes the name unique, so finding it in a log line means that this
        // player's record was written there.
        var name = "Chef " + Guid.NewGuid().ToString("N")[..8];
        using var first = new BackendWorld(server.Url);
        first.Run(first.Backend.Init);
        first.FramesUntil(() => first.Backend.IsLoaded, "the first launch to load");
        first.Run(() => first.Registry.Get<DataStorage>()!.SaveProfile(new SavedProfile(name)));
        first.Run(first.Backend.RunCloudSave);
        await WaitForRecordAsync(first, first.Backend.UserId, r => r?[DataStorage.ProfileSaveName] is not null);
        // The listener hears the write back, and the next launch reads the record.
        first.FramesUntil(() => first.Logged.Contains(null, "Value changed!!!"), "the listener to hear the write");
        using var second = Relaunch(first);
        second.FramesUntil(() => second.Backend.IsLoaded, "the second launch to load");

        // Both worlds are checked because they log the record at different moments: the first when
        // it saves and hears the write back, the second when it loads.
        foreach (var game in new[] { first, second })
        {
            foreach (var level in new[] { LogLevel.Information, LogLevel.Warning, LogLevel.Error })
            {
                Assert.False(game.Logged.Contains(level, name), $"the record is in a line at {level}");
                Assert.False(game.Logged.Contains(level, "Value changed!!!"));
            }
        }
        // These lines must exist at Debug. Otherwise the checks above would also pass if the
        // record were not logged at all.
        Assert.True(first.Logged.Contains(LogLevel.Debug, "------ RunCloudSave: {"));
        Assert.True(second.Logged.Contains(LogLevel.Debug, "GetPlayerData: {"));
    }

    // One saved value per kind of record the game keeps: how it is saved, the form the cloud record must
    // hold, and how the game reads it back.
    private sealed record SavedForm(object Value, Action<DataStorage, object> Save, string Cloud, Func<DataStorage, object?> Load);

    /// <summary>
    /// Whole seconds only: the quit time is stored as the default text of a DateTime in the current
    /// culture, which keeps no fractions, so a finer value would not read back equal.
    /// </summary>
    private static readonly DateTime SavedTime = new(2025, 3, 14, 9, 26, 53);

    /// <summary>
    /// The key here is just the name of the test case; the name a value is stored under is chosen
    /// inside Save, and Load has to ask for the same one. For example,
    /// SaveChallengeBlocker("c-brunch") is read back as "judging_c-brunch". Values are boxed as
    /// object, so each Save casts to the type its own entry holds.
    /// </summary>
    private static readonly Dictionary<string, SavedForm> SavedForms = new()
    {
        ["tutorial"] = new(7, (s, v) => s.SaveFile((int)v, SaveNames.Tutorial), "7", s => s.LoadFile<int>(SaveNames.Tutorial, false)),
        ["totalShares"] = new(42, (s, v) => s.SaveFile((int)v, SaveNames.TotalShares), "42", s => s.LoadFile<int>(SaveNames.TotalShares, false)),
        ["tutorial event"] = new(true, (s, v) => s.SaveFile((bool)v, "tut_plate"), "true", s => s.LoadFile<bool>("tut_plate", false)),
        ["judging blocker"] = new("c-brunch", (s, v) => s.SaveChallengeBlocker((string)v), "\"c-brunch\"", s => s.LoadFile<string>("judging_c-brunch", false)),
        ["results blocker"] = new("c-brunche7", (s, v) => s.SaveResultsBlocker((string)v), "\"c-brunche7\"", s => s.LoadFile<string>("results_c-brunche7", false)),
        ["challenge clock"] = new(
            new ChallengeSaveData { challengeID = "c-brunch", minsElapsed = 2, secsElapsed = 30.5f },
            (s, v) => s.SaveFile((ChallengeSaveData)v, "c-brunch"),
            """{"minsElapsed":2,"secsElapsed":30.5,"challengeID":"c-brunch","isFinished":false}""",
            s => s.LoadSavedChallengeData("c-brunch")),
        ["entered challenge"] = new(
            new ChallengeEntryData("c-brunch") { entryDate = SavedTime, finished = true },
            (s, v) => s.SaveFile((ChallengeEntryData)v, DataStorage.PrevChallengeFileName),
            """{"entryDate":"2025-03-14T09:26:53","finished":true,"challengeID":"c-brunch"}""",
            s => s.LoadFile<ChallengeEntryData>(DataStorage.PrevChallengeFileName, false)),
        ["profile"] = new(
            new SavedProfile("Ada") { mealsMade = 3, stars = [3, 4.5f], completedWeekly = [0, 2], weeklyID = "w1" },
            (s, v) => s.SaveProfile((SavedProfile)v),
            // The database keeps no empty lists, as the hosted one does not; reading leaves them at their defaults.
            """
            {"name":"Ada","title":"Commis Chef","defaultProfilePic":0,"profilePicWidth":0,"profilePicHeight":0,"claimedRewardIDs":["1"],
             "stars":[3,4.5],"completedWeekly":[0,2],"mealsMade":3,"prizesEarned":0,"weeklyID":"w1"}
            """,
            s => s.GetSavedProfile()),
        ["pantry"] = new(
            new List<FoodInventoryData>
            {
                new() { itemId = "tomato", itemNameLoc = "Pantry/tomato", itemDescLoc = "Pantry/tomato_desc", uiReference = "tomato", foodItemType = FoodItemType.main, textureReference = "tomato_plated", levelLock = 2, quantity = 3 },
            },
            (s, v) => s.SavePlayerInventory((List<FoodInventoryData>)v),
            """
            [{"itemId":"tomato","itemNameLoc":"Pantry/tomato","itemDescLoc":"Pantry/tomato_desc","uiReference":"tomato",
              "foodItemType":2,"textureReference":"tomato_plated","levelLock":2,"quantity":3}]
            """,
            s => s.LoadPlayerInventory()),
        ["wallet"] = new(
            new Dictionary<CurrencyType, int> { [CurrencyType.gold] = 120, [CurrencyType.diamond] = 5 },
            (s, v) => s.SavePlayerCurrency((Dictionary<CurrencyType, int>)v),
            """{"gold":120,"diamond":5}""",
            s => s.LoadPlayerCurrency()),
        ["dailies"] = new(
            new DailySaveData { currDayReward = 3, startPoint = 1, lastClaim = "2025-03-14" },
            (s, v) => s.SaveFile((DailySaveData)v, SaveNames.Dailies),
            """{"currDayReward":3,"startPoint":1,"lastClaim":"2025-03-14"}""",
            s => s.LoadFile<DailySaveData>(SaveNames.Dailies, false)),
        ["push topics"] = new(
            new List<string> { "weekly.en" },
            (s, v) => s.SaveFile((List<string>)v, SaveNames.SubscribedTopics),
            """["weekly.en"]""",
            s => s.LoadFile<List<string>>(SaveNames.SubscribedTopics, false)),
        ["quit time"] = new(
            SavedTime,
            (s, v) => s.SaveFile((DateTime)v, SaveNames.LastPlayed),
            JsonValue.Create(SavedTime.ToString(CultureInfo.CurrentCulture)).ToJsonString(),
            s => s.LoadFile<DateTime>(SaveNames.LastPlayed, false)),
        ["segmentation"] = new(
            PlayerSegmentationProperties.Create("u1", "EUR", 4),
            (s, v) => s.SavePSP((PlayerSegmentationProperties)v, SaveNames.PlayerSegmentationProperties),
            """
            {"pspA":{"tressikId":"u1"},"pspB":{"purchaseCurrency":"EUR","purchaseCount":0,"purchaseAmount":0,"adsCompleted":0},
             "pspC":{"votes":0,"mysteryVotes":0,"pressureVotes":0,"totalShares":0,"totalInvites":0},
             "pspD":{"averageStars":0,"challengesSubmitted":0,"challengesStarted":0,"weeklyMenusCompleted":0},
             "pspE":{"averageMysteryStars":0,"mysteryChallengesSubmitted":0,"mysteryChallengesStarted":0},
             "pspF":{"averagePressureStars":0,"pressureChallengesSubmitted":0,"pressureChallengesStarted":0},
             "pspG":{"lifetimeGold":0,"lifetimeGoldSpend":0,"sessions":0,"activeDays":0},
             "pspH":{"lifetimeTickets":0,"lifetimeTicketSpend":0},
             "pspI":{"lifetimeDiamonds":0,"lifetimeDiamondSpend":0,"playerLevel":4},"pspJ":{"playTime":0}}
            """,
            s => s.LoadPSP(SaveNames.PlayerSegmentationProperties)),
    };

    /// <summary>
    /// Only the names go to the theory, since a SavedForm holds delegates that xUnit cannot
    /// serialize. A new entry in SavedForms becomes a test case without further changes.
    /// </summary>
    public static TheoryData<string> SavedFormNames => new(SavedForms.Keys);

    [Theory]
    [MemberData(nameof(SavedFormNames))]
    public async Task Every_saved_record_has_its_cloud_form_and_reads_back_on_the_next_launch(string kind)
    {
        var form = SavedForms[kind];
        using var first = new BackendWorld(server.Url);
        first.Run(first.Backend.Init);
        first.FramesUntil(() => first.Backend.IsLoaded, "the first launch to load");
        var userId = first.Backend.UserId;
        first.Run(() => form.Save(first.Registry.Get<DataStorage>()!, form.Value));
        first.Run(first.Backend.RunCloudSave);
        // Waits for any member at all, since the stored name differs from case to case.
        var record = await WaitForRecordAsync(first, userId, r => r is JsonObject { Count: > 0 });

        // A new user has saved one value, so the record must have exactly one member. A second one
        // would mean that something else was uploaded along with it.
        var stored = Assert.Single(record!.AsObject()).Value;
        // DeepEquals ignores the order of object members but not that of list items, so the stars
        // [3,4.5] must come back in that order.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(form.Cloud), stored), $"the cloud holds {stored?.ToJsonString()}");

        using var second = Relaunch(first);
        second.FramesUntil(() => second.Backend.IsLoaded, "the second launch to load");
        var storage = second.Registry.Get<DataStorage>()!;
        object? loaded = null;
        second.Run(() => loaded = form.Load(storage));
        // Compared as JSON: the database hands members back in key order.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(JsonRecordMapper.ToJson(form.Value)), JsonNode.Parse(JsonRecordMapper.ToJson(loaded))),
            $"read back as {JsonRecordMapper.ToJson(loaded)}");
        // What came back from the cloud saves on the device again.
        second.Run(() => form.Save(storage, loaded!));
        // A value can load and still be refused when saved, so the log is searched after the
        // loaded value has been saved again.
        Assert.False(second.Logged.Contains(null, "[DataStorage] Cannot save"));
    }

    // A second launch of the same install: the same data folder's files, the kept sign-in.
    private BackendWorld Relaunch(BackendWorld first)
    {
        // The new world has a data folder of its own, so the files are copied in before Init reads
        // them. The first world stays open, and its owner still disposes it.
        var second = new BackendWorld(server.Url);
        foreach (var file in Directory.GetFiles(first.Paths.DataFolder))
            File.Copy(file, Path.Combine(second.Paths.DataFolder, Path.GetFileName(file)), overwrite: true);
        second.Preferences.SetString(FirebaseMono.PrefsUserIdKey, first.Backend.UserId);
        second.Run(second.Backend.Init);
        // Init has only started the sign-in at this point. The caller has to run frames until
        // IsLoaded or PreInitIsDone, and disposes the world.
        return second;
    }

    [Fact]
    public async Task A_save_made_while_quitting_after_the_backend_reaches_the_last_upload()
    {
        using var game = new BackendWorld(server.Url);
        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.Backend.IsLoaded, "the cloud record to load");
        var userId = game.Backend.UserId;
        var storage = game.Registry.Get<DataStorage>()!;
        // This save is left pending, with no RunCloudSave after it, so only the quit can upload
        // it.
        game.Run(() => storage.SaveFile(3, SaveNames.Tutorial));

        // Made after the backend, so told of the quit after it, as the list items that save their clocks are.
        game.Run(() => new GameObject("SavesOnQuit").AddComponent<SavesOnQuit>().Storage = storage);
        game.Run(game.World.Quit);

        // Read once, without polling, so the upload has to be finished when Quit returns. A 3 here
        // would mean that the upload took its values before the later component had saved its 9.
        var record = await ReadRecordAsync(game, userId);
        Assert.Equal(9, record?["tutorial"]?.GetValue<int>());
    }

    /// <summary>
    /// Overwrites the tutorial value during the quit. Storage is assigned after AddComponent
    /// returns, so it is null until then and the save is skipped in that state.
    /// </summary>
    private sealed class SavesOnQuit : Component
    {
        public DataStorage? Storage;

        protected override void OnApplicationQuit() => Storage?.SaveFile(9, SaveNames.Tutorial);
    }

    /// <summary>
    /// Asks the server directly and not the game's mirror, so a test sees what was really stored.
    /// The game must be signed in, because the request uses the current user's token. A refusal
    /// throws, while a user without a record gives null.
    /// </summary>
    private static async Task<JsonNode?> ReadRecordAsync(BackendWorld game, string userId)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(game.Backend.auth!.Endpoints.ServerUrl, "db/players/" + userId));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", game.Backend.auth.CurrentUser!.Token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return CloudJson.TryParse(await response.Content.ReadAsStringAsync());
    }

    // Frames run meanwhile so that the write's completion is handled; the limit is real time, as a busy server needs.
    private static async Task<JsonNode?> WaitForRecordAsync(BackendWorld game, string userId, Func<JsonNode?, bool> ready)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Frame();
            var record = await ReadRecordAsync(game, userId);
            // The record is null until the first write lands, so each predicate has to accept
            // null, as the r?[...] forms do.
            if (ready(record))
                return record;
            // The short pause keeps the loop from flooding the server with reads while it handles
            // the write.
            await Task.Delay(10);
        }
        throw new TimeoutException("the cloud record was never written");
    }
}
