using System.Text.Json.Nodes;

namespace Garnish.Server.Http;

/// <summary>Reads request bodies with a hard size limit, so an oversize body is refused before it is parsed.</summary>
internal static class RequestBody
{
    public static async Task<byte[]> ReadBytesAsync(HttpRequest request, long maxBytes)
    {
        if (request.ContentLength > maxBytes)
            throw ApiException.TooLarge($"request body larger than {maxBytes} bytes");
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw ApiException.TooLarge($"request body larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The body as JSON, checked whole (<see cref="JsonBody"/>); the literal null is a valid body and gives null.</summary>
    public static async Task<JsonNode?> ReadJsonAsync(HttpRequest request, long maxBytes)
    {
        var bytes = await ReadBytesAsync(request, maxBytes);
        if (bytes.Length == 0)
            throw ApiException.BadRequest("empty body: a JSON value is required");
        return JsonBody.Parse(bytes);
    }

    public static async Task<JsonObject> ReadObjectAsync(HttpRequest request, long maxBytes)
        => await ReadJsonAsync(request, maxBytes) as JsonObject ?? throw ApiException.BadRequest("a JSON object is required");

    public static string RequiredString(JsonObject body, string key)
        => body[key] is JsonValue value && value.TryGetValue<string>(out var text) && text.Length > 0
            ? text
            : throw ApiException.BadRequest($"\"{key}\" must be a non-empty string");
}
