/*
 * Runs a cycle for one path: Open obtains a token, ReadAsync holds the response open on a pool
 * task, ReadFramesAsync gathers its lines into frames, and Deliver turns a frame into a callback.
 * The reading task never calls back directly; it posts to the app's main-thread queue, and after
 * the pause posts Open there to begin the next round. Both sides share _stop, whose cancelling
 * ends the read, the pause and the cycle.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>
/// Keeps one database path synced: reads the server's event stream for it and hands every new value (and
/// every push message of the user) to the main thread. A dropped or expired stream is opened again after a
/// short pause, with a fresh token, until <see cref="Dispose"/>.
/// </summary>
public sealed class CloudListener : IDisposable
{
    private static readonly TimeSpan ReopenPause = TimeSpan.FromSeconds(2);

    // A stream lives as long as the listener; the engine's one-shot requests cannot carry one.
    private static readonly HttpClient Streams = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly BackendApp _app;
    private readonly string _path;
    private readonly Action<JsonNode?> _onValue;
    private readonly Action<string, JsonNode?> _onMessage;
    private readonly Action<string> _onError;
    private readonly CancellationTokenSource _stop = new();

    public CloudListener(BackendApp app, string path, Action<JsonNode?> onValue, Action<string, JsonNode?> onMessage, Action<string> onError)
    {
        _app = app;
        _path = path;
        _onValue = onValue;
        _onMessage = onMessage;
        _onError = onError;
        // Comes after the fields are set: with nobody signed in, WithFreshToken answers at once
        // and _onError runs before the constructor returns.
        Open();
    }

    /// <summary>The database path listened to.</summary>
    public string Path => _path;

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
    }

    private void Open()
    {
        if (_stop.IsCancellationRequested)
            return;
        _app.WithFreshToken(token =>
        {
            // A token refresh can take a while, so _stop is tested again here in case Dispose came
            // meanwhile.
            if (token is null)
                _onError("no signed-in user to listen as");
            else if (!_stop.IsCancellationRequested)
                _ = Task.Run(() => ReadAsync(token));
        });
    }

    private async Task ReadAsync(string token)
    {
        var failure = "";
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _app.UrlOf("listen/" + BackendApp.EscapePath(_path)));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            // Returning at the headers is essential: by default SendAsync buffers the whole body,
            // and this one stays open.
            using var response = await Streams.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _stop.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                failure = $"listening to {_path} was refused: HTTP {(int)response.StatusCode}";
            else
                await ReadFramesAsync(new StreamReader(await response.Content.ReadAsStreamAsync(_stop.Token).ConfigureAwait(false))).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            failure = e.Message;
        }
        // A stream that merely ended leaves failure empty and is reopened without an error report.
        if (failure.Length > 0)
            _app.MainThread.Post(() => _onError(failure));
        try
        {
            await Task.Delay(ReopenPause, _stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        _app.MainThread.Post(Open);
    }

    private async Task ReadFramesAsync(StreamReader reader)
    {
        // A blank line closes a frame: "event: put", then "data: {"data":5}", then a blank line
        // hands 5 to _onValue. Several data lines are joined without a separator, other lines are
        // skipped, and a frame cut off before its blank line is dropped.
        string? name = null;
        var data = "";
        while (await reader.ReadLineAsync(_stop.Token).ConfigureAwait(false) is { } line)
        {
            if (line.StartsWith("event:", StringComparison.Ordinal))
                name = line["event:".Length..].Trim();
            else if (line.StartsWith("data:", StringComparison.Ordinal))
                data += line["data:".Length..].TrimStart();
            else if (line.Length == 0)
            {
                // Returning normally lets ReadAsync pause and reopen, which asks for the token
                // anew.
                if (name == "auth_revoked")
                    return;
                Deliver(name, data);
                name = null;
                data = "";
            }
        }
    }

    private void Deliver(string? name, string data)
    {
        var frame = CloudJson.TryParse(data) as JsonObject;
        if (name == "put" && frame is not null)
        {
            // The clone has no parent, so the receiver can attach it to a tree of its own. A JSON
            // null or absent "data" arrives as null.
            var value = frame["data"]?.DeepClone();
            _app.MainThread.Post(() => { if (!_stop.IsCancellationRequested) _onValue(value); });
        }
        else if (name == "message" && frame is not null && CloudJson.Text(frame["topic"]) is { } topic)
        {
            var payload = frame["data"]?.DeepClone();
            _app.MainThread.Post(() => { if (!_stop.IsCancellationRequested) _onMessage(topic, payload); });
        }
        else if (name is "put" or "message")
            Log.Warning($"CloudListener: a malformed {name} frame on {_path} was skipped");
    }
}
