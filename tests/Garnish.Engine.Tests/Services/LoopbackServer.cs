/*
 * Serves fixed answers over real HTTP on a free local port, so that web requests can be tested
 * without a network. The constructor picks the port, starts listening and then starts the accept
 * loop, so a request may be sent as soon as it returns. The loop hands each request to a task of
 * its own, which chooses the answer by path. Dispose sets the stop token first and closes the
 * listener second, and the loop relies on that order to end quietly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Garnish.Engine.Tests.Media;

namespace Garnish.Engine.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 answering by path, for the requests to talk to.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port, which is free again once the probe stops.
        // Tests also call this for an address where nobody listens.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            // The task is not awaited, so a request to /slow does not hold up the next one.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        try
        {
            using var reader = new MemoryStream();
            await request.InputStream.CopyToAsync(reader);
            var body = Encoding.UTF8.GetString(reader.ToArray());
            switch (request.Url!.AbsolutePath)
            {
                case "/echo":
                    response.Headers["X-Method"] = request.HttpMethod;
                    await Write(response, 200, $"{request.HttpMethod}|{request.Headers["X-Token"]}|{request.ContentType}|{body}");
                    break;
                case "/missing":
                    await Write(response, 404, "no such entry");
                    break;
                case "/slow":
                    // The empty continuation completes even when the delay is cancelled, so
                    // stopping the server cuts the wait short without an exception here.
                    await Task.Delay(3000, _stop.Token).ContinueWith(_ => { });
                    await Write(response, 200, "late");
                    break;
                case "/picture.png":
                    response.ContentType = "image/png";
                    await Write(response, 200, TestPictures.Quadrants().EncodePng());
                    break;
                default:
                    await Write(response, 200, "not a picture");
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up (timeout tests) or the server is closing.
        }
    }

    private static Task Write(HttpListenerResponse response, int status, string text) => Write(response, status, Encoding.UTF8.GetBytes(text));

    private static async Task Write(HttpListenerResponse response, int status, byte[] bytes)
    {
        response.StatusCode = status;
        // The length belongs to the headers, so it has to be set before the first body byte is
        // written.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        try
        {
            // Wait rethrows a failure of the loop as an AggregateException, which is dropped so
            // that disposing does not fail a test.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
