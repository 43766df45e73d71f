namespace Garnish.Content.Packages;

/// <summary>A package cannot be fetched or is not the one content/packages.json names.</summary>
public sealed class PackageException(string message) : Exception(message);
