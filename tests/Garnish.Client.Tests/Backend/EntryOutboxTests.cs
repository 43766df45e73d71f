/*
 * Follows challenge entries from SubmitChallenge through the outbox to the server, across outages,
 * restarts of the game and a refusal. The tests act on the game with Run, step it with FramesUntil
 * until a status or callback shows, and then check what became of the entry. Each test gets its
 * own server, and a second session on the same root folder stands for the next start of the game.
 * An entry that is settled, whether sent or refused, must leave the outbox.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

/// <summary>
/// The outbox against a real server that the tests stop and start again on the same port and database, as a
/// player's connection or a hosted service comes and goes.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class EntryOutboxTests : IAsyncLifetime
{
    private const string Challenge = "mb_cheese_please";
    private RestartableServer _server = null!;

    private Uri Url => _server.Url;

    /// <summary>
    /// xUnit creates a new instance of the class for each test and awaits this first, so stopping
    /// the server in one test leaves the others' servers alone.
    /// </summary>
    public async Task InitializeAsync() => _server = await RestartableServer.StartAsync(Challenge);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task An_entry_sent_while_the_server_is_down_is_retried_and_arrives_once()
    {
        var run = ServerReads.OpenRun(Url, Challenge);
        using var game = ServerReads.SignedIn(Url);
        var photo = PictureFiles.Write(game, Challenge + ".jpg", PictureFiles.Jpeg(32));
        await StopServer();

        string? done = null;
        PendingEntry? entry = null;
        game.Run(() => entry = game.Backend.SubmitChallenge(photo, run, Challenge, e => done = e, null, null, null));
        Assert.NotNull(entry);
        // Waiting for Retrying makes sure an attempt has failed before the server returns;
        // otherwise the entry could go out at the first try and the retry would stay untested.
        game.FramesUntil(() => entry!.status == PendingEntryStatus.Retrying, "a failed attempt");
        Assert.NotEmpty(entry!.lastError);
        Assert.True(entry.retryIn > 0);
        Assert.Single(game.Backend.Outbox.Entries);

        await StartServer();
        game.FramesUntil(() => done is not null, "the entry to arrive", seconds: 60);

        Assert.Equal(("", PendingEntryStatus.Sent), (done, entry.status));
        AssertOneEntryOf(game, run, File.ReadAllBytes(photo));
        Assert.Empty(game.Backend.Outbox.Entries);
    }

    [Fact]
    public async Task An_entry_kept_when_the_game_stops_is_sent_after_the_next_start()
    {
        var run = ServerReads.OpenRun(Url, Challenge);
        var root = Directory.CreateTempSubdirectory("garnish-outbox-player-").FullName;
        try
        {
            byte[] bytes;
            using (var first = SignedIn(root))
            {
                var photo = PictureFiles.Write(first, Challenge + ".jpg", PictureFiles.Jpeg(32));
                // The bytes are read now because the photo is deleted before they are compared.
                bytes = File.ReadAllBytes(photo);
                await StopServer();
                PendingEntry? entry = null;
                first.Run(() => entry = first.Backend.SubmitChallenge(photo, run, Challenge, null, null, null, null));
                first.FramesUntil(() => entry!.status == PendingEntryStatus.Retrying, "a failed attempt");
                // With the player's file gone, the next session can only pass if the picture's
                // bytes were kept elsewhere.
                File.Delete(photo);
            }
            await StartServer();

            using var again = SignedIn(root);
            // Nothing is submitted in this session. An outbox that never loaded the entry would
            // look empty too, so the check on the server below is what proves delivery.
            again.FramesUntil(() => again.Backend.Outbox.Latest is null && again.Backend.Outbox.Entries.Count == 0, "the kept entry to go out", seconds: 60);

            AssertOneEntryOf(again, run, bytes);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void An_entry_whose_write_answer_was_lost_is_not_written_again()
    {
        var run = ServerReads.OpenRun(Url, Challenge);
        var root = Directory.CreateTempSubdirectory("garnish-outbox-player-").FullName;
        try
        {
            PendingEntry sent;
            using (var first = SignedIn(root))
            {
                var photo = PictureFiles.Write(first, Challenge + ".jpg", PictureFiles.Jpeg(32));
                string? done = null;
                PendingEntry? entry = null;
                first.Run(() => entry = first.Backend.SubmitChallenge(photo, run, Challenge, e => done = e, null, null, null));
                first.FramesUntil(() => done is not null, "the entry", seconds: 40);
                Assert.Equal("", done);
                sent = entry!;
            }

            // As if the game had stopped after sending the write and before hearing its answer.
            var again = new BackendWorld(Url, root);
            using (again)
            {
                // The kept entry says its write was sent and names a photo that the test never
                // creates, so it can't settle by uploading the picture again from there.
                var kept = new PendingEntry { challengeId = Challenge, scheduleId = run, url = sent.url, entryId = sent.entryId, writeSent = true, photoPath = "gone.jpg" };
                // The list has to be saved before Init runs, which is why this session isn't
                // opened through SignedIn.
                again.Run(() => again.Registry.Get<DataStorage>()!.SaveFile(new List<PendingEntry> { kept }, EntryOutbox.SaveName));
                again.Run(again.Backend.Init);
                again.FramesUntil(() => again.Backend.IsLoaded, "the sign-in");
                again.FramesUntil(() => again.Backend.Outbox.Entries.Count == 0, "the kept entry to settle", seconds: 40);

                // A refusal would empty the outbox as well, so it is ruled out here.
                Assert.False(again.Logged.Contains(null, "refused for good"));
                var entries = ServerReads.Read(again, "challengeEntries", run)!.AsObject();
                // A second write under a new key would leave two entries; a single one with the
                // old id shows that nothing was added.
                Assert.Equal(sent.entryId, Assert.Single(entries).Key);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void An_entry_the_server_refuses_for_good_is_dropped_and_reported()
    {
        using var game = ServerReads.SignedIn(Url);
        var photo = PictureFiles.Write(game, Challenge + ".jpg", PictureFiles.Jpeg(32));
        string? done = null;
        PendingEntry? entry = null;

        // A challenge without a run of its own goes under "not-in-schedule", which is no run: the server says no,
        // which no retry changes.
        game.Run(() => entry = game.Backend.SubmitChallenge(photo, "", "mb_without_runs", e => done = e, null, null, null));
        game.FramesUntil(() => done is not null, "the answer", seconds: 40);

        Assert.Equal(PendingEntryStatus.Refused, entry!.status);
        Assert.Contains("is not open for entries", done);
        Assert.Empty(game.Backend.Outbox.Entries);
        Assert.True(File.Exists(photo));
    }

    [Fact]
    public void An_entry_listed_without_a_run_goes_to_the_run_of_its_challenge_the_list_showed_open()
    {
        // The tutorial's list is built before the schedules arrive: its one challenge carries no run.
        var run = ServerReads.OpenRun(Url, Challenge);
        using var game = ServerReads.SignedIn(Url);
        List<ChallengeSchedInfo>? listed = null;
        // Asking for the list first lets the backend learn which run is open; the submission below
        // names none.
        game.Run(() => game.Backend.GetChallengesForSubmission((_, list) => listed = list, false));
        game.FramesUntil(() => listed is not null, "the runs open for entries");
        var photo = PictureFiles.Write(game, Challenge + ".jpg", PictureFiles.Jpeg(32));
        string? done = null;
        PendingEntry? entry = null;

        game.Run(() => entry = game.Backend.SubmitChallenge(photo, "", Challenge, e => done = e, null, null, null));
        game.FramesUntil(() => done is not null, "the answer", seconds: 40);

        // The run was handed in empty, so a scheduleId equal to run shows that it was filled in on
        // the way.
        Assert.Equal(("", PendingEntryStatus.Sent, run), (done, entry!.status, entry.scheduleId));
        AssertOneEntryOf(game, run, File.ReadAllBytes(photo));
    }

    /// <summary>
    /// Checks the stored result from three sides: the player has one entry in the run, its url
    /// gives back the photo's bytes, and playerOpenEntry holds one item for the player.
    /// </summary>
    private static void AssertOneEntryOf(BackendWorld game, string run, byte[] photo)
    {
        var entries = ServerReads.ReadWhen(game, e => e is JsonObject, "challengeEntries", run)!.AsObject();
        // The filter leaves out other players' entries; Single then fails on none as well as on a
        // duplicate.
        var (_, entry) = Assert.Single(entries, e => CloudJson.Text(e.Value?["userId"]) == game.Backend.UserId);
        Assert.Equal(photo, ServerReads.Download(CloudJson.Text(entry!["url"])!));
        var open = ServerReads.ReadWhen(game, e => e is JsonObject, "playerOpenEntry", game.Backend.UserId)!.AsObject();
        Assert.Single(open);
    }

    private BackendWorld SignedIn(string root) => _server.SignedIn(root);

    private Task StartServer() => _server.StartAsync();

    private Task StopServer() => _server.StopAsync();
}
