/*
 * Sends the profile picture through SaveProfilePic and checks that the url in the player's record
 * gives back the same bytes. One test uploads to a running server; the other stops the server,
 * lets an attempt fail, ends the session and opens a second one on the same folder, which must
 * deliver the picture without being given it again. Each test starts a server of its own, so
 * stopping it affects no other.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

/// <summary>
/// The profile picture on its way to a real server: its bytes come back from the address the player's record
/// holds; with the server down it is kept and retried, also by the next start, until it arrives.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ProfilePicUploadTests : IAsyncLifetime
{
    private RestartableServer _server = null!;

    private Uri Url => _server.Url;

    public async Task InitializeAsync() => _server = await RestartableServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void The_picture_is_uploaded_and_the_players_record_points_at_its_bytes()
    {
        using var game = ServerReads.SignedIn(Url);
        var bytes = PictureFiles.Jpeg(48);
        var path = PictureFiles.Write(game, DataStorage.ProfilePicName + ".jpg", bytes);

        game.Run(() => game.Backend.SaveProfilePic(path));
        // Both conditions are needed: the status tells that the picture went out, HasPending that
        // nothing is left waiting.
        game.FramesUntil(() => game.Backend.ProfilePicture is { HasPending: false, Status: PendingEntryStatus.Sent }, "the picture to arrive");

        // The url is read from the server first, so the download tests the stored address and not
        // the client's copy.
        var url = CloudJson.Text(ServerReads.ReadWhen(game, v => v is JsonValue, "players", game.Backend.UserId, FirebaseMono.ProfilePicKey));
        Assert.Contains("/ProfilePic/" + game.Backend.UserId + "/", url);
        Assert.Equal(bytes, ServerReads.Download(url!));
        Assert.Equal(url, game.Backend.ProfilePicUrl);
    }

    [Fact]
    public async Task A_picture_sent_while_the_server_is_down_is_kept_retried_after_a_restart_and_arrives()
    {
        var root = Directory.CreateTempSubdirectory("garnish-profile-pic-").FullName;
        try
        {
            var bytes = PictureFiles.Jpeg(40);
            using (var first = SignedIn(root))
            {
                var path = PictureFiles.Write(first, DataStorage.ProfilePicName + ".jpg", bytes);
                await _server.StopAsync();
                first.Run(() => first.Backend.SaveProfilePic(path));
                // The session may end only after a failed attempt, so that the next one starts
                // from a picture still waiting.
                first.FramesUntil(() => first.Backend.ProfilePicture.Status == PendingEntryStatus.Retrying, "a failed attempt");
                Assert.NotEmpty(first.Backend.ProfilePicture.LastError);
                Assert.True(first.Backend.ProfilePicture.RetryIn > 0);
                Assert.True(first.Backend.ProfilePicture.HasPending);
            }
            await _server.StartAsync();

            using var again = SignedIn(root);
            // Nothing is handed in this time: the picture goes out because the last run kept it.
            var url = CloudJson.Text(ServerReads.ReadWhen(again, v => v is JsonValue, "players", again.Backend.UserId, FirebaseMono.ProfilePicKey));
            // The record can appear on the server before the sender has handled the answer, so the
            // saved file is checked only after it settles.
            again.FramesUntil(() => again.Backend.ProfilePicture is { HasPending: false, Status: PendingEntryStatus.Sent }, "the sender to settle");
            Assert.Equal(bytes, ServerReads.Download(url!));
            // Once sent, the picture must not stay saved for yet another start.
            Assert.False(File.Exists(Path.Combine(again.Paths.DataFolder, ProfilePicSender.SaveName + ".dat")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private BackendWorld SignedIn(string root) => _server.SignedIn(root);
}
