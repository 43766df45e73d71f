/*
 * Turns valid requests into malformed ones for testing how the server copes. Next draws a template
 * filled with the fuzzing player's own ids and tokens, then applies one to three mutations in
 * turn, each to the result of the one before, and notes their names in the request's kind. Body
 * and path mutations have their own methods, which draw from the hostile lists or cut, repeat and
 * damage what is there. One seeded generator makes every choice, so a request can be repeated only
 * with the same world, the same seed and the same number of earlier calls.
 */
using System.Text;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests.Fuzz;

/// <summary>
/// Makes malformed requests: a valid request of one of the server's routes, as the fuzzing player would send
/// it, with one to three mutations of its body, path, query, method, token or content type. Seeded, so a
/// failing request can be made again.
/// </summary>
public sealed class RequestFuzzer(FuzzWorld world, int seed)
{
    /// <summary>
    /// Shared by all methods. Adding, removing or reordering a draw anywhere changes what a known
    /// seed produces from there on.
    /// </summary>
    private readonly Random random = new(seed);

    private static readonly string[] Methods = ["GET", "PUT", "POST", "PATCH", "DELETE", "HEAD", "OPTIONS"];

    /// <summary>
    /// Put into the path as they stand, so the percent codes are already in their sent form. The
    /// empty one gives a double slash, as in "db//players".
    /// </summary>
    private static readonly string[] HostileSegments =
    [
        "..", ".", "%2e%2e", "%2F", "a%2Fb", "%00", "%ED%B2%80", "%C3%28", "%C3%A9", "$", "%23", "[", "]", "%20", "%7F",
        new string('k', 800), "", "players", "challengeSched", "versions", "\u00e9t\u00e9",
    ];

    /// <summary>
    /// Whole name and value pairs, already encoded. One may repeat a parameter that the template's
    /// query already has.
    /// </summary>
    private static readonly string[] HostileQueries =
    [
        "orderBy=", "orderBy=%24key", "orderBy=a%2Fb", "orderBy=" + new string('o', 900), "equalTo=%7B", "equalTo=%22%5Cudc80%22",
        "equalTo=1e999", "equalTo=%5B1%5D", "equalTo=null", "equalTo=%22%ED%B2%80%22", "limitToLast=0", "limitToLast=1001",
        "limitToLast=-5", "limitToLast=abc", "limitToLast=99999999999", "challengeId=", "challengeId=..%2Fx", "challengeId=%00",
        "challengeId=%ED%B2%80", "token=", "token=zz", "type=99", "type=", "name=%00", "name=" + new string('n', 2000), "folder=..",
        "folder=" + new string('f', 70), "orderBy=a&orderBy=b", "auth=garbage", "%ZZ=1", "=",
    ];

    /// <summary>
    /// Raw JSON text for use between two quotes, so a doubled backslash here is sent as one and
    /// starts a JSON escape. A lone surrogate has to be written that way, since encoding the
    /// character itself to UTF-8 would replace it.
    /// </summary>
    private static readonly string[] HostileStrings =
    [
        "\\udc80", "\\ud800x", "\\ud800\\ud800", "", "a/b", "..", "a.b", "$x", "#", "[", "\\u0000", "\\n\\r\\t",
        new string('s', 5000), "not-in-schedule", "weekly_menu", "bot-plate-1", "garnish.diamonds_vault",
    ];

