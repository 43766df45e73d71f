using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;

namespace Garnish.Server.Bench;

/// <summary>
/// The far side of many listener streams, in a process of its own: a process may hold only so many open
/// files, and a stream takes one on each side. It reads "path TAB token" lines from a file, opens a stream
/// for each and writes to its output "open I", "refused I WHY" and, for every later frame that holds the
/// marker, "told I TIMESTAMP" (a Stopwatch timestamp, the same clock in every process of the machine). It
/// ends when its input closes.
/// </summary>
internal static class StreamClients
{
    public static async Task RunAsync(string listFile, string baseUrl, string marker)
    {
        OpenFileLimit.Raise(1 << 20);
        var streams = (await File.ReadAllLinesAsync(listFile)).Select(line => line.Split('\t')).ToArray();
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = streams.Length + 16,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            ConnectTimeout = TimeSpan.FromSeconds(60),
        })
        {
            BaseAddress = new Uri(baseUrl + "/"),
            Timeout = Timeout.InfiniteTimeSpan,
        };
        using var stop = new CancellationTokenSource();
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        var lines = System.Threading.Channels.Channel.CreateUnbounded<string>();
        var writing = Task.Run(async () =>
        {
            await foreach (var line in lines.Reader.ReadAllAsync())
            {
                await output.WriteLineAsync(line);
                if (lines.Reader.Count == 0)
                    await output.FlushAsync();
            }
            await output.FlushAsync();
        });
        var readers = streams.Select((s, i) => Task.Run(() => ListenAsync(http, i, s[0], s[1], marker, lines.Writer, stop.Token))).ToArray();
        // The bench closes this process's input when it is done with the streams.
        await Console.In.ReadToEndAsync();
        await stop.CancelAsync();
        await Task.WhenAll(readers);
        lines.Writer.TryComplete();
        await writing;
    }

    private static async Task ListenAsync(HttpClient http, int index, string path, string token, string marker, System.Threading.Channels.ChannelWriter<string> lines, CancellationToken stop)
    {
        var open = false;
        void Say(string what) => lines.TryWrite(string.Create(CultureInfo.InvariantCulture, $"{what} {index}"));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "listen/" + path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop);
            if (!response.IsSuccessStatusCode)
            {
                lines.TryWrite(string.Create(CultureInfo.InvariantCulture, $"refused {index} {(int)response.StatusCode}"));
                return;
            }
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(stop));
            while (await reader.ReadLineAsync(stop) is { } line)
            {
                if (!line.StartsWith("data: ", StringComparison.Ordinal) || line == "data: null")
                    continue;
                if (!open)
                {
                    open = true;
                    Say("open");
                }
                else if (line.Contains(marker, StringComparison.Ordinal))
                {
                    lines.TryWrite(string.Create(CultureInfo.InvariantCulture, $"told {index} {Stopwatch.GetTimestamp()}"));
                }
            }
            if (!open)
                lines.TryWrite($"refused {index} ended");
        }
        catch (OperationCanceledException)
        {
            // The bench is done with the streams.
        }
        catch (HttpRequestException fault)
        {
            if (!open)
                lines.TryWrite($"refused {index} {fault.HttpRequestError}");
        }
    }
}
