/*
 * Sends pictures through the game's upload call to a real server and checks the stored path, the
 * served bytes, the progress reports and the state left behind. Upload does the common work: it
 * starts the upload, runs frames until the completion callback has been called, and returns error,
 * address and progress. Accepted and Refused supply the rows for the two theories, and AssertGrows
 * holds progress to never falling.
 */
using System.Text;
using System.Text.RegularExpressions;
using Garnish.Client.Backend;
using Garnish.Client.Tests.Core;

namespace Garnish.Client.Tests.Backend;

[Collection(ManagerRegistryCollection.Name)]
public sealed class UploadTests(EmbeddedServerFixture server) : IClassFixture<EmbeddedServerFixture>
{
    /// <summary>
    /// 8,388,608 bytes; it has to equal the server's own limit, because the expected refusal quotes
    /// the number.
    /// </summary>
    private const int UploadLimit = 8 * 1024 * 1024;

    /// <summary>
    /// Each row gives file name, picture format, storage type, folder and expected path prefix,
    /// whose {date} and {uid} the test fills in. "Plate.JPG" keeps the case of its name but ends in
    /// ".jpg", and a given folder replaces the whole path of the type: "bot.png" lands in
    /// "defaultPlates/" with neither date nor user.
    /// </summary>
    public static TheoryData<string, string, StorageType, string?, string> Accepted => new()
    {
        { "plate.jpg", "jpeg", StorageType.ChallengeEntry, null, "Entry/{date}/{uid}/plate-" },
        { "Plate.JPG", "jpeg", StorageType.ChallengeEntry, null, "Entry/{date}/{uid}/Plate-" },
        { "avatar.png", "png", StorageType.ProfilePic, null, "ProfilePic/{uid}/avatar-" },
        { "share.png", "png", StorageType.Share, null, "Share/{date}/{uid}/share-" },
        { "other.jpg", "jpeg", StorageType.Other, null, "Other/{uid}/other-" },
        { "bot.png", "png", StorageType.ChallengeEntry, "defaultPlates", "defaultPlates/bot-" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_picture_is_stored_in_its_folder_and_its_download_url_serves_it(string fileName, string format, StorageType type, string? folder, string expectedPrefix)
    {
        using var game = ServerReads.SignedIn(server.Url);
        var bytes = format == "png" ? PictureFiles.Png(24) : PictureFiles.Jpeg(24);
        var path = PictureFiles.Write(game, fileName, bytes);

        var (error, url, progress) = Upload(game, path, type, folder);

        Assert.Equal("", error);
        var prefix = expectedPrefix.Replace("{date}", DateTime.UtcNow.ToString("yyyy-MM-dd")).Replace("{uid}", game.Backend.UserId);
        var extension = format == "png" ? ".png" : ".jpg";
        // The stored name ends in a lower-case GUID (groups of 8, 4, 4, 4 and 12 hex digits) and
        // the extension. Escaping keeps the dot and any special character in the prefix literal,
        // and the anchors leave no room for extra text.
        Assert.Matches("^/storage/o/" + Regex.Escape(prefix) + "[0-9a-f]{8}(-[0-9a-f]{4}){3}-[0-9a-f]{12}" + Regex.Escape(extension) + "$", new Uri(url).AbsolutePath);
        Assert.Equal(bytes, ServerReads.Download(url));
        Assert.Equal(url, game.Backend.LastUploadedImage);
        Assert.False(game.Backend.IsUploadingImage);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // AssertGrows lets equal neighbours pass, so a repeated 1 has to be caught here.
        Assert.Single(progress, p => p == 1f);
        AssertGrows(progress);
    }

    [Fact]
    public void A_large_picture_reports_its_progress_while_it_is_sent()
    {
        using var game = ServerReads.SignedIn(server.Url);
        var path = PictureFiles.Write(game, "big.png", PictureFiles.Png(400));

        var (error, _, progress) = Upload(game, path, StorageType.ChallengeEntry, null);

        Assert.Equal("", error);
        // A jump straight from 0 to 1 would satisfy the other checks, so one value from the middle
        // is demanded.
        Assert.Contains(progress, p => p is > 0.1f and < 0.9f);
        Assert.Equal(1f, progress[^1]);
        AssertGrows(progress);
    }

    /// <summary>
    /// Each row gives file name, kind of content and the start of the expected error. "plate.jpg"
    /// holding PNG bytes shows that the type claimed by the name is compared with the picture
    /// itself.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "plate.gif", "gif", "only JPEG and PNG pictures are stored" },
        { "plate.jpg", "png", "content type image/jpeg does not match the picture (image/png)" },
        { "empty.png", "empty", "only JPEG and PNG pictures are stored" },
        { "huge.jpg", "oversize", $"request body larger than {UploadLimit} bytes" },
        { "missing.jpg", "no file", "Could not find file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_upload_hands_the_reason_to_the_callback_and_never_reports_done(string fileName, string content, string expectedError)
    {
        using var game = ServerReads.SignedIn(server.Url);
        using var log = new ThreadLog();
        var path = Path.Combine(game.Root, fileName);
        byte[]? bytes = content switch
        {
            "gif" => Encoding.ASCII.GetBytes("GIF89a\x01\0\x01\0\0\0\0;"),
            "png" => PictureFiles.Png(16),
            "empty" => [],
            // A real JPEG head, then more than the server takes.
            "oversize" => [.. PictureFiles.Jpeg(16), .. new byte[UploadLimit]],
            _ => null,
        };
        // Null marks the row without a file; the empty array still writes a file of zero bytes, so
        // "empty.png" exists and is refused for its content.
        if (bytes is not null)
            File.WriteAllBytes(path, bytes);

        var (error, url, progress) = Upload(game, path, StorageType.ChallengeEntry, null);

        // Only the start is compared, since the missing-file message goes on with the path.
        Assert.StartsWith(expectedError, error);
        Assert.Equal("", url);
        Assert.DoesNotContain(1f, progress);
        AssertGrows(progress);
        Assert.Equal("", game.Backend.LastUploadedImage);
        Assert.False(game.Backend.IsUploadingImage);
        Assert.True(log.Contains("UploadToStorage: " + expectedError), "the refusal was not logged");
    }

    [Fact]
    public void An_upload_without_a_signed_in_user_is_only_logged()
    {
        // Init is not called, so this game has no signed-in user.
        using var game = new BackendWorld(server.Url);
        using var log = new ThreadLog();
        var path = PictureFiles.Write(game, "plate.png", PictureFiles.Png(8));
        var called = false;

        game.Run(() => game.Backend.UploadToStorage(path, _ => called = true, (_, _) => called = true, null, StorageType.ChallengeEntry));
        // No callback is expected, so there is nothing to wait for; frames run for a while to give
        // a wrong call the chance to show.
        game.FramesFor(0.5f);

        Assert.False(called);
        Assert.False(game.Backend.IsUploadingImage);
        Assert.True(log.Contains("UploadToStorage: no auth user"));
    }

    /// <summary>
    /// Null in error means still running: success hands over an empty string, so the wait ends for
    /// good and bad uploads alike.
    /// </summary>
    internal static (string Error, string Url, List<float> Progress) Upload(BackendWorld game, string path, StorageType type, string? folder)
    {
        string? error = null;
        var url = "";
        var progress = new List<float>();
        game.Run(() => game.Backend.UploadToStorage(path, progress.Add, (e, u) => (error, url) = (e, u), folder, type));
        game.FramesUntil(() => error is not null, "the upload to finish", seconds: 40);
        return (error!, url, progress);
    }

    /// <summary>
    /// Pairs each value with the next: 0, 0.4, 0.4, 1 passes, while 0, 0.4, 0.3 fails on its second
    /// pair. A list of one value or none passes.
    /// </summary>
    private static void AssertGrows(List<float> progress) =>
        Assert.True(progress.Zip(progress.Skip(1)).All(pair => pair.First <= pair.Second), "progress went back: " + string.Join(", ", progress));
}
