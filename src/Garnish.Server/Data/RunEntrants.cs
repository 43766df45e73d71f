using System.Data.Common;

namespace Garnish.Server.Data;

/// <summary>Who entered which run: one row per player and run, so that on any instance a player's second
/// entry in a run finds the first, even when both are sent at once.</summary>
internal static class RunEntrants
{
    /// <summary>Records <paramref name="userId"/>'s entry in <paramref name="run"/>; false when they have one there already.</summary>
    public static async Task<bool> AddAsync(DbConnection connection, DbTransaction transaction, string run, string userId, string entry)
        => await Sql.ExecuteAsync(connection, transaction,
            "INSERT INTO run_entrants (run, uid, entry) VALUES (@r, @u, @e) ON CONFLICT (run, uid) DO NOTHING", ("@r", run), ("@u", userId), ("@e", entry)) == 1;

    public static Task ForgetRunAsync(DbConnection connection, DbTransaction transaction, string run)
        => Sql.ExecuteAsync(connection, transaction, "DELETE FROM run_entrants WHERE run = @r", ("@r", run));
}
