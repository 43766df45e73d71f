namespace Garnish.Engine.Raylib;

/// <summary>
/// One command-line flag: its name, the placeholder of its value (null for a flag that takes none), the
/// line --help shows for it, and how it changes the options. <see cref="Apply"/> gets the value (empty for
/// a flag without one) and throws a <see cref="FormatException"/> saying what is wrong with it.
/// </summary>
public sealed record LaunchFlag(string Name, string? Value, string Description, Func<LaunchOptions, string, LaunchOptions> Apply)
{
    /// <summary>The flag as it is written on a command line, such as "--frames N".</summary>
    public string Synopsis => Value is null ? Name : $"{Name} {Value}";
}
