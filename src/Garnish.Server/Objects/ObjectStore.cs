using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Garnish.Server.Data;

namespace Garnish.Server.Objects;

/// <summary>Stored pictures, one row each. A download needs the object's token, which only its URL carries.</summary>
internal sealed class ObjectStore(SqlStore store, TimeProvider clock)
{
    public async Task<string> PutAsync(string path, ImageKind kind, byte[] data, string owner)
    {
        var token = NewToken();
        await store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO objects (path, token, content_type, data, owner, created_ms) VALUES (@p, @t, @ct, @d, @o, @ms)",
            ("@p", path), ("@t", token), ("@ct", kind.ContentType), ("@d", data), ("@o", owner), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds())));
        return token;
    }

    /// <summary>Stores or refreshes an object at a fixed path, keeping its token so earlier URLs stay valid.</summary>
    public Task<string> PutKeepingTokenAsync(string path, ImageKind kind, byte[] data, string owner) => store.WriteAsync(async (c, t) =>
    {
        await Sql.ExecuteAsync(c, t,
            """
            INSERT INTO objects (path, token, content_type, data, owner, created_ms) VALUES (@p, @t, @ct, @d, @o, @ms)
            ON CONFLICT (path) DO UPDATE SET content_type = excluded.content_type, data = excluded.data
            """,
            ("@p", path), ("@t", NewToken()), ("@ct", kind.ContentType), ("@d", data), ("@o", owner), ("@ms", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return (string)(await Sql.ScalarAsync(c, t, "SELECT token FROM objects WHERE path = @p", ("@p", path)))!;
    });

    /// <summary>The object when <paramref name="token"/> is its token; otherwise nothing, whether or not it exists.</summary>
    public async Task<(string ContentType, byte[] Data)?> GetAsync(string path, string token)
    {
        var rows = await store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT token, content_type, data FROM objects WHERE path = @p",
            r => (r.GetString(0), r.GetString(1), (byte[])r[2]), ("@p", path)));
        if (rows.Count == 0)
            return null;
        var (stored, contentType, data) = rows[0];
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(token))
            ? (contentType, data)
            : null;
    }

    public static string Url(string baseUrl, string path, string token)
        => baseUrl.TrimEnd('/') + UrlRoot + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)) + TokenQuery + token;

    /// <summary>The object path and token of a download URL built by <see cref="Url"/> on <paramref name="baseUrl"/>; null for any other text.</summary>
    public static (string Path, string Token)? PathOf(string baseUrl, string url)
    {
        var root = baseUrl.TrimEnd('/') + UrlRoot;
        if (!url.StartsWith(root, StringComparison.Ordinal))
            return null;
        var rest = url[root.Length..];
        var query = rest.IndexOf(TokenQuery, StringComparison.Ordinal);
        if (query <= 0)
            return null;
        var token = rest[(query + TokenQuery.Length)..];
        return token.Length > 0 && token.All(char.IsAsciiHexDigitLower)
            ? (string.Join('/', rest[..query].Split('/').Select(Uri.UnescapeDataString)), token)
            : null;
    }

    /// <summary>Who uploaded the object, when <paramref name="token"/> is its token; else null.</summary>
    public static async Task<string?> OwnerAsync(DbConnection connection, DbTransaction? transaction, string path, string token)
    {
        var rows = await Sql.ListAsync(connection, transaction, "SELECT token, owner FROM objects WHERE path = @p", r => (r.GetString(0), r.GetString(1)), ("@p", path));
        return rows.Count == 1 && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(rows[0].Item1), Encoding.ASCII.GetBytes(token)) ? rows[0].Item2 : null;
    }

    private const string UrlRoot = "/storage/o/";
    private const string TokenQuery = "?token=";

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
}
