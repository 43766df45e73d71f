/*
 * Maps the HTTP routes over the tree onto TreeService. Handlers run in one pattern: find the user,
 * normalise the path with TreePath, then check or hand over the access rule. Reads are checked
 * here before the tree is touched, while writes pass AccessRules.WriterIs along with the data. A
 * listen request instead subscribes to the tree's ChangeHub and stays in StreamAsync, which copies
 * frames to the response until the client leaves, the server stops or the token expires.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Server.Auth;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Tree;

/// <summary>The database routes: "/db/{path}" for reads, queries and writes, "/listen/{path}" for a
/// server-sent event stream of the value after each change, "/keys/{path}" for a new child key.</summary>
internal static class TreeEndpoints
{
    private static readonly TimeSpan KeepAliveEvery = TimeSpan.FromSeconds(15);
    /// <summary>
    /// CancelAfter throws on a delay beyond its timer's range, so a far-off expiry is cut to this.
    /// </summary>
    private static readonly TimeSpan MaxStreamLife = TimeSpan.FromDays(20);

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var tree = app.Services.GetRequiredService<TreeService>();
        var address = app.Services.GetRequiredService<PublicAddress>();
        var limits = app.Services.GetRequiredService<RequestLimits>();
        var stopping = app.Lifetime.ApplicationStopping;
        var limit = settings.MaxRequestBodyBytes;

        app.MapGet("/db/{**path}", async (HttpRequest request, string? path) =>
        {
            // The catch-all is null when nothing follows "/db/"; Parse turns that into "", the
            // root.
            var p = TreePath.Parse(path);
            RequireRead(request.OptionalUser(tokens), p);
            var orderBy = request.Query["orderBy"].ToString();
            var limitText = request.Query["limitToLast"].ToString();
            var equalText = request.Query["equalTo"].ToString();
            // Without orderBy this is a plain read, and a stray filter is refused rather than
            // ignored.
            if (orderBy.Length == 0)
            {
                if (limitText.Length > 0 || equalText.Length > 0)
                    throw ApiException.BadRequest("equalTo and limitToLast need orderBy");
                return JsonText(await tree.ReadAsync(p));
            }
            TreePath.ValidateKey(orderBy);
            int? limitToLast = null;
            if (limitText.Length > 0)
                limitToLast = int.TryParse(limitText, out var n) && n is > 0 and <= 1000 ? n : throw ApiException.BadRequest("limitToLast must be 1 to 1000");
            TreeLeaf? equalTo = null;
            // The text is JSON, so a string needs its quotes: equalTo=5 matches the number 5,
            // equalTo="5" the text. The leaf's path stays empty because matching looks only at
            // kind, number and text.
            if (equalText.Length > 0)
                equalTo = JsonBody.Parse(equalText) is JsonValue scalar ? TreeValues.ToLeaf("", scalar) : throw ApiException.BadRequest("equalTo must be a JSON string, number or bool");
            return JsonText(await tree.QueryAsync(p, orderBy, equalTo, limitToLast));
        });

        app.MapPut("/db/{**path}", async (HttpRequest request, string? path) =>
        {
            var userId = request.RequireUser(tokens);
            var p = TreePath.Parse(path);
            // The body is read only after the user and path have passed.
            await tree.SetAsync(p, await RequestBody.ReadJsonAsync(request, limit), AccessRules.WriterIs(userId, address.Base));
            return Results.NoContent();
        });

        app.MapMethods("/db/{**path}", ["PATCH"], async (HttpRequest request, string? path) =>
        {
            var userId = request.RequireUser(tokens);
            var p = TreePath.Parse(path);
            var changes = await RequestBody.ReadObjectAsync(request, limit);
            if (changes.Count == 0)
                throw ApiException.BadRequest("an update needs at least one path");
            if (changes.Count > settings.MaxUpdatePaths)
                throw ApiException.BadRequest($"an update writes at most {settings.MaxUpdatePaths} paths");
            // Keys may reach several levels down: "c/d" in an update at "a/b" writes "a/b/c/d".
            // ToList runs every key check now, so a bad key fails the request before any write
            // starts.
            var writes = changes.Select(c => (TreePath.Join(p, TreePath.ParseRelative(c.Key)), c.Value)).ToList();
            await tree.WriteAsync(writes, AccessRules.WriterIs(userId, address.Base));
            return Results.NoContent();
        });

        app.MapPost("/db/{**path}", async (HttpRequest request, string? path) =>
        {
            var userId = request.RequireUser(tokens);
            var p = TreePath.Parse(path);
            var value = await RequestBody.ReadJsonAsync(request, limit);
            var key = tree.Keys.Next();
            // The name is answered only once the value is stored under it.
            await tree.SetAsync(TreePath.Join(p, key), value, AccessRules.WriterIs(userId, address.Base));
            return Results.Ok(new { name = key });
        });

        app.MapDelete("/db/{**path}", async (HttpRequest request, string? path) =>
        {
            var userId = request.RequireUser(tokens);
            await tree.SetAsync(TreePath.Parse(path), null, AccessRules.WriterIs(userId, address.Base));
            return Results.NoContent();
        });

        app.MapPost("/keys/{**path}", (HttpRequest request, string? path) =>
        {
            request.RequireUser(tokens);
            // Called only for its exception on a bad path; the result is not needed, as nothing is
            // stored or reserved.
            TreePath.Parse(path);
            return Results.Ok(new { name = tree.Keys.Next() });
        });

        app.MapGet("/listen/{**path}", async (HttpContext context, string? path) =>
        {
            var token = context.Request.StreamTokenOf() ?? throw ApiException.Unauthorized("sign-in required");
            // The expiry is needed as well as the user, because it bounds the life of the stream.
            var (userId, expiry) = tokens.Validate(token, TokenService.Access);
            var p = TreePath.Parse(path);
            RequireRead(userId, p);
            // Held until StreamAsync ends, which is why that call is awaited here.
            using var place = limits.Stream(userId);
            await StreamAsync(context, tree.Hub, p, userId, expiry, stopping);
        });
    }

    private static void RequireRead(string? userId, string path)
    {
        // Anonymous callers get Unauthorized, as signing in may help; known users get Forbidden.
        if (!AccessRules.CanRead(userId, path))
            throw userId is null ? ApiException.Unauthorized($"reading \"{path}\" needs sign-in") : ApiException.Forbidden($"reading \"{path}\" is not allowed");
    }

    /// <summary>
    /// An absent value is sent as the JSON text null, not as an empty body.
    /// </summary>
    private static IResult JsonText(JsonNode? value) => Results.Text(value?.ToJsonString() ?? "null", "application/json", Encoding.UTF8);

    private static async Task StreamAsync(HttpContext context, ChangeHub hub, string path, string userId, DateTimeOffset expiry, CancellationToken stopping)
    {
        var response = context.Response;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        // Subscribing comes before StartAsync, so a failure here happens while the response has
        // not yet started.
        var stream = await hub.SubscribeAsync(path, userId);
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var untilExpiry = expiry - DateTimeOffset.UtcNow;
        // A token already past its expiry gives zero, since CancelAfter rejects negative delays;
        // one with 30 days left gives 20 days.
        ended.CancelAfter(untilExpiry < TimeSpan.Zero ? TimeSpan.Zero : untilExpiry > MaxStreamLife ? MaxStreamLife : untilExpiry);
        try
        {
            await response.StartAsync(ended.Token);
            while (true)
            {
                // Made anew on each pass, so the keep-alive time restarts after every batch; its
                // timeout cancels this wait but not the stream.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(ended.Token);
                wait.CancelAfter(KeepAliveEvery);
                bool more;
                try
                {
                    more = await stream.Frames.WaitToReadAsync(wait.Token);
                }
                catch (OperationCanceledException) when (!ended.IsCancellationRequested)
                {
                    // Reached only when the wait alone timed out; the filter lets a real end
                    // through to the outer catch.
                    await response.WriteAsync("event: keep-alive\ndata: null\n\n", ended.Token);
                    await response.Body.FlushAsync(ended.Token);
                    continue;
                }
                if (!more)
                    return;
                // Writes out everything waiting, then flushes once for the batch.
                while (stream.Frames.TryRead(out var frame))
                    await response.WriteAsync(frame, ended.Token);
                await response.Body.FlushAsync(ended.Token);
            }
        }
        catch (OperationCanceledException) when (ended.IsCancellationRequested)
        {
            // Neither the client nor shutdown ended the stream, so the timer did. The write takes
            // CancellationToken.None because the linked token is already cancelled.
            if (!context.RequestAborted.IsCancellationRequested && !stopping.IsCancellationRequested)
            {
                // The token ran out: say so, so the client refreshes and listens again.
                await response.WriteAsync("event: auth_revoked\ndata: " + JsonSerializer.Serialize("token expired") + "\n\n", CancellationToken.None);
            }
        }
        finally
        {
            // Runs on every way out of the loop, so the hub does not keep a stream nobody reads.
            hub.Unsubscribe(stream);
        }
    }
}
