/*
 * Tests picture uploads over HTTP: where an accepted file lands, how it is downloaded again, and
 * which uploads are refused. The servers come from a class fixture and are shared between tests,
 * so each test signs in an anonymous player of its own, whose id goes into the expected path. The
 * cases are rows of query strings and expected results, run against the engines named in the
 * attributes.
 */
using System.Net;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

public sealed class StorageTests(SharedServers servers) : IClassFixture<SharedServers>
{
    /// <summary>
    /// Each row holds the upload's query, the kind of picture and a pattern for the stored path, in
    /// which {me} stands for the player's id. Entry and Share have a folder for the day, the other
    /// types don't, and defaultPlates has no player folder. The name keeps its stem, gains 36
    /// characters of hex digits and dashes, and ends in the picture's extension: "..\..\evil..jpg"
    /// becomes "evil_-" plus those and ".jpg".
    /// </summary>
    public static IEnumerable<object?[]> Folders =>
    [
        ["type=ChallengeEntry&name=Plate.JPG", "jpeg", @"^Entry/\d{4}-\d{2}-\d{2}/{me}/Plate-[0-9a-f-]{36}\.jpg$"],
        ["type=0&name=Plate.jpg", "jpeg", @"^Entry/\d{4}-\d{2}-\d{2}/{me}/Plate-[0-9a-f-]{36}\.jpg$"],
        ["type=ProfilePic&name=me.png", "png", @"^ProfilePic/{me}/me-[0-9a-f-]{36}\.png$"],
        ["type=Share&name=share.jpg", "jpeg", @"^Share/\d{4}-\d{2}-\d{2}/{me}/share-[0-9a-f-]{36}\.jpg$"],
        ["type=Other&name=x.jpg", "jpeg", @"^Other/{me}/x-[0-9a-f-]{36}\.jpg$"],
        ["folder=defaultPlates&type=0&name=bot.jpg", "jpeg", @"^defaultPlates/bot-[0-9a-f-]{36}\.jpg$"],
        // Names that try to climb out of their folder are cut down to plain characters.
        ["type=Other&name=..%2F..%2FProfilePic%2Fvictim%2Fevil.jpg", "jpeg", @"^Other/{me}/evil-[0-9a-f-]{36}\.jpg$"],
        ["type=Other&name=..%5C..%5Cevil..jpg", "jpeg", @"^Other/{me}/evil_-[0-9a-f-]{36}\.jpg$"],
        ["type=Other&name=%2E%2E", "jpeg", @"^Other/{me}/_-[0-9a-f-]{36}\.jpg$"],
    ];

    [Theory, OnSqlite(nameof(Folders)), OnPostgres(nameof(Folders))]
    public async Task Uploads_land_in_the_folder_the_server_builds_and_download_with_their_token(string engine, string query, string kind, string pattern)
    {
        var server = await servers.GetAsync(engine);
        var me = await server.Client.SignInAnonymouslyAsync();
        var bytes = kind == "png" ? Pictures.Png : Pictures.Jpeg;
        var reply = await server.Client.UploadAsync(bytes, query, me.Token, kind == "png" ? "image/png" : "image/jpeg");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Matches(pattern.Replace("{me}", me.UserId), reply.Json!["path"]!.GetValue<string>());

        var url = reply.Json!["url"]!.GetValue<string>();
        using var download = await server.Client.Http.GetAsync(url);
        Assert.Equal(bytes, await download.Content.ReadAsByteArrayAsync());
        Assert.Equal(kind == "png" ? "image/png" : "image/jpeg", download.Content.Headers.ContentType?.MediaType);
        // Cuts the url before its token and puts 48 zeros in its place. The slice would throw if
        // the url had no "?token=", so this also checks its form.
        var wrongToken = url[..url.IndexOf("?token=", StringComparison.Ordinal)] + "?token=" + new string('0', 48);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.Http.GetAsync(wrongToken)).StatusCode);
        // A missing token gets the same 404 as a wrong one.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.Http.GetAsync(url[..url.IndexOf('?')])).StatusCode);
    }

    /// <summary>
    /// The first three rows declare image/jpeg over other bytes, so the refusal has to come from
    /// the content. The PNG is a real picture and is refused because it doesn't match the declared
    /// type.
    /// </summary>
    public static IEnumerable<object?[]> RefusedUploads =>
    [
        ["gif", "image/jpeg", "type=Other&name=a.jpg", HttpStatusCode.UnsupportedMediaType],
        ["text", "image/jpeg", "type=Other&name=a.jpg", HttpStatusCode.UnsupportedMediaType],
        ["png", "image/jpeg", "type=Other&name=a.jpg", HttpStatusCode.UnsupportedMediaType],
        ["jpeg", "image/jpeg", "type=Nope&name=a.jpg", HttpStatusCode.BadRequest],
        ["jpeg", "image/jpeg", "name=a.jpg", HttpStatusCode.BadRequest],
        ["jpeg", "image/jpeg", "folder=..%2FEntry&type=0&name=a.jpg", HttpStatusCode.BadRequest],
        ["big", "image/jpeg", "type=Other&name=a.jpg", HttpStatusCode.RequestEntityTooLarge],
    ];

    [Theory, OnSqlite(nameof(RefusedUploads))]
    public async Task Uploads_that_are_not_pictures_or_too_big_are_refused(string engine, string content, string contentType, string query, HttpStatusCode expected)
    {
        var server = await servers.GetAsync(engine);
        // Signed in, so the first upload is refused for what it holds or asks. The last one sends
        // a valid picture and query without a token, which leaves the missing sign-in as the
        // reason for its 401.
        var me = await server.Client.SignInAnonymouslyAsync();
        byte[] bytes = content switch
        {
            "gif" => Pictures.Gif,
            "text" => "hello, not a picture"u8.ToArray(),
            "png" => Pictures.Png,
            "big" => [.. Pictures.Jpeg, .. new byte[9 * 1024 * 1024]],
            _ => Pictures.Jpeg,
        };
        (await server.Client.UploadAsync(bytes, query, me.Token, contentType)).AssertRefused(expected);
        (await server.Client.UploadAsync(Pictures.Jpeg, "type=Other&name=a.jpg", null)).AssertRefused(HttpStatusCode.Unauthorized);
    }
}