    /// <summary>
    /// Complete JSON values for the place after a colon: wrong kinds, numbers too large for a
    /// double such as 1e999, a key given twice, long lists and deep nesting.
    /// </summary>
    private static readonly string[] HostileValues =
    [
        "null", "true", "false", "0", "-0", "1e308", "-1e308", "1e999", "12345678901234567890123", "0.1e-400", "[]", "{}",
        "{\"\":1}", "{\"a.b\":1}", "{\".sv\":\"now\"}", "{\".sv\":\"timestamp\"}", "{\".sv\":{\"increment\":1}}", "[null,null]",
        "{\"a\":1,\"a\":2}", "\"\\udc80\"", "[" + string.Join(",", Enumerable.Range(0, 2000)) + "]",
        string.Concat(Enumerable.Repeat("[", 70)) + string.Concat(Enumerable.Repeat("]", 70)),
        string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40),
    ];

    /// <summary>
    /// Kept as bytes because some are not valid UTF-8, such as 0xC3 followed by 0x28; another puts
    /// a byte order mark before an empty object.
    /// </summary>
    private static readonly byte[][] HostileBodies =
    [
        [], "null"u8.ToArray(), "{"u8.ToArray(), "[]"u8.ToArray(), "\"text\""u8.ToArray(), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'],
        [0xC3, 0x28], [0xFF, 0xFE, 0x00], Encoding.UTF8.GetBytes(new string(' ', 100_000)), Pictures.Jpeg, Pictures.Png, Pictures.Gif,
        "{\"\":{\"\":{}}}"u8.ToArray(), Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, 1500).Select(i => $"\"p{i}\":{i}")) + "}"),
    ];

    private static readonly string?[] ContentTypes = [null, "text/plain", "application/json; charset=latin1", "image/jpeg", "image/png", "multipart/form-data; boundary=x", "application/octet-stream"];

    public FuzzRequest Next()
    {
        var (kind, method, path, body) = Template();
        var token = (string?)world.Token;
        // Chosen from the template's path before any mutation, so later changes to path or body do
        // not adjust it. An upload is called a JPEG even when the picture drawn is a PNG.
        string? contentType = body is null ? null : path.StartsWith("storage/upload", StringComparison.Ordinal) ? "image/jpeg" : "application/json";
        var mutations = new List<string>();
        // The count is drawn once, when the loop starts: Next(3) gives 0 to 2, so there are one to
        // three mutations. The same kind can come up twice.
        for (int i = 0, count = 1 + random.Next(3); i < count; i++)
        {
            // The cases share ten numbers: three for the body, two for the path and one for each
            // of the rest.
            switch (random.Next(10))
            {
                case 0:
                case 1:
                case 2:
                    // A request without a body gets an empty object to mutate, so even a GET may
                    // carry one. The content type is then filled in only if there is none.
                    body = MutateBody(body ?? "{}"u8.ToArray(), out var how);
                    contentType ??= "application/json";
                    mutations.Add(how);
                    break;
                case 3:
                case 4:
                    path = MutatePath(path, out var where);
                    mutations.Add(where);
                    break;
                case 5:
                    // Joins with whichever sign fits: "health" becomes "health?limitToLast=0",
                    // while a path with a query gets "&".
                    path += (path.Contains('?') ? "&" : "?") + Pick(HostileQueries);
                    mutations.Add("query");
                    break;
                case 6:
                    method = new HttpMethod(Pick(Methods));
                    mutations.Add("method " + method);
                    break;
                case 7:
                    // In turn: no token, nonsense, the refresh token in the wrong place, the real
                    // token with its last character changed, a made-up one naming another player,
                    // and the real one with text after it.
                    token = Pick<string?>([null, "garbage", world.RefreshToken, Flip(world.Token), "v1." + world.Others[0] + ".a.9999999999.AAAA", world.Token + " x"]);
                    mutations.Add("token");
                    break;
                case 8:
                    contentType = Pick(ContentTypes);
                    mutations.Add("content type");
                    break;
                default:
                    // Another player's id where the fuzzer's own stands: a write or read outside its own.
                    path = path.Replace(world.UserId, Pick(world.Others), StringComparison.Ordinal);
                    // Path and body draw separately, so they may name two different players. A
                    // request that does not hold the player's id stays as it is but is still
                    // labelled. Bytes that are not valid UTF-8 come out of this round trip as
                    // replacement characters.
                    body = body is null ? null : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace(world.UserId, Pick(world.Others), StringComparison.Ordinal));
                    mutations.Add("another player");
                    break;
            }
        }
        return new FuzzRequest(kind + " / " + string.Join(", ", mutations), method, path, body, contentType, token);
    }

    // A valid request of each route, as the fuzzing player sends it.
    private (string Kind, HttpMethod Method, string Path, byte[]? Body) Template()
    {
        var me = world.UserId;
        var run = world.Run;
        // Returns its text unchanged; it only marks the literals that are JSON.
        string Json(string text) => text;
        // A row's position decides which draw selects it, so adding or moving one changes the
        // requests of known seeds. A null body means none is sent.
        var templates = new (string Kind, string Method, string Path, string? Body)[]
        {
            ("health", "GET", "health", null),
            ("sign-up", "POST", "auth/anonymous", ""),
            ("refresh", "POST", "auth/refresh", Json($$"""{"refreshToken":"{{world.RefreshToken}}"}""")),
            ("account", "POST", "auth/accounts", Json("""{"name":"fuzz_chef_2","password":"correct horse"}""")),
            ("account code", "POST", "auth/accounts/code", Json("""{"name":"fuzz_chef","password":"correct horse"}""")),
            ("link", "POST", "auth/link", Json("""{"code":"made-up-code"}""")),
            ("sign-in", "POST", "auth/signin", Json("""{"code":"made-up-code"}""")),
            ("read", "GET", $"db/players/{me}", null),
            ("query", "GET", "db/challengeSched?orderBy=weeklyId&equalTo=%22x%22&limitToLast=5", null),
            ("query entries", "GET", $"db/challengeEntries/{run}?orderBy=userId&limitToLast=3", null),
            ("set", "PUT", $"db/players/{me}/progress", Json("""{"gold":5,"items":[{"id":"egg","n":2}],"when":{".sv":"timestamp"}}""")),
            ("update", "PATCH", $"db/players/{me}", Json("""{"a/b":1,"c":{"d":[1,2]},"e":null}""")),
            ("push", "POST", $"db/players/{me}/list", Json("""{"x":1}""")),
            ("remove", "DELETE", $"db/players/{me}/progress", null),
            ("open entry", "PUT", $"db/playerOpenEntry/{me}/{world.Entry}", Json($$"""{"scheduleId":"{{run}}","dbLink":"challengeEntries/{{run}}/{{world.Entry}}"}""")),
            ("remove closed entry", "DELETE", $"db/playerClosedEntry/{me}/gone", null),
            ("entry", "POST", $"db/challengeEntries/{world.OtherRun}", Json($$"""{"scheduleId":"{{world.OtherRun}}","challengeId":"sushi_rush","userId":"{{me}}","url":"{{world.PictureUrl}}","seen":0,"like":0,"version":1}""")),
            ("entry stamp", "PUT", $"db/challengeEntries/{run}/{world.Entry}/timestamp", Json("""{".sv":"timestamp"}""")),
            ("other's entry", "GET", $"db/challengeEntries/{run}/{world.OthersEntry}", null),
            ("new key", "POST", $"keys/challengeEntries/{run}", null),
            ("listen", "GET", $"listen/players/{me}", null),
            ("upload", "POST", "storage/upload?type=Other&name=x.jpg", null),
            ("download", "GET", $"storage/o/{world.PicturePath}?token={world.PictureToken}", null),
            ("bot plates", "GET", "storage/botplates", null),
            ("open runs", "GET", "fn/getChallengesForSubmission", null),
            ("runs in voting", "GET", "fn/getChallengesForVoting", null),
            ("entries for voting", "GET", $"fn/getEntriesForVoting?challengeId={run}", null),
            ("vote", "PUT", "fn/sendVotingResult", Json($$"""{"challengeId":"{{run}}","entries":[{"id":"{{world.OthersEntry}}","like":true}]}""")),
            ("time", "GET", "fn/getTime", null),
            ("versions", "GET", "fn/getValidVersions", null),
            ("config", "GET", "config", null),
            ("subscribe", "POST", "push/subscribe", Json("""{"topic":"weekly.en"}""")),
            ("unsubscribe", "POST", "push/unsubscribe", Json("""{"topic":"weekly.fr"}""")),
            ("send", "POST", "push/send", Json("""{"topic":"weekly.en","data":{"x":1}}""")),
            ("analytics", "POST", "analytics", Json("""{"events":[{"name":"fuzz_event","params":{"a":1,"b":"two"}}]}""")),
            ("purchase", "POST", "purchases/sandbox", Json("""{"productId":"garnish.diamonds_pinch","price":"0.99","currencyCode":"USD"}""")),
            ("verify", "POST", "purchases/verify", Json($$"""{"receipt":"{{world.Receipt}}"}""")),
            ("support", "POST", "support/messages", Json("""{"message":"The oven is cold","email":"chef@example.com"}""")),
            ("past challenges", "GET", "fn/getPastChallenges?limit=5", null),
            ("leaderboard", "GET", "fn/getLeaderboard?period=week", null),
            ("invite code", "GET", "invites/code", null),
            ("referred", "GET", "invites/referred", null),
            ("redeem", "POST", "invites/redeem", Json("""{"code":"ABCD2345"}""")),
            ("console", "GET", "console/runs", null),
            ("unknown", "GET", "no/such/route", null),
        };
        var (kind, method, path, body) = templates[random.Next(templates.Length)];
        // The upload row has no body in the table because its bytes are a picture, drawn here. The
        // empty text of the sign-up row becomes a body of zero bytes rather than none, so it still
        // gets a JSON content type.
        var bytes = kind == "upload" ? Pick([Pictures.Jpeg, Pictures.Png]) : body is null ? null : Encoding.UTF8.GetBytes(body);
        return (kind, new HttpMethod(method), path, bytes);
    }

    /// <summary>
    /// Makes one change to the body and names it in how. When a numbered case has a condition that
    /// the body does not meet, the draw falls to the default and a bit is flipped instead.
    /// </summary>
    private byte[] MutateBody(byte[] body, out string how)
    {
        var text = Encoding.UTF8.GetString(body);
        switch (random.Next(8))
        {
            case 0:
                how = "hostile body";
                return Pick(HostileBodies);
            case 1 when text.Contains('"'):
            {
                // A string's content replaced, escapes and all.
                var quotes = Enumerable.Range(0, text.Length).Where(i => text[i] == '"').ToList();
                // Quotes are taken in pairs, so the opening ones have even positions: four quotes
                // give 0 or 2. The string hit may be a key or a value. With a single quote,
                // Next(0) gives 0 and the Min below keeps the closing position within the list.
                var at = random.Next(quotes.Count / 2) * 2;
                how = "hostile string";
                return Encoding.UTF8.GetBytes(text[..(quotes[at] + 1)] + Pick(HostileStrings) + text[quotes[Math.Min(at + 1, quotes.Count - 1)]..]);
            }
            case 2 when text.Contains(':'):
            {
                // A value replaced by one of another kind or an extreme.
                var colons = Enumerable.Range(0, text.Length).Where(i => text[i] == ':').ToList();
                var at = colons[random.Next(colons.Count)];
                // The value is taken to end at the next comma or closing bracket, even inside a
                // nested one: replacing the list in {"a":[1,2]} with 0 gives {"a":0,2]}. With no
                // such character, the rest of the text is dropped.
                var end = text.IndexOfAny([',', '}', ']'], at + 1);
                how = "hostile value";
                return Encoding.UTF8.GetBytes(text[..(at + 1)] + Pick(HostileValues) + (end < 0 ? "" : text[end..]));
            }
            // The index must be above 1 so that something stands between the brace and the
            // separator; an empty object has its closing brace at 1 and is left out.
            case 3 when text.StartsWith('{') && text.IndexOfAny([',', '}'], 1) > 1:
            {
                var end = text.IndexOfAny([',', '}'], 1);
                how = "key twice";
                // Repeats the first member in front of the whole: {"a":1,"b":2} becomes
                // {"a":1,"a":1,"b":2}.
                return Encoding.UTF8.GetBytes("{" + text[1..end] + "," + text[1..]);
            }
            case 4 when body.Length > 1:
                how = "truncated";
                // The length drawn is below the full one, so at least one byte goes and possibly
                // all of them.
                return body[..random.Next(body.Length)];
            case 5:
            {
                // The added 1 lets the one to four random bytes also go after the last byte.
                var at = random.Next(body.Length + 1);
                how = "bytes inserted";
                return [.. body[..at], .. Enumerable.Range(0, 1 + random.Next(4)).Select(_ => (byte)random.Next(256)), .. body[at..]];
            }
            case 6:
            {
                // Gives 20 to 79 levels of objects wrapped around the body.
                var depth = 20 + random.Next(60);
                how = "nested deep";
                return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"n\":", depth)) + text + new string('}', depth));
            }
            default:
                how = "bit flipped";
                // The body may be one of the static hostile bodies or a shared picture. Flipping a
                // bit in place would damage it for all later requests and spoil repeating by seed.
                // An empty body is returned empty.
                var flipped = (byte[])body.Clone();
                if (flipped.Length > 0)
                    flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
        }
    }

    private string MutatePath(string path, out string where)
    {
        var query = path.IndexOf('?');
        // The query is set aside and put back unchanged, so only the route's segments are mutated.
        var (route, rest) = query < 0 ? (path, "") : (path[..query], path[query..]);
        var segments = route.Split('/').ToList();
        switch (random.Next(4))
        {
            case 0:
                // The position runs from 1 to the count, so the first segment keeps its place and
                // the new one may go last.
                segments.Insert(1 + random.Next(segments.Count), Pick(HostileSegments));
                where = "hostile segment";
                break;
            case 1:
                // Unlike the insertion, this can also hit the first segment, which takes the
                // request out of its route group.
                segments[random.Next(segments.Count)] = Pick(HostileSegments);
                where = "segment replaced";
                break;
            case 2:
                segments.AddRange(Enumerable.Range(0, 40).Select(i => "d" + i));
                where = "deep path";
                break;
            default:
                // Keeps at least the first segment and at most all of them, in which case the path
                // is unchanged though still labelled as cut.
                segments = segments.Take(1 + random.Next(segments.Count)).ToList();
                where = "path cut";
                break;
        }
        return string.Join('/', segments) + rest;
    }

    /// <summary>
    /// Uses one draw per call and needs a list with at least one item, since index 0 of an empty
    /// one throws.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>
    /// Always changes the last character and keeps the length: a final A becomes B, anything else
    /// becomes A. The token must not be empty.
    /// </summary>
    private string Flip(string token) => token[..^1] + (token[^1] == 'A' ? 'B' : 'A');
}
