using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests;

public sealed class SqliteFileTests
{
    [Theory, OnSqlite]
    public async Task Committed_writes_are_checkpointed_into_the_database_file(string engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var file = new FileInfo(Path.Combine(server.Folder, "garnish.db"));
        file.Refresh();
        var before = file.Length;
        var me = await server.Client.SignInAnonymouslyAsync();
        var value = "\"" + new string('x', 4000) + "\"";
        for (var i = 0; i < 100; i++)
            await server.Client.PutAsync($"db/players/{me.UserId}/notes/n{i}", value, me.Token);

        // Until a checkpoint runs, the pages sit in the -wal file only.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            file.Refresh();
            if (file.Length >= before + 100 * 4000)
                break;
            await Task.Delay(50);
        }
        Assert.True(file.Length >= before + 100 * 4000, $"garnish.db is {file.Length} bytes, was {before}");
    }
}
