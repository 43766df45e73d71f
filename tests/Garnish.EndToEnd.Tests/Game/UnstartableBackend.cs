/*
 * Runs a small HTTP server inside the test process, so a client can be driven into a failed start
 * and its attempts counted. The constructor picks a port, starts listening and launches one
 * background loop, which takes requests one at a time and gets each status and body from a path
 * lookup. That lookup also raises the counters the test thread reads through the properties.
 * Disposing closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>
/// A loopback backend that accepts every build at the version check and then cannot start: its health check
/// fails, or (when healthy) it refuses the anonymous sign-in. Everything else is unavailable.
/// </summary>
internal sealed class UnstartableBackend : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly bool _healthy;
    private int _healthChecks;
    private int _signIns;

    public UnstartableBackend(bool healthy)
    {
        _healthy = healthy;
        // HttpListener needs a definite port in its prefix, so binding a socket to port 0 makes
        // the system choose a free one, which is released before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // HttpListener rejects a prefix without the final slash.
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = ServeAsync();
    }

    public string Url { get; }
    public int HealthChecks => Volatile.Read(ref _healthChecks);
    public int SignIns => Volatile.Read(ref _signIns);

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes this pending wait throw, the normal way out of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var (status, body) = Answer(context.Request.Url?.AbsolutePath ?? "");
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            // A client that hangs up early loses only its own answer; the loop goes on serving.
            try
            {
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        }
    }

    private (int Status, string Body) Answer(string path)
    {
        // Matching the ending accepts any leading path, and the range 0 to int.MaxValue covers
        // every non-negative int build.
        if (path.EndsWith("/getValidVersions", StringComparison.Ordinal))
            return (200, """[{"version": "any", "buildMin": 0, "buildMax": 2147483647}]""");
        if (path == "/health")
        {
            Interlocked.Increment(ref _healthChecks);
            return _healthy ? (200, """{"status": "ok"}""") : (503, """{"error": "down for maintenance"}""");
        }
        if (path == "/auth/anonymous")
        {
            Interlocked.Increment(ref _signIns);
            return (500, """{"error": "sign-in is unavailable"}""");
        }
        return (503, """{"error": "unavailable"}""");
    }

    public void Dispose() => _listener.Close();
}
