/*
 * Opens an authorised event stream and hands its frames to a test one at a time, in the order they
 * arrive. OpenAsync checks the status and media type before any frame is read, then NextAsync
 * reads lines up to the blank one that ends a frame. The reader's position is shared state, so
 * calls to NextAsync must follow one another, not overlap.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Garnish.Server.Tests.Support;

/// <summary>Reads a server-sent event stream frame by frame.</summary>
public sealed class EventStream : IAsyncDisposable
{
    /// <summary>
    /// Limits one whole NextAsync call, so keep-alive frames do not extend the wait.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly HttpClient http;
    private readonly HttpResponseMessage response;
    private readonly StreamReader reader;

    private EventStream(HttpClient http, HttpResponseMessage response, StreamReader reader)
    {
        this.http = http;
        this.response = response;
        this.reader = reader;
    }

    public static async Task<EventStream> OpenAsync(string baseUrl, string path, string token)
    {
        var http = new HttpClient { BaseAddress = new Uri(baseUrl + "/"), Timeout = Timeout.InfiniteTimeSpan };
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Returns once the headers are in; the default would buffer the body to its end, which an
        // open stream does not reach.
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        return new EventStream(http, response, new StreamReader(await response.Content.ReadAsStreamAsync()));
    }

    /// <summary>The data of the next frame; fails when it is not of <paramref name="expectedEvent"/>.</summary>
    public async Task<JsonNode> NextAsync(string expectedEvent)
    {
        using var timeout = new CancellationTokenSource(Patience);
        // A later data line replaces an earlier one, so each frame is expected to carry its JSON
        // on a single line.
        string? name = null, data = null;
        while (true)
        {
            var line = await reader.ReadLineAsync(timeout.Token) ?? throw new EndOfStreamException();
            if (line.StartsWith("event: ", StringComparison.Ordinal))
                name = line["event: ".Length..];
            else if (line.StartsWith("data: ", StringComparison.Ordinal))
                data = line["data: ".Length..];
            else if (line.Length == 0 && name is not null)
            {
                if (name == "keep-alive")
                {
                    // Clearing the name makes the loop wait for another event line before a blank
                    // line can end a frame.
                    name = null;
                    continue;
                }
                Assert.Equal(expectedEvent, name);
                return JsonNode.Parse(data!)!;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        reader.Dispose();
        response.Dispose();
        http.Dispose();
        await Task.CompletedTask;
    }
}
