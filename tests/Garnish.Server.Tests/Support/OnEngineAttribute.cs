using System.Reflection;
using Xunit.Sdk;

namespace Garnish.Server.Tests.Support;

/// <summary>Runs a theory on one storage engine: the engine name comes first, then the rows of the named
/// static member of the test class, if any. Without a PostgreSQL database there are no PostgreSQL rows at all:
/// one skipped test says so once (<see cref="PostgresFactAttribute"/>), rather than every row twice.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public abstract class OnEngineAttribute(string engine, string? member) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        if (StorageEngine.SkipReason(engine) is not null)
            yield break;
        if (member is null)
        {
            yield return [engine];
            yield break;
        }
        var source = testMethod.DeclaringType!.GetProperty(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException($"no static property {member} on {testMethod.DeclaringType}");
        foreach (var row in (IEnumerable<object?[]>)source.GetValue(null)!)
            yield return [engine, .. row];
    }
}

public sealed class OnSqliteAttribute(string? member = null) : OnEngineAttribute(StorageEngine.Sqlite, member);

public sealed class OnPostgresAttribute(string? member = null) : OnEngineAttribute(StorageEngine.Postgres, member);
