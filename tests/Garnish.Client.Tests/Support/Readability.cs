using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Support;

/// <summary>What keeps a player from reading a screen: a text below the contrast minimum, or one that does not fit its box.</summary>
internal static class Readability
{
    /// <summary>One line per problem of the texts the screen as last drawn shows, each starting with <paramref name="screen"/>.</summary>
    public static List<string> Problems(HeadlessGame game, string screen)
    {
        var readings = TextContrast.Measure(game);
        Assert.NotEmpty(readings);
        return readings.Where(r => r.Ratio < TextContrast.Minimum).Select(r => $"{screen}: {r}")
            .Concat(readings.Where(r => !r.Fits).Select(r => $"{screen}: '{r.Text}' does not fit its box ({r.Path})"))
            .ToList();
    }

    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
            names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }
}
