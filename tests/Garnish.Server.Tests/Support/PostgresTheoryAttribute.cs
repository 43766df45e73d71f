using Xunit.Sdk;

namespace Garnish.Server.Tests.Support;

/// <summary>
/// A theory that runs on PostgreSQL only (several instances sharing one database). Without a configured
/// database it is left out altogether, like the PostgreSQL rows of the other theories; the one
/// <see cref="PostgresFactAttribute"/> test says why.
/// </summary>
[XunitTestCaseDiscoverer("Garnish.Server.Tests.Support.PostgresTheoryDiscoverer", "Garnish.Server.Tests")]
public sealed class PostgresTheoryAttribute : TheoryAttribute;
