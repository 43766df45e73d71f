/*
 * Answers each HTTP request on a loopback port with the same version list, whatever path is asked
 * for. The constructor is already listening when it returns, so ServerUrl can be used at once, and
 * the serve loop runs until Dispose closes the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Garnish.Client.Bench;

/// <summary>A loopback "getValidVersions" that accepts every build.</summary>
internal sealed class VersionAnswer : IDisposable
{
    private readonly HttpListener _listener = new();

    public VersionAnswer()
    {
        // Binding to port 0 makes the system pick a free port, needed because an HttpListener
        // prefix must name a concrete one.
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

    private async Task ServeAsync()
    {
        var body = Encoding.UTF8.GetBytes("""[{"version":"any","buildMin":0,"buildMax":2147483647}]""");
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which ends the loop quietly.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
