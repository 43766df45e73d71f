using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class CloudSaveTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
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
        Assert.Empty(game.Backend.playerData!);

        var storage = game.Registry.Get<DataStorage>()!;
        game.Run(() =>
        {
            storage.SaveFile(7, SaveNames.Tutorial);
            storage.SaveFile(new Dictionary<Coin, int> { [Coin.gold] = 120, [Coin.diamond] = 5 }, SaveNames.Currency);
        });
        Assert.True(game.Backend.cloudSaveIsDirty);
        // The first save waits one interval after the backend started; the sign-in has spent part of it.
        var left = game.Backend.cloudSaveDelay;
        Assert.InRange(left, 1, game.Backend.cloudSaveInterval);
        game.FramesFor(left - 1);
        var record = await ReadRecordAsync(game, userId);
        Assert.Null(record);
        game.FramesFor(2);
        Assert.False(game.Backend.cloudSaveIsDirty);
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
        first.Run(first.Backend.RunCloudSave);
        await WaitForRecordAsync(first, userId, r => r?["note"] is not null);

        // Same data folder, new process: the kept sign-in brings the same user and its record back.
        var dataFolder = first.Paths.DataFolder;
        using var second = new BackendWorld(server.Url);
        foreach (var file in Directory.GetFiles(dataFolder))
            File.Copy(file, Path.Combine(second.Paths.DataFolder, Path.GetFileName(file)), overwrite: true);
        second.Preferences.SetString(FirebaseMono.PrefsUserIdKey, userId);
        second.Run(second.Backend.Init);
        second.FramesUntil(() => second.Backend.IsLoaded, "the second start to load");

        Assert.Equal(userId, second.Backend.UserId);
        Assert.Equal("kept", CloudJson.Text(second.Backend.playerData!["note"]));
    }

    [Fact]
    public async Task The_account_restores_the_record_on_a_second_data_folder()
    {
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
            Assert.Equal(firstUser, first.Backend.UserId);
            Assert.Equal(1, first.Preferences.GetInt(GPGHelper.LoggedInKey));
        }

        using var second = new BackendWorld(server.Url);
        second.Run(second.Backend.Init);
        second.FramesUntil(() => second.Backend.IsLoaded, "the second install to sign in");
        var anonymous = second.Backend.UserId;
        Assert.NotEqual(firstUser, anonymous);
        Assert.Empty(second.Backend.playerData!);
        // The registry makes the wallet once the record is read; the new install starts without the first one's gold.
        second.FramesUntil(() => second.Registry.PreInitIsDone, "the managers that need player data");
        var wallet = second.Registry.Get<Player>()!;
        Assert.Equal(0, wallet.playerCurrency.GetValueOrDefault(CurrencyType.gold));

        var restored = SignInWithAccount(second, account with { CreateAccount = false });

        Assert.Equal(("TITLE_Success", "CLOUDSAVE_RestoreSuccess"), restored);
        Assert.Equal(firstUser, second.Backend.UserId);
        Assert.Equal(firstUser, second.Preferences.GetString(FirebaseMono.PrefsUserIdKey));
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

        var outcome = SignInWithAccount(game, new AccountCredential("nobody_" + Guid.NewGuid().ToString("N")[..8], "wrong password", false));

        Assert.Equal(("TITLE_Error", "GPG_Error"), outcome);
        Assert.Equal(anonymous, game.Backend.UserId);
    }

    // Runs the games-account flow with the credential typed in, and answers the popup it ends with.
    private static (string Title, string Message) SignInWithAccount(BackendWorld game, AccountCredential credential)
    {
        (string, string)? popup = null;
        GPGHelper.service = new GamesAccountService
        {
            Prompt = (service, onDone) => service.SignIn(credential, error => onDone(error.Length == 0)),
        };
        game.Backend.MessagePopupRequested += (title, message) => popup = (title, message);
        game.Run(() => game.Backend.SignInGPG(null, null));
        game.FramesUntil(() => popup is not null, "the games-account flow to end");
        return popup!.Value;
    }

    [Fact]
    public async Task A_save_made_while_quitting_after_the_backend_reaches_the_last_upload()
    {
        using var game = new BackendWorld(server.Url);
        game.Run(game.Backend.Init);
        game.FramesUntil(() => game.Backend.IsLoaded, "the cloud record to load");
        var userId = game.Backend.UserId;
        var storage = game.Registry.Get<DataStorage>()!;
        game.Run(() => storage.SaveFile(3, SaveNames.Tutorial));

        // Made after the backend, so told of the quit after it, as the list items that save their clocks are.
        game.Run(() => new GameObject("SavesOnQuit").AddComponent<SavesOnQuit>().Storage = storage);
        game.Run(game.World.Quit);

        var record = await ReadRecordAsync(game, userId);
        Assert.Equal(9, record?["tutorial"]?.GetValue<int>());
    }

    private sealed class SavesOnQuit : Component
    {
        public DataStorage? Storage;

        protected override void OnApplicationQuit() => Storage?.SaveFile(9, SaveNames.Tutorial);
    }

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
            if (ready(record))
                return record;
            await Task.Delay(10);
        }
        throw new TimeoutException("the cloud record was never written");
    }
}
