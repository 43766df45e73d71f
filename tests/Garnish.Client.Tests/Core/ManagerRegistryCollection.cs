namespace Garnish.Client.Tests.Core;

/// <summary>
/// The registry and the manager caches are process-wide statics, so tests that boot a registry run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ManagerRegistryCollection
{
    public const string Name = "Manager registry";
}
