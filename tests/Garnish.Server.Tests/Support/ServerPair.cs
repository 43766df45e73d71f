/*
 * Starts two servers that share a schema, a signing key, an admin key and a clock, so a test can
 * act on one and observe the other. The pair owns both and disposes them in turn.
 */
namespace Garnish.Server.Tests.Support;

/// <summary>Two server instances on one PostgreSQL schema, with one signing key and one clock, as
/// several instances behind one address would run.</summary>
public sealed class ServerPair : IAsyncDisposable
{
    public const string AdminKey = "pair-admin-key";

    private ServerPair(TestServer first, TestServer second)
    {
        First = first;
        Second = second;
    }

    public TestServer First { get; }
    public TestServer Second { get; }

    public static async Task<ServerPair> StartAsync(string engine)
    {
        // Gives 32 fixed bytes, 3, 10, 17 and so on up to 220, in Base64.
        var key = Convert.ToBase64String([.. Enumerable.Range(0, 32).Select(i => (byte)(i * 7 + 3))]);
        // A fresh name per pair keeps its data apart from other tests.
        var schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        void Configure(Garnish.Server.Settings.ServerSettings s)
        {
            s.TokenSigningKey = key;
            s.AdminKey = AdminKey;
        }
        var first = await TestServer.StartAsync(engine, Configure, schema: schema);
        // Started second because it takes the first server's clock.
        var second = await TestServer.StartAsync(engine, Configure, clock: first.Clock, schema: schema);
        return new ServerPair(first, second);
    }

    public async ValueTask DisposeAsync()
    {
        await First.DisposeAsync();
        await Second.DisposeAsync();
    }
}
