/*
 * Sends HTTP requests to a server under test and turns each answer into a plain value that a test
 * can check. The verb methods go through SendAsync, while SendBytesAsync and UploadAsync build
 * their own requests because their bodies are raw bytes. All three end in a Reply, which keeps the
 * status, text and media type after the response is disposed. A refusal is returned, not thrown,
 * so tests check it with AssertRefused. SignInAnonymouslyAsync yields a Session, whose Token
 * callers pass to later calls as the bearer token.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Garnish.Server.Tests.Support;

/// <summary>Plain HTTP calls to the server, answering the status and the parsed JSON body.</summary>
public sealed class ApiClient(HttpClient http)
{
    public HttpClient Http { get; } = http;

    public async Task<Reply> SendAsync(HttpMethod method, string path, string? body = null, string? token = null, string contentType = "application/json")
    {
        // Without its leading slash the path is resolved below the client's base address: "/db/x"
        // and "db/x" both go out as "db/x", and any path in the base address is kept.
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        // Null sends no content at all, while an empty string still sends an empty body with its
        // content type, as the anonymous sign-in does.
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, contentType);
            request.Headers.ExpectContinue = true;
        }
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, text, response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>Sends <paramref name="body"/> as it is, byte for byte, so a test can send what no text encoder would.</summary>
    public async Task<Reply> SendBytesAsync(HttpMethod method, string path, byte[] body, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/')) { Content = new ByteArrayContent(body) };
        // No charset is declared, since the bytes need not be valid in any encoding.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.ExpectContinue = true;
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    public Task<Reply> GetAsync(string path, string? token = null) => SendAsync(HttpMethod.Get, path, null, token);
    public Task<Reply> PutAsync(string path, string body, string? token) => SendAsync(HttpMethod.Put, path, body, token);
    public Task<Reply> PostAsync(string path, string body, string? token = null) => SendAsync(HttpMethod.Post, path, body, token);
    public Task<Reply> PatchAsync(string path, string body, string? token) => SendAsync(HttpMethod.Patch, path, body, token);
    public Task<Reply> DeleteAsync(string path, string? token) => SendAsync(HttpMethod.Delete, path, null, token);

    public async Task<Session> SignInAnonymouslyAsync()
    {
        var reply = await PostAsync("auth/anonymous", "");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return Session.From(reply.Json!);
    }

    public async Task<Reply> UploadAsync(byte[] bytes, string query, string? token, string contentType = "image/jpeg")
    {
        // The query is appended as it stands, so callers leave out the question mark and escape
        // the values themselves.
        using var request = new HttpRequestMessage(HttpMethod.Post, "storage/upload?" + query) { Content = new ByteArrayContent(bytes) };
        // The server may refuse before reading the body; waiting for its go-ahead avoids a broken pipe.
        request.Headers.ExpectContinue = true;
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }
}

public sealed record Reply(HttpStatusCode Status, string Text, string? MediaType)
{
    /// <summary>
    /// Parsed anew on each read, and only on demand, so Status and Text stay usable when the body
    /// is not JSON; parsing such a body throws.
    /// </summary>
    public JsonNode? Json => Text.Length == 0 ? null : JsonNode.Parse(Text);

    /// <summary>Asserts a refusal: the status, and a JSON body with an error text.</summary>
    public void AssertRefused(HttpStatusCode expected)
    {
        Assert.Equal(expected, Status);
        Assert.Equal("application/json", MediaType);
        // The raw text is the failure message, showing what the server sent instead.
        Assert.False(string.IsNullOrEmpty(Json?["error"]?.GetValue<string>()), Text);
    }
}

public sealed record Session(string UserId, string Token, string RefreshToken)
{
    /// <summary>
    /// All three fields must be present as strings; a missing one throws here, not later in the
    /// test.
    /// </summary>
    public static Session From(JsonNode json)
        => new(json["userId"]!.GetValue<string>(), json["token"]!.GetValue<string>(), json["refreshToken"]!.GetValue<string>());
}
