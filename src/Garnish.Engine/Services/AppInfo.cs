using System.Reflection;

namespace Garnish.Engine.Services;

/// <summary>The application's identifier (reverse-domain style) and its version text.</summary>
public sealed record AppInfo(string Identifier, string Version)
{
    /// <summary>The identifier used when none is given.</summary>
    public const string DefaultIdentifier = "com.garnish.game";

    /// <summary>
    /// The version of <paramref name="assembly"/>: its informational version without build metadata
    /// (the part after '+'), else its assembly version as major.minor.build.
    /// </summary>
    public static AppInfo FromAssembly(Assembly assembly, string identifier = DefaultIdentifier)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+');
            return new AppInfo(identifier, plus >= 0 ? informational[..plus] : informational);
        }
        var version = assembly.GetName().Version;
        return new AppInfo(identifier, version is null ? "0.0.0" : version.ToString(3));
    }
}
