/*
 * Runs one operator command and returns its exit code. RunAsync checks the words, then the name,
 * then the password where one is needed, and opens the database only once these pass.
 * OperatorAccounts makes the change, and AuditLog gets a line after it succeeds; listing writes
 * none. Results and prompts go to the output writer, refusals and usage to the error writer.
 */
using System.Globalization;
using Garnish.Server.Data;
using Garnish.Server.Settings;

namespace Garnish.Server.Operators;

/// <summary>
/// "operator add|password|remove|list": the console's operators, made on the server's command line against
/// the database the settings name. A password is read from standard input: typed twice without echo at a
/// terminal, or one line when piped in (for scripts). Exit codes: 0 done, 1 refused, 2 not understood.
/// </summary>
internal static class OperatorCommand
{
    public const string Word = "operator";

    public const string Usage = """
        Usage: Garnish.Server operator add NAME       make an operator of the console (asks for a password)
               Garnish.Server operator password NAME  give an operator a new password (ends their sessions)
               Garnish.Server operator remove NAME    remove an operator (ends their sessions)
               Garnish.Server operator list           list the operators
        Settings as for the server: --Garnish:PostgresConnectionString=..., --Garnish:DataFolder=...
        """;

    public static async Task<int> RunAsync(IReadOnlyList<string> words, ServerSettings settings, TextReader input, TextWriter output, TextWriter error, bool interactive)
    {
        var verb = words.Count > 0 ? words[0] : "";
        // "list" stands alone and the other verbs take a name, so "add" without one, or "list
        // bob", prints the usage and returns 2.
        var expected = verb == "list" ? 1 : 2;
        if (verb is not ("add" or "password" or "remove" or "list") || words.Count != expected)
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }
        var name = words.Count > 1 ? words[1] : "";
        // Checked before a password is asked for. A malformed name returns 2, as a command not
        // understood, while a password problem returns 1.
        if (verb != "list" && OperatorAccounts.NameProblem(name) is { } nameProblem)
        {
            await error.WriteLineAsync($"Refused: {nameProblem}.");
            return 2;
        }
        // Stays null for "remove" and "list"; the "add" and "password" cases below are reached
        // only with a checked password, which is why they may use it with "!".
        string? password = null;
        if (verb is "add" or "password")
        {
            password = await ReadPasswordAsync(name, input, output, interactive);
            if (password is null)
            {
                await error.WriteLineAsync("Refused: the two passwords differ.");
                return 1;
            }
            if (OperatorAccounts.PasswordProblem(password) is { } passwordProblem)
            {
                await error.WriteLineAsync($"Refused: {passwordProblem}.");
                return 1;
            }
        }

        // Opened after the input checks, so refused input never reaches the database, and disposed
        // on every return below.
        await using var store = (await ServerApp.OpenStoreAsync(settings)).Store;
        var operators = new OperatorAccounts(store, settings, TimeProvider.System);
        var audit = new AuditLog(store, TimeProvider.System);
        switch (verb)
        {
            case "list":
                var all = await operators.ListAsync();
                foreach (var (operatorName, createdMs) in all)
                    await output.WriteLineAsync($"{operatorName}\tsince {DateTimeOffset.FromUnixTimeMilliseconds(createdMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC");
                if (all.Count == 0)
                    await output.WriteLineAsync("No operators yet: add one with \"operator add NAME\".");
                return 0;
            case "add":
                if (!await operators.AddAsync(name, password!))
                {
                    await error.WriteLineAsync($"Refused: operator {name} exists already (to change the password: operator password {name}).");
                    return 1;
                }
                // Reached only when a row was inserted; a name already taken returns above and
                // leaves no audit line.
                await audit.RecordAsync(AuditLog.CommandLine, "added operator", name, "", "");
                await output.WriteLineAsync($"Operator {name} added; sign in at /console/signin.");
                return 0;
            case "password":
                if (!await operators.SetPasswordAsync(name, password!))
                    return await UnknownAsync(name, error);
                await audit.RecordAsync(AuditLog.CommandLine, "changed operator password", name, "", "");
                await output.WriteLineAsync($"Operator {name} has a new password; their sessions were ended.");
                return 0;
            // Only "remove" is left here, because the verb was checked at the top. A new verb
            // allowed there needs its own case, or it would remove the named operator.
            default:
                if (!await operators.RemoveAsync(name))
                    return await UnknownAsync(name, error);
                await audit.RecordAsync(AuditLog.CommandLine, "removed operator", name, "", "");
                await output.WriteLineAsync($"Operator {name} removed; their sessions were ended.");
                return 0;
        }
    }

    private static async Task<int> UnknownAsync(string name, TextWriter error)
    {
        await error.WriteLineAsync($"Refused: there is no operator {name} (\"operator list\" lists them).");
        return 1;
    }

    // Null when the two typed passwords differ.
    private static async Task<string?> ReadPasswordAsync(string name, TextReader input, TextWriter output, bool interactive)
    {
        // End of input counts as an empty password, which the length check then refuses; null is
        // kept for two entries that differ.
        if (!interactive)
            return (await input.ReadLineAsync()) ?? "";
        await output.WriteAsync($"Password for {name}: ");
        var first = ReadHidden();
        await output.WriteAsync("Again: ");
        var second = ReadHidden();
        return first == second ? first : null;
    }

    /// <summary>
    /// Reads keys from the process console, not from the reader given to RunAsync, so interactive
    /// must be true only when a real console is attached: ReadKey throws when input is redirected.
    /// </summary>
    private static string ReadHidden()
    {
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
                break;
            // Handled before the control character test, which would otherwise ignore it. With
            // nothing typed there is nothing to take back.
            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0)
                    typed.Length--;
                continue;
            }
            // Keys without a printable character, such as arrows, Tab or Escape, add nothing to
            // the password.
            if (!char.IsControl(key.KeyChar))
                typed.Append(key.KeyChar);
        }
        // The Enter key was intercepted too, so the line break has to be written for the next text
        // to start on its own line.
        System.Console.WriteLine();
        return typed.ToString();
    }
}
