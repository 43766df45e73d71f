/*
 * Names the two storage engines and decides, from one environment variable, whether the PostgreSQL
 * cases can run.
 */
namespace Garnish.Server.Tests.Support;

/// <summary>The storage engines the suite runs on. PostgreSQL needs GARNISH_TEST_POSTGRES.</summary>
public static class StorageEngine
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "GARNISH_TEST_POSTGRES";

    /// <summary>
    /// An unset variable and an empty one both give null, so either makes SkipReason return its
    /// text for PostgreSQL.
    /// </summary>
    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static string? SkipReason(string engine)
        => engine == Postgres && PostgresConnectionString is null
            ? $"The PostgreSQL cases are left out: set {PostgresVariable} to the connection string of a database the tests may fill (README, \"Running the PostgreSQL tests\"; .ci/run sets it)"
            : null;
}
