/*
 * Loads the console's stylesheet once from a resource embedded in the assembly and keeps its text
 * in memory.
 */
namespace Garnish.Server.ConsolePages;

/// <summary>The console's one stylesheet, built into the server.</summary>
internal static class ConsoleStyle
{
    public static readonly string Sheet = Read();

    private static string Read()
    {
        // A missing resource throws inside the static initializer, so callers see a
        // TypeInitializationException wrapping this message.
        using var stream = typeof(ConsoleStyle).Assembly.GetManifestResourceStream("Garnish.Server.ConsolePages.console.css")
            ?? throw new InvalidOperationException("the console stylesheet is missing from the server");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
