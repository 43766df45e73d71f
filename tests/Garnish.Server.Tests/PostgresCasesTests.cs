using Garnish.Server.Tests.Support;
using Npgsql;

namespace Garnish.Server.Tests;

/// <summary>
/// Every engine theory runs on PostgreSQL too when GARNISH_TEST_POSTGRES names a database. Without one this is
/// the one test that says the PostgreSQL cases were left out; with one it checks the database answers, so that
/// a wrong connection string shows once here as well as in every PostgreSQL case.
/// </summary>
public sealed class PostgresCasesTests
{
    [PostgresFact]
    public async Task PostgreSQL_cases_run_when_GARNISH_TEST_POSTGRES_names_a_database()
    {
        await using var connection = new NpgsqlConnection(StorageEngine.PostgresConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("select version()", connection);

        var version = (string?)await command.ExecuteScalarAsync();

        Assert.StartsWith("PostgreSQL", version);
    }
}
