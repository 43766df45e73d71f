/*
 * Checks that relay items packed into notify payloads survive the trip: RelayPayloads.Build makes
 * the strings, Parse reads them back, and the tests compare the result with the items put in. The
 * named cases stress size, escaping and repeats, and the theory looks them up by name. Two further
 * tests pin how an overlong path is shortened and which strings Parse turns down, and the last
 * covers the origin check made without parsing.
 */
using System.Text;
using Garnish.Server.Relay;

namespace Garnish.Server.Tests.Relay;

public sealed class RelayPayloadsTests
{
    private const string Origin = "0123456789abcdef0123456789abcdef";

    private static string Key(char c, int length) => new(c, length);

    /// <summary>
    /// Depth counts keys, not slashes: 20 keys of 700 two-byte characters give 28,000 bytes plus 19
    /// separators.
    /// </summary>
    private static string DeepPath(char c, int depth, int keyLength) => string.Join('/', Enumerable.Range(0, depth).Select(_ => Key(c, keyLength)));

    // The receivers must learn of every item; a widened one stands for what it covers.
    private static readonly Dictionary<string, RelayItem[]> Cases = new()
    {
        ["many short paths"] = [.. Enumerable.Range(0, 2000).Select(i => RelayItem.Path($"challengeEntries/run/entry{i}/seen"))],
        ["long keys of two-byte characters"] = [.. Enumerable.Range(0, 40).Select(i => RelayItem.Path($"players/{i}/" + Key('é', 700)))],
        ["a path longer than a payload"] = [RelayItem.Path(DeepPath('é', 20, 700)), RelayItem.Path("players/u")],
        ["a serving of a run with a long id"] = [RelayItem.Served(Key('ü', 768), Key('ß', 768) + "x"), RelayItem.Served("run", "judge")],
        ["quotes and backslashes"] = [RelayItem.Path("players/a\"b\\c"), RelayItem.Message("m1"), RelayItem.Served("r\"", "j\\")],
        ["repeats"] = [RelayItem.Path("players/u"), RelayItem.Path("players/u"), RelayItem.Served("r", "j"), RelayItem.Served("r", "j")],
    };

    /// <summary>
    /// The theory receives only the names, so a test row stays a short string; the items are
    /// fetched from Cases inside the test.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory, MemberData(nameof(CaseNames))]
    public void Payloads_stay_under_the_notify_limit_and_tell_of_every_item(string name)
    {
        var items = Cases[name];
        var payloads = RelayPayloads.Build(Origin, items);
        Assert.NotEmpty(payloads);
        // The limit is in UTF-8 bytes, so a character count would pass payloads of 'é' that are
        // nearly twice too long.
        Assert.All(payloads, p => Assert.True(Encoding.UTF8.GetByteCount(p) <= RelayPayloads.MaxBytes, $"{name}: {Encoding.UTF8.GetByteCount(p)} bytes"));

        var notices = payloads.Select(p => RelayPayloads.Parse(p) ?? throw new InvalidOperationException(p)).ToList();
        Assert.All(notices, n => Assert.Equal(Origin, n.Origin));
        var paths = notices.SelectMany(n => n.Paths).ToList();
        var served = notices.SelectMany(n => n.Served).ToList();
        // Lists are joined over the payloads first, so an item repeated in two different payloads
        // fails here as well as one repeated within a payload.
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.Equal(served.Count, served.Distinct().Count());
        foreach (var item in items)
        {
            switch (item.Kind)
            {
                case RelayItemKind.Path:
                    // The added slash keeps the match on whole keys: "players/u" covers
                    // "players/u/x" but not "players/uv".
                    Assert.Contains(paths, p => p == item.Key || item.Key.StartsWith(p + "/", StringComparison.Ordinal));
                    break;
                case RelayItemKind.Served:
                    // A serving may come back as its pair of key and judge, or be replaced by a
                    // path that is a prefix of its place under challengeEntries.
                    Assert.True(served.Contains((item.Key, item.Judge)) || paths.Any(p => ("challengeEntries/" + item.Key).StartsWith(p, StringComparison.Ordinal)), name);
                    break;
                default:
                    Assert.Contains(item.Key, notices.SelectMany(n => n.Messages));
                    break;
            }
        }
    }

    [Fact]
    public void A_path_too_long_for_a_payload_is_widened_to_its_nearest_ancestor_that_fits()
    {
        var deep = DeepPath('é', 20, 700);
        // The nested Single calls demand one payload holding one path, so widening may not split
        // the item.
        var path = Assert.Single(RelayPayloads.Parse(Assert.Single(RelayPayloads.Build(Origin, [RelayItem.Path(deep)])))!.Paths);
        Assert.StartsWith(path + "/", deep, StringComparison.Ordinal);
        // Five keys of 1,400 bytes fit in a payload; six do not.
        Assert.Equal(5, path.Split('/').Length);
    }

    /// <summary>
    /// The last two rows are well-formed JSON with a usable path; they yield null because the
    /// origin is absent or empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"p":["players/u"]}""")]
    [InlineData("""{"o":"","p":["players/u"]}""")]
    public void Unreadable_payloads_are_no_notice(string payload) => Assert.Null(RelayPayloads.Parse(payload));

    // An instance skips its own notices unparsed: only payloads built for exactly its origin may match.
    [Theory]
    [InlineData(Origin, true)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData(Origin + "0", false)]
    [InlineData("ffffffffffffffffffffffffffffffff", false)]
    public void Own_payloads_are_told_apart_from_those_of_other_origins(string builtFor, bool own)
    {
        // Two of the foreign origins differ from Origin only by one character missing or added at
        // the end, so a bare prefix comparison would wrongly accept one of them.
        var payloads = RelayPayloads.Build(builtFor, [RelayItem.Path("players/u"), RelayItem.Served("r", "j"), RelayItem.Message("m")]);
        Assert.All(payloads, p => Assert.Equal(own, RelayPayloads.IsFrom(p, Origin)));
    }
}
