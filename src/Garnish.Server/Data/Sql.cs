/*
 * Runs single SQL statements for callers that own the connection and the transaction; nothing here
 * opens, commits or closes either. ExecuteAsync, ScalarAsync and ListAsync each take a command
 * from Command, run it and pass it to ReleaseAsync in a finally block, so a failing statement
 * releases its command too. On a connection given to KeepPrepared beforehand, commands are kept by
 * text and reused; elsewhere a command lives for one call.
 */
using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Garnish.Server.Data;

/// <summary>Small helpers to run parameterised SQL on either engine (both accept @name parameters).</summary>
internal static class Sql
{
    // Commands of these connections are kept by their text and reused, so each statement is prepared once.
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> keptCommands = new();

    /// <summary>Keeps the commands run on <paramref name="connection"/> prepared for its lifetime; only for a
    /// connection used by one caller at a time.</summary>
    public static void KeepPrepared(DbConnection connection) => keptCommands.Add(connection, new(StringComparer.Ordinal));

    /// <summary>
    /// Each new text on a kept connection adds an entry that stays, so changing values belong in
    /// parameters, not in the text.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, (string Name, object? Value)[] parameters)
    {
        DbCommand? command = null;
        // On a connection without kept commands the first test fails and command stays null, so
        // the fallback below creates one.
        if (keptCommands.TryGetValue(connection, out var kept) && !kept.TryGetValue(text, out command))
            kept[text] = command = NewCommand(connection, text);
        command ??= NewCommand(connection, text);
        // A kept command still carries the transaction and parameters of its previous run, so both
        // are replaced each time.
        command.Transaction = transaction;
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private static DbCommand NewCommand(DbConnection connection, string text)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        return command;
    }

    /// <summary>
    /// A kept command must stay undisposed, as the next call with its text gets the same object.
    /// </summary>
    private static ValueTask ReleaseAsync(DbConnection connection, DbCommand command)
        => keptCommands.TryGetValue(connection, out _) ? ValueTask.CompletedTask : command.DisposeAsync();

    /// <summary>
    /// Answers the affected rows: an insert skipped by ON CONFLICT DO NOTHING gives 0, which
    /// RunEntrants.AddAsync reads as a duplicate.
    /// </summary>
    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] parameters)
    {
        var command = Command(connection, transaction, text, parameters);
        try
        {
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            await ReleaseAsync(connection, command);
        }
    }

    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] parameters)
    {
        var command = Command(connection, transaction, text, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync();
            // A NULL value and a missing row both come back as null.
            return value is DBNull ? null : value;
        }
        finally
        {
            await ReleaseAsync(connection, command);
        }
    }

    /// <summary>
    /// The map runs once per row while the reader stands on it, so it must take its values out
    /// then.
    /// </summary>
    public static async Task<List<T>> ListAsync<T>(DbConnection connection, DbTransaction? transaction, string text, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        var command = Command(connection, transaction, text, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync())
                rows.Add(map(reader));
            return rows;
        }
        finally
        {
            await ReleaseAsync(connection, command);
        }
    }
}
