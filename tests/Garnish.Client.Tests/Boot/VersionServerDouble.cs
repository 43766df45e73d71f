/*
 * Serves canned answers over real HTTP on the loopback address, so the client's own request code
 * runs in the tests. The constructor finds a port, starts listening and launches ServeAsync, which
 * handles one request after another until Dispose closes the listener. Tests change Status and
 * Body between requests and read Requests and LastPath from their own thread.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Garnish.Client.Tests.Boot;

/// <summary>A loopback stand-in for the server's functions: answers "getValidVersions" with a set status and body.</summary>
internal sealed class VersionServerDouble : IDisposable
{
    private readonly HttpListener _listener = new();
    private int _requests;

    public VersionServerDouble()
    {
        // An HttpListener prefix must name its port, so a socket bound to port 0 lets the system
        // choose one and is stopped before the listener takes that port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ServerUrl = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(ServerUrl.ToString());
        _listener.Start();
        _ = ServeAsync();
    }

    public Uri ServerUrl { get; }
    public int Status { get; set; } = 200;
    public string Body { get; set; } = """[{"version":"1.0","buildMin":0,"buildMax":99}]""";
    public int Requests => Volatile.Read(ref _requests);
    public string? LastPath { get; private set; }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, so these exceptions are the
            // normal end of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Holds the path of the latest request of whatever kind, unlike the counter below.
            LastPath = context.Request.Url?.AbsolutePath;
            // Other boot managers ask the same server for other things (remote configuration); count only the check.
            if (LastPath?.EndsWith("getValidVersions", StringComparison.Ordinal) == true)
                Interlocked.Increment(ref _requests);
            // Body and Status are read anew for each request, so a change takes effect from the
            // next answer on.
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
