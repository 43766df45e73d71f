/*
 * Checks that mistakes in authored JSON are reported with the file, the line and a usable reason.
 * The first tests call AuthoredFile directly, for syntax errors and for finding the line of a JSON
 * path. The later ones load a whole content folder through ContentSources, starting from the valid
 * one that ValidContent writes and replacing a single file.
 */
using System.Text;
using Garnish.Content.Authoring;

namespace Garnish.Content.Tests.Authoring;

public sealed class AuthoredJsonTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so each gets its own folder and Dispose releases
    /// it afterwards.
    /// </summary>
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("{\n  \"a\": 1,\n}", 3, "trailing comma")]
    [InlineData("[\n  {\"id\": \"burger\"},\n  {\"id\": burger}\n]", 3, "invalid start of a value")]
    [InlineData("{\n  \"id\": \"burger\n}", 2, "")]
    [InlineData("[\n  {\"id\": \"burger\"}\n", 3, "")]
    [InlineData("{\"a\": 1} {\"b\": 2}", 1, "")]
    public void Malformed_json_names_the_file_the_line_and_the_reason(string text, int line, string reason)
    {
        var error = Assert.Throws<ContentException>(() => AuthoredFile.Parse(Encoding.UTF8.GetBytes(text), "content/catalogs/Foods.json"));

        Assert.StartsWith($"content/catalogs/Foods.json line {line}, column ", error.Message);
        Assert.Contains(reason, error.Message, StringComparison.OrdinalIgnoreCase);
        // System.Text.Json appends its own zero-based LineNumber to messages, which would
        // contradict the line given at the start.
        Assert.DoesNotContain("LineNumber:", error.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        var file = AuthoredFile.Parse([.. Encoding.UTF8.Preamble, .. "{\"a\":1}"u8], "x.json");
        Assert.Equal(1, file.Root.GetProperty("a").GetInt32());
    }

    [Theory]
    [InlineData("$.tracks.Click.effect", 4)]
    [InlineData("$.tracks.Menu.music.chords[2]", 9)]
    [InlineData("$.tracks.Menu.music.nothing", 7)]
    [InlineData("$.nowhere", 1)]
    public void Values_are_found_by_path_on_their_own_line(string path, int line)
    {
        const string text = """
            {
              "tracks": {
                "Click": {
                  "effect": "click"
                },
                "Menu": {
                  "music": { "tempo": 90, "bars": 4,
                    "chords": ["C", "F",
                      "G7"] }
                }
              }
            }
            """;
        var file = AuthoredFile.Parse(Encoding.UTF8.GetBytes(text), "sounds.json");
        Assert.Equal(line, file.LineOf(path));
    }

    [Theory]
    [InlineData("manifests/sounds.json", "{\n  \"tracks\": {\n    \"Beep\": { \"effect\": \"kazoo\" }\n  }\n}", "manifests/sounds.json line 3: unknown effect 'kazoo'")]
    [InlineData("manifests/sounds.json", "{\n  \"tracks\": {\n    \"Loop\": { \"music\": { \"tempo\": 90, \"bars\": 4,\n      \"chords\": [\"C\", \"Hm7\"] } }\n  }\n}", "manifests/sounds.json line 4: Chord 'Hm7'")]
    [InlineData("packages.json", "{ \"packages\": [\n  { \"name\": \"a\", \"version\": \"^1.0.0\", \"integrity\": \"sha512-x\", \"license\": \"MIT\", \"copyright\": \"c\", \"role\": \"art\" }\n] }", "packages.json line 2: '^1.0.0' is not an exact version")]
    [InlineData("manifests/fonts.json", "{ \"fonts\": [\n  { \"name\": \"F\", \"package\": \"@x/missing\", \"file\": \"f.woff\", \"family\": \"F\", \"weight\": 600 }\n] }", "manifests/fonts.json line 2: package '@x/missing' is not in content/packages.json")]
    public void Content_that_parses_but_is_wrong_names_the_file_and_line(string file, string text, string expected)
    {
        // The valid folder must be written first, because the next step overwrites one of its
        // files. The other files stay correct, so the expected error can only come from the
        // replaced one.
        var content = ValidContent();
        _folder.File(Path.Combine("content", file), text);

        var error = Assert.Throws<ContentException>(() => ContentSources.Load(content));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_valid_content_folder_loads()
    {
        var sources = ContentSources.Load(ValidContent());
        Assert.Single(sources.Packages);
        Assert.Equal("Click", Assert.Single(sources.Sounds).TrackId);
    }

    private string ValidContent()
    {
        _folder.File("content/packages.json", """
            { "packages": [ { "name": "@x/art", "version": "1.0.0", "integrity": "sha512-x", "license": "MIT", "copyright": "c", "role": "art" } ] }
            """);
        _folder.File("content/manifests/fonts.json", """{ "fonts": [] }""");
        _folder.File("content/manifests/sounds.json", """{ "tracks": { "Click": { "effect": "click" } } }""");
        return Path.Combine(_folder.Path, "content");
    }
}
