namespace Garnish.Server.Tests.Support;

/// <summary>A test of the PostgreSQL set-up itself: skipped, with the reason and how to enable it, where no database is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (StorageEngine.SkipReason(StorageEngine.Postgres) is { } reason)
            Skip = reason;
    }
}
