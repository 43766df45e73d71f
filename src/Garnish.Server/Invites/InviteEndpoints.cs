using System.Security.Cryptography;
using Garnish.Server.Auth;
using Garnish.Server.Data;
using Garnish.Server.Http;
using Garnish.Server.Settings;

namespace Garnish.Server.Invites;

/// <summary>
/// "/invites": each player's invite code, redeeming a friend's code once, and the count of players a code
/// brought in. The referral records are written here only: a player can neither raise their own count,
/// refer themselves, nor be referred twice.
/// </summary>
internal static class InviteEndpoints
{
    public const int CodeLength = 8;

    // No 0/O, 1/I/L: a code is read aloud and typed by hand.
    public const string CodeLetters = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var tokens = app.Services.GetRequiredService<TokenService>();
        var store = app.Services.GetRequiredService<SqlStore>();
        var clock = app.Services.GetRequiredService<TimeProvider>();

        app.MapGet("/invites/code", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            return Results.Ok(new { code = await CodeOfAsync(store, userId) });
        });

        app.MapGet("/invites/referred", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var count = await store.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM referrals WHERE referrer_uid = @u", ("@u", userId)));
            return Results.Ok(new { count = Convert.ToInt32(count, System.Globalization.CultureInfo.InvariantCulture) });
        });

        app.MapPost("/invites/redeem", async (HttpRequest request) =>
        {
            var userId = request.RequireUser(tokens);
            var body = await RequestBody.ReadObjectAsync(request, settings.MaxRequestBodyBytes);
            var code = Normalise(RequestBody.RequiredString(body, "code"));
            if (code is null)
                throw ApiException.BadRequest($"an invite code is {CodeLength} letters and digits");
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await store.WriteAsync(async (c, t) =>
            {
                var owner = await Sql.ScalarAsync(c, t, "SELECT uid FROM invite_codes WHERE code = @c", ("@c", code)) as string
                            ?? throw ApiException.NotFound("no player has this invite code");
                if (owner == userId)
                    throw ApiException.Conflict("a player cannot redeem their own invite code");
                // The referred player is the key: a second code, or the same one twice, finds the row taken.
                var added = await Sql.ExecuteAsync(c, t,
                    "INSERT INTO referrals (referred_uid, referrer_uid, created_ms) VALUES (@d, @r, @ms) ON CONFLICT (referred_uid) DO NOTHING",
                    ("@d", userId), ("@r", owner), ("@ms", now));
                return added == 1 ? true : throw ApiException.Conflict("this player has already redeemed an invite code");
            });
            return Results.Ok(new { redeemed = true });
        });
    }

    /// <summary>The code typed by a player, upper-cased and without spaces or dashes; null when it cannot be a code.</summary>
    public static string? Normalise(string typed)
    {
        var code = new string(typed.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == CodeLength && code.All(CodeLetters.Contains) ? code : null;
    }

    // The player's code, made on first asking; a clash with another player's fresh code is drawn again.
    private static async Task<string> CodeOfAsync(SqlStore store, string userId)
    {
        if (await store.ReadAsync(c => Sql.ScalarAsync(c, null, "SELECT code FROM invite_codes WHERE uid = @u", ("@u", userId))) is string existing)
            return existing;
        for (var attempt = 0; ; attempt++)
        {
            var fresh = RandomNumberGenerator.GetString(CodeLetters, CodeLength);
            var code = await store.WriteAsync(async (c, t) =>
            {
                await Sql.ExecuteAsync(c, t, "INSERT INTO invite_codes (code, uid) VALUES (@c, @u) ON CONFLICT DO NOTHING", ("@c", fresh), ("@u", userId));
                return await Sql.ScalarAsync(c, t, "SELECT code FROM invite_codes WHERE uid = @u", ("@u", userId)) as string;
            });
            if (code is not null)
                return code;
            if (attempt >= 8)
                throw new InvalidOperationException("no free invite code was found");
        }
    }
}
