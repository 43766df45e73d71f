using System.Data.Common;

namespace Garnish.Server.Data;

/// <summary>Once-only job steps: the first transaction to claim a name wins, on any instance.</summary>
internal static class JobClaims
{
    public static async Task<bool> ClaimAsync(DbConnection connection, DbTransaction transaction, string claim, long nowMs)
        => await Sql.ExecuteAsync(connection, transaction,
            "INSERT INTO job_claims (claim, claimed_ms) VALUES (@c, @ms) ON CONFLICT (claim) DO NOTHING", ("@c", claim), ("@ms", nowMs)) == 1;
}
