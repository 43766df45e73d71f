using Xunit.Abstractions;
using Xunit.Sdk;

namespace Garnish.Server.Tests.Support;

/// <summary>Finds the cases of a <see cref="PostgresTheoryAttribute"/> theory: none without a PostgreSQL database.</summary>
public sealed class PostgresTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
        => StorageEngine.PostgresConnectionString is null ? [] : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
