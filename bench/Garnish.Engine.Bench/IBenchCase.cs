namespace Garnish.Engine.Bench;

/// <summary>
/// One measurement. Every non-abstract class implementing this in the assembly is a case of the
/// bench command, so adding a case is adding a class.
/// </summary>
public interface IBenchCase
{
    /// <summary>The name used on the command line and in the report.</summary>
    string Name { get; }

    /// <summary>A case whose result this one's are reported against as a ratio; null for none.</summary>
    string? Baseline => null;

    /// <summary>Measures; a case may give several figures, each named on its own.</summary>
    IReadOnlyList<BenchResult> Run(BenchContext context);
}
