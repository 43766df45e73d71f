/*
 * Runs the server's operator commands as separate processes on a temporary data folder and checks
 * exit codes and printed lines. RunAsync starts one process for each command and waits for its
 * end, so what one command leaves for the next is in that folder. To see what was really stored,
 * the first test starts a TestServer on a copy made by CopyOf and asks OperatorAccounts and the
 * operators table directly.
 */
using Garnish.Server.Data;
using Garnish.Server.Operators;
using Garnish.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Garnish.Server.Tests.Standalone;

/// <summary>"Garnish.Server operator ...": the console's operators, made on the server's command line.</summary>
public sealed class OperatorCommandTests
{
    private const string Password = "a long operator password";

    /// <summary>
    /// Each row holds the command's words, its input, the exit code and a part of the message. Code
    /// 2 goes with wrong usage or a malformed name, code 1 with a well-formed command that is
    /// refused. "a b" has three characters, so its space and not its length is at fault, while "too
    /// short" has nine, under the twelve a password needs.
    /// </summary>
    public static IEnumerable<object?[]> Refusals =>
    [
        [new[] { "operator", "add" }, null, 2, "Usage"],
        [new[] { "operator", "hire", "anne" }, null, 2, "Usage"],
        [new[] { "operator", "add", "a b" }, Password + "\n", 2, "an operator name has 3 to 64"],
        [new[] { "operator", "add", "short_password" }, "too short\n", 1, "a password has 12 to 256 characters"],
        [new[] { "operator", "add", "chef_anne" }, Password + "\n", 1, "exists already"],
        [new[] { "operator", "password", "nobody_here" }, Password + "\n", 1, "there is no operator nobody_here"],
        [new[] { "operator", "remove", "nobody_here" }, null, 1, "there is no operator nobody_here"],
    ];

    [Fact]
    public async Task An_operator_is_added_listed_given_a_new_password_and_removed()
    {
        var data = Directory.CreateTempSubdirectory("garnish-operators-").FullName;
        try
        {
            var (code, lines) = await RunAsync(data, Password + "\n", "operator", "add", "chef_anne");
            // The output serves as the failure message, so a failed start shows its reason.
            Assert.True(code == 0, string.Join('\n', lines));
            Assert.Contains(lines, l => l.Contains("Operator chef_anne added", StringComparison.Ordinal));
            (code, lines) = await RunAsync(data, null, "operator", "list");
            Assert.Equal(0, code);
            Assert.Contains(lines, l => l.StartsWith("chef_anne\t", StringComparison.Ordinal));

            // The block disposes this server before the next command runs. It works on a copy, so
            // what its jobs write doesn't reach the folder the commands use.
            await using (var server = await TestServer.StartAsync(StorageEngine.Sqlite, folder: CopyOf(data)))
            {
                var operators = server.Host.Services.GetRequiredService<OperatorAccounts>();
                Assert.True(await operators.VerifyAsync("chef_anne", Password));
                Assert.False(await operators.VerifyAsync("chef_anne", Password + "!"));
                // Kept as a salted hash: the password's text is nowhere in the row.
                var row = await server.Host.Services.GetRequiredService<SqlStore>().ReadAsync(c => Sql.ListAsync(c, null,
                    "SELECT salt, hash, iterations FROM operators WHERE name = 'chef_anne'", r => (Salt: (byte[])r[0], Hash: (byte[])r[1], Iterations: r.GetInt32(2))));
                Assert.Equal(32, row[0].Hash.Length);
                Assert.True(row[0].Iterations >= 100_000);
                // Decoding the hash as text would reveal a password that had been stored as its
                // plain bytes.
                Assert.DoesNotContain(Password, System.Text.Encoding.UTF8.GetString(row[0].Hash));
            }

            Assert.Equal(0, (await RunAsync(data, "another long password\n", "operator", "password", "chef_anne")).Code);
            // A new copy is needed, since the earlier one was taken before the password changed.
            await using (var server = await TestServer.StartAsync(StorageEngine.Sqlite, folder: CopyOf(data)))
                Assert.True(await server.Host.Services.GetRequiredService<OperatorAccounts>().VerifyAsync("chef_anne", "another long password"));

            Assert.Equal(0, (await RunAsync(data, null, "operator", "remove", "chef_anne")).Code);
            (_, lines) = await RunAsync(data, null, "operator", "list");
            // chef_anne was the one operator, so the empty-list message proves that the removal
            // was stored.
            Assert.Contains(lines, l => l.Contains("No operators yet", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory, MemberData(nameof(Refusals))]
    public async Task A_command_it_cannot_do_says_why_and_changes_nothing(string[] words, string? input, int expectedCode, string reason)
    {
        var data = Directory.CreateTempSubdirectory("garnish-operators-").FullName;
        try
        {
            // This operator gives "exists already" a name to clash with, and gives the last check
            // a list that must come out unchanged.
            Assert.Equal(0, (await RunAsync(data, Password + "\n", "operator", "add", "chef_anne")).Code);
            var (code, lines) = await RunAsync(data, input, words);
            Assert.Equal(expectedCode, code);
            Assert.Contains(lines, l => l.Contains(reason, StringComparison.Ordinal));
            var (_, list) = await RunAsync(data, null, "operator", "list");
            // Operator rows are told from other output by their tab: "chef_anne\t..." yields
            // "chef_anne", and lines without a tab are dropped.
            Assert.Equal(["chef_anne"], list.Where(l => l.Contains('\t')).Select(l => l.Split('\t')[0]));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<(int Code, IReadOnlyList<string> Lines)> RunAsync(string dataFolder, string? input, params string[] words)
    {
        // The data folder is appended after the words, so the command stays first on the command
        // line.
        await using var process = StandaloneProcess.StartWithInput(input, [.. words, $"--Garnish:DataFolder={dataFolder}"]);
        // The exit is awaited before Lines is read, so the result covers the command's whole run.
        var code = process.WaitForExit();
        return (code, process.Lines);
    }

    // A test server of its own on a copy of the command line's database, which the server's jobs then write to.
    private static string CopyOf(string dataFolder)
    {
        var copy = Directory.CreateTempSubdirectory("garnish-operators-server-").FullName;
        // Takes the files at the top level of the folder, so a -wal file beside the database would
        // come along. The callers have awaited their commands' exit, so no command is writing
        // during the copy.
        foreach (var file in Directory.GetFiles(dataFolder))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }
}
