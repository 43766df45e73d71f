namespace Garnish.Server.Tests.Fuzz;

/// <summary>One request of the fuzzer: a valid request of a route, then its mutations, named in <see cref="Kind"/>.</summary>
public sealed record FuzzRequest(string Kind, HttpMethod Method, string Path, byte[]? Body, string? ContentType, string? Token)
{
    public override string ToString()
        => $"{Kind}: {Method} /{Path} token={(Token is null ? "none" : Token.Length > 12 ? Token[..12] + "…" : Token)} type={ContentType ?? "none"} body={Describe(Body)}";

    private static string Describe(byte[]? body) => body is null ? "none"
        : body.Length > 200 ? $"{body.Length} bytes: {Convert.ToHexString(body, 0, 100)}…"
        : Convert.ToHexString(body);
}
