/*
 * Sends the benches' HTTP requests and times them. SendAsync is the common path: sign-in and the
 * timed loop go through it, while the picture upload builds its own request because its body is
 * raw bytes. A status outside the success range becomes an HttpRequestException carrying status
 * and body, so a failing request ends the measurement instead of counting as a fast one. The class
 * holds no state; callers pass in the client, whose BaseAddress must be set because the paths are
 * relative.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Garnish.Server.Bench;

/// <summary>The requests the benches send, as the game sends them.</summary>
internal static class BenchHttp
{
    public static async Task<(string UserId, string Token)> SignInAsync(HttpClient http)
    {
        var session = JsonNode.Parse(await SendAsync(http, HttpMethod.Post, "auth/anonymous", null, ""))!;
        return (session["userId"]!.GetValue<string>(), session["token"]!.GetValue<string>());
    }

    // A few bytes that open like a JPEG file, which is all storage looks at; answers its download URL.
    public static async Task<string> UploadPlateAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "storage/upload?type=ChallengeEntry&name=plate.jpg")
        {
            Content = new ByteArrayContent([0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00, 0x01, 0xFF, 0xD9]),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // The body is read before the status is judged, so the exception can quote the server's
        // answer.
        return response.IsSuccessStatusCode ? JsonNode.Parse(text)!["url"]!.GetValue<string>() : throw new HttpRequestException($"upload: {(int)response.StatusCode} {text}");
    }

    public static async Task<string> SendAsync(HttpClient http, HttpMethod method, string path, string? token, string? body)
    {
        using var request = new HttpRequestMessage(method, path);
        // A null body sends no content at all, whereas an empty string still sends content with a
        // JSON content type.
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{method} {path}: {(int)response.StatusCode} {text}");
        return text;
    }

    /// <summary>Asks for <paramref name="path"/> one request after another: <paramref name="warmUp"/> unmeasured, each
    /// checked to answer with <paramref name="expect"/> in it, then <paramref name="measured"/> timed; answers their ms.</summary>
    public static async Task<double[]> OneAtATimeAsync(HttpClient http, string path, string? token, string expect, int warmUp, int measured)
    {
        var latencies = new double[measured];
        // Negative indexes are the warm-up: with warmUp 30 and measured 200, i runs from -30 to
        // 199 and only 0 to 199 land in the array.
        for (var i = -warmUp; i < measured; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var text = await SendAsync(http, HttpMethod.Get, path, token, null);
            // The clock stops once the whole body is read and before the text check, so the check
            // costs no measured time.
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (i < 0)
                Check(text.Contains(expect, StringComparison.Ordinal), $"{path} answers with \"{expect}\" in it");
            else
                latencies[i] = ms;
        }
        return latencies;
    }

    public static void Check(bool holds, string what)
    {
        if (!holds)
            throw new InvalidOperationException("bench check failed: " + what);
    }

    /// <summary>
    /// At most width calls of work run at once, with i from 0 to count - 1 in no guaranteed
    /// finishing order. The loop's cancellation token is dropped, so calls already running finish
    /// even after another fails.
    /// </summary>
    public static Task ParallelAsync(int count, int width, Func<int, Task> work)
        => Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = width }, async (i, _) => await work(i));
}
