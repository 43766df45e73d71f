/*
 * Speaks just enough HTTP over a raw TCP listener for a client to accept one fixed answer. The
 * constructor starts listening, encodes the answer once and leaves an accept loop in the
 * background; each connection gets a task of its own that reads the request head, writes those
 * bytes and closes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Garnish.Client.Tests.Backend;

/// <summary>A loopback server that answers every request with the same status and body, whatever was asked.</summary>
internal sealed class ScriptedServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the constructor starts the listener, so Url can
    /// read the real number from then on.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public ScriptedServer(int status, string body)
    {
        _listener.Start();
        // Content-Length counts UTF-8 bytes, not characters: "é" is one character but two bytes.
        // The connection is closed after each answer, and the header tells the client not to reuse
        // it.
        var answer = Encoding.UTF8.GetBytes(
            $"HTTP/1.1 {status} Scripted\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener makes the pending accept throw,
                // which is how Dispose ends this loop.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[64 * 1024];
                        var seen = new StringBuilder();
                        // Read the head (and whatever body came with it) before answering.
                        while (!seen.ToString().Contains("\r\n\r\n"))
                        {
                            var n = await stream.ReadAsync(buffer);
                            // Zero bytes mean the client closed before its head was complete, so
                            // there is no one to answer.
                            if (n == 0) return;
                            // The blank line that ends the head may be split between two reads, so
                            // the text is gathered and searched as a whole.
                            seen.Append(Encoding.Latin1.GetString(buffer, 0, n));
                        }
                        await stream.WriteAsync(answer);
                    }
                });
            }
        });
    }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
