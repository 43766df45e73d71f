/*
 * Follows a submitted plate from a picture file through SubmitChallenge to the database, and
 * checks which writes the server takes. Submit runs one submission and returns both error texts
 * and the picture's URL; the tests then compare the client's open-entry list with what the server
 * holds under challengeEntries and playerOpenEntry. The class fixture shares one embedded server,
 * while each test signs in players of its own.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class ChallengeEntryTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
    private const string Challenge = "mb_cheese_please";

    [Theory]
    [InlineData("mb_cheese_please")]
    [InlineData("tarte & tatin+1%")]
    public void A_submitted_plate_is_written_as_the_entry_and_the_players_open_entry(string challenge)
    {
        var scheduleId = ServerReads.OpenRun(server.Url, challenge);
        var storedUnder = scheduleId;
        using var game = ServerReads.SignedIn(server.Url);
        var userId = game.Backend.UserId;
        // The entry's userName is taken from this saved profile, as the comparison with "Chef Ana"
        // below shows.
        game.Backend.AddToSaveDataDict("ProfileData", new JsonObject { ["name"] = "Chef Ana" });
        var path = PictureFiles.Write(game, "plate.png", PictureFiles.Png(16));

        // No challenge is passed, so challengeId is "mb_cheese_please" in both rows; the row
        // "tarte & tatin+1%" only changes which run is entered.
        var (uploadError, url, submitError) = Submit(game, path, scheduleId);

        Assert.Equal(("", ""), (uploadError, submitError));
        var open = Assert.Single(game.Backend.listOpenEntries!, e => e.dbLink.Length > 0);
        Assert.Equal(scheduleId, open.scheduleId);
        var entryId = open.dbLink.Split('/')[^1];
        Assert.Equal($"challengeEntries/{storedUnder}/{entryId}", open.dbLink);

        // The read repeats until the entry carries its timestamp, so the comparisons below see the
        // finished record.
        var entry = ServerReads.ReadWhen(game, e => e?["timestamp"] is not null, "challengeEntries", storedUnder, entryId)!;
        Assert.Equal(
            (entryId, storedUnder, Challenge, userId, "Chef Ana", url, 0, 0, 1),
            (Text(entry, "id"), Text(entry, "scheduleId"), Text(entry, "challengeId"), Text(entry, "userId"), Text(entry, "userName"), Text(entry, "url"),
                entry["seen"]!.GetValue<int>(), entry["like"]!.GetValue<int>(), entry["version"]!.GetValue<int>()));
        AssertServerTime(entry["timestamp"]);
        ServerReads.ReadWhen(game, e => e?["timestamp"] is not null, "playerOpenEntry", userId, entryId);

        // Read back as the challenge list does, past the cache.
        List<PlayerOpenEntry>? read = null;
        game.Run(() => game.Backend.GetOpenEntries((_, list) => read = list, cached: false));
        game.FramesUntil(() => read is not null, "the open entries");
        var readBack = Assert.Single(read!);
        Assert.Equal((scheduleId, open.dbLink), (readBack.scheduleId, readBack.dbLink));
        AssertServerTime(JsonValue.Create(readBack.timestamp));
    }

    // The server takes entries only into runs open now: a plate sent without a schedule, of a challenge that
    // has no run open, goes under "not-in-schedule", which is no run, and is refused there.
    [Fact]
    public void A_plate_sent_without_a_schedule_is_refused_and_writes_no_entry()
    {
        using var game = ServerReads.SignedIn(server.Url);
        var path = PictureFiles.Write(game, "plate.png", PictureFiles.Png(16));

        var (uploadError, url, submitError) = Submit(game, path, "", "mb_without_runs");

        Assert.Equal("", uploadError);
        Assert.NotEmpty(url);
        Assert.Contains($"run \"{FirebaseMono.NotInSchedule}\" is not open for entries", submitError);
        Assert.Null(ServerReads.Read(game, "challengeEntries", FirebaseMono.NotInSchedule));
    }

    /// <summary>
    /// The first three ids hold a slash or a parent step and would change the path; the last two
    /// are one segment with a forbidden character. Hence the two error texts.
    /// </summary>
    [Theory]
    [InlineData("../x", "schedule id \"../x\" cannot be a database key")]
    [InlineData("a/b", "schedule id \"a/b\" cannot be a database key")]
    [InlineData("..", "schedule id \"..\" cannot be a database key")]
    [InlineData("run.1", "key \"run.1\" holds a character that keys cannot hold")]
    [InlineData("run#1", "key \"run#1\" holds a character that keys cannot hold")]
    public void A_schedule_id_that_is_not_one_key_is_refused_and_writes_no_entry(string scheduleId, string expectedError)
    {
        using var game = ServerReads.SignedIn(server.Url);
        var path = PictureFiles.Write(game, "plate.png", PictureFiles.Png(16));

        var (uploadError, url, submitError) = Submit(game, path, scheduleId);

        // The picture upload has succeeded by now; it is the entry write that the bad id stops.
        Assert.Equal("", uploadError);
        Assert.NotEmpty(url);
        Assert.StartsWith(expectedError, submitError);
        // Half a second of frames gives a late write time to show before the check that nothing
        // was written.
        game.FramesFor(0.5f);
        Assert.Null(ServerReads.Read(game, "playerOpenEntry", game.Backend.UserId));
    }

    [Theory]
    [InlineData("overwrite the entry")]
    [InlineData("create an entry in its name")]
    [InlineData("set the entry's timestamp")]
    [InlineData("remove the entry")]
    public void Another_player_cannot_write_an_entry_that_is_not_theirs(string attempt)
    {
        using var author = ServerReads.SignedIn(server.Url);
        var run = ServerReads.OpenRun(server.Url, Challenge);
        var (_, _, submitError) = Submit(author, PictureFiles.Write(author, "plate.png", PictureFiles.Png(16)), run);
        Assert.Equal("", submitError);
        var entryId = author.Backend.listOpenEntries!.Single(e => e.dbLink.Length > 0).dbLink.Split('/')[^1];
        // The timestamp is awaited before this snapshot, since a stamp landing later would change
        // the text and fail the final comparison.
        var before = ServerReads.ReadWhen(author, e => e?["timestamp"] is not null, "challengeEntries", run, entryId)!.ToJsonString();

        using var other = ServerReads.SignedIn(server.Url);
        var forged = new JsonObject { ["id"] = entryId, ["scheduleId"] = run, ["challengeId"] = Challenge, ["url"] = "forged", ["seen"] = 0, ["like"] = 0, ["version"] = 1 };
        // The overwrite carries the other player's own id on the existing key, the creation
        // carries the author's id on a new key, and a PUT of null is a removal.
        var (path, body) = attempt switch
        {
            "overwrite the entry" => (BackendApp.KeyPath("challengeEntries", run, entryId), Forged(forged, other.Backend.UserId)),
            "create an entry in its name" => (BackendApp.KeyPath("challengeEntries", run, "forged" + entryId), Forged(forged, author.Backend.UserId)),
            "set the entry's timestamp" => (BackendApp.KeyPath("challengeEntries", run, entryId, "timestamp"), "{\".sv\":\"timestamp\"}"),
            _ => (BackendApp.KeyPath("challengeEntries", run, entryId), "null"),
        };
        BackendReply? reply = null;
        // Sent with the other player's sign-in directly to the database path, without
        // SubmitChallenge, so the refusal has to come from the server.
        other.Run(() => other.Backend.auth!.Send(HttpMethod.Put, "db/" + path, body, r => reply = r));
        other.FramesUntil(() => reply is not null, attempt);

        Assert.Equal(403, reply!.Status);
        Assert.DoesNotContain("HTTP 403", reply.Error);
        Assert.NotEmpty(reply.Error);
        Assert.Equal(before, ServerReads.Read(author, "challengeEntries", run, entryId)!.ToJsonString());
        Assert.Null(ServerReads.Read(author, "challengeEntries", run, "forged" + entryId));
    }

    /// <summary>
    /// The wait watches submitError alone and relies on the upload callback having set uploadError
    /// and url by then. The game must already be signed in.
    /// </summary>
    internal static (string UploadError, string Url, string SubmitError) Submit(BackendWorld game, string path, string scheduleId, string challenge = Challenge)
    {
        string? uploadError = null, submitError = null;
        var url = "";
        game.Run(() => game.Backend.SubmitChallenge(path, scheduleId, challenge, e => submitError = e, null,
            (e, u) => (uploadError, url) = (e, u), null));
        game.FramesUntil(() => submitError is not null, "the submission to finish", seconds: 40);
        return (uploadError!, url, submitError!);
    }

    private static string Forged(JsonObject fields, string userId)
    {
        // The copy keeps the caller's fields free of a userId, which differs between the attempts.
        var copy = fields.DeepClone().AsObject();
        copy["userId"] = userId;
        return copy.ToJsonString();
    }

    private static string? Text(JsonNode node, string key) => CloudJson.Text(node[key]);

    private static void AssertServerTime(JsonNode? stamp)
    {
        var ms = stamp!.GetValue<long>();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The stamp may be up to two minutes old but only one second ahead of this clock: 3 s ago
        // passes, 2 s ahead fails.
        Assert.InRange(ms, now - 120_000, now + 1_000);
    }
}
