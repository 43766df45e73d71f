/*
 * Loads DejaVu Sans from disk for the text tests: SansBytes throws, naming the package to install,
 * when the file is absent, and Sans parses the bytes into a new Font.
 */
using Garnish.Engine.Media.Text;

namespace Garnish.Engine.Tests.Media;

/// <summary>A real TrueType font from the machine's font package (fonts-dejavu-core).</summary>
internal static class TestFonts
{
    public const string SansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static byte[] SansBytes()
    {
        if (!File.Exists(SansPath))
            throw new FileNotFoundException($"The text tests need {SansPath} (Debian package fonts-dejavu-core)");
        return File.ReadAllBytes(SansPath);
    }

    public static Font Sans() => Font.FromTtf("DejaVuSans", SansBytes())!;
}
