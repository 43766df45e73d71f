namespace Garnish.Server.Tests.Support;

/// <summary>The storage engines the suite runs on. PostgreSQL needs GARNISH_TEST_POSTGRES.</summary>
public static class StorageEngine
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "GARNISH_TEST_POSTGRES";

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static string? SkipReason(string engine)
        => engine == Postgres && PostgresConnectionString is null
            ? $"PostgreSQL cases need the connection string in {PostgresVariable} (set by .ci/run)"
            : null;
}
