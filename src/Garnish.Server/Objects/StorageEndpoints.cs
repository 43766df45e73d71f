/*
 * Maps the storage routes, fetching their services once when Map runs so that the handlers share
 * them. An upload is checked in order, user, body size, picture kind, declared type, and only then
 * given a path and stored. The token that storing returns goes into the URL, and a download has to
 * bring it back along with the path.
 */
using Garnish.Server.Auth;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Objects;

/// <summary>The storage routes: upload a picture, download one by its URL, list the bot plates.</summary>
internal static class StorageEndpoints
{
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var objects = app.Services.GetRequiredService<ObjectStore>();
        var bots = app.Services.GetRequiredService<BotPlateLibrary>();
        var address = app.Services.GetRequiredService<PublicAddress>();
        var clock = app.Services.GetRequiredService<TimeProvider>();

        app.MapPost("/storage/upload", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var bytes = await RequestBody.ReadBytesAsync(request, settings.MaxUploadBytes);
            var kind = ImageKind.Detect(bytes) ?? throw ApiException.Unsupported("only JPEG and PNG pictures are stored");
            // Parameters are cut off before comparing: "image/png; q=1" becomes "image/png". A
            // missing type or application/octet-stream claims nothing and passes; any other must
            // equal the kind detected from the bytes.
            var declared = request.ContentType?.Split(';')[0].Trim();
            if (!string.IsNullOrEmpty(declared) && declared != "application/octet-stream" && !string.Equals(declared, kind.ContentType, StringComparison.OrdinalIgnoreCase))
                throw ApiException.Unsupported($"content type {declared} does not match the picture ({kind.ContentType})");
            var path = ObjectPaths.Build(request.Query["folder"], request.Query["type"].ToString(), userId,
                request.Query["name"].ToString(), kind, clock.GetUtcNow());
            var token = await objects.PutAsync(path, kind, bytes, userId);
            return Results.Ok(new { path, contentType = kind.ContentType, url = ObjectStore.Url(address.Base, path, token) });
        });

        app.MapGet("/storage/o/{**path}", async (string? path, string? token) =>
        {
            // A missing path, a missing token and a lookup that finds nothing all give the same
            // 404, so the answer doesn't tell which it was.
            if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(token) || await objects.GetAsync(path, token) is not { } found)
                throw ApiException.NotFound("no such object");
            return Results.Bytes(found.Data, found.ContentType);
        });

        app.MapGet("/storage/botplates", () => Results.Ok(bots.Urls));
    }
}
