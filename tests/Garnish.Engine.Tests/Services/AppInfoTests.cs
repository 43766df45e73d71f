/*
 * Checks AppInfo.FromAssembly on the engine's own assembly: the default identifier, an identifier
 * given by the caller, and a version that agrees with the assembly's attributes.
 */
using System.Reflection;
using Garnish.Engine.Services;

namespace Garnish.Engine.Tests.Services;

public class AppInfoTests
{
    [Fact]
    public void The_version_comes_from_the_assembly_without_build_metadata()
    {
        var assembly = typeof(AppInfo).Assembly;
        var info = AppInfo.FromAssembly(assembly);

        Assert.Equal("com.garnish.game", info.Identifier);
        Assert.DoesNotContain('+', info.Version);
        Assert.StartsWith(assembly.GetName().Version!.ToString(3), info.Version);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // The reported version must be a leading part of the informational one, as 1.2.3 is of
        // 1.2.3+abc.
        Assert.StartsWith(info.Version, informational);
    }

    [Fact]
    public void The_identifier_can_be_set()
    {
        Assert.Equal("com.garnish.test", AppInfo.FromAssembly(typeof(AppInfo).Assembly, "com.garnish.test").Identifier);
    }
}
