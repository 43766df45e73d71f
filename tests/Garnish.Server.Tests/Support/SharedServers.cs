using System.Collections.Concurrent;

namespace Garnish.Server.Tests.Support;

/// <summary>One server per engine for a test class whose cases do not disturb each other.</summary>
public sealed class SharedServers : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<Task<TestServer>>> servers = new();

    public Task<TestServer> GetAsync(string engine)
        => servers.GetOrAdd(engine, e => new Lazy<Task<TestServer>>(() => TestServer.StartAsync(e))).Value;

    public async ValueTask DisposeAsync()
    {
        foreach (var server in servers.Values)
            await (await server.Value).DisposeAsync();
    }
}
