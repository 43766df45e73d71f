using System.Globalization;
using System.Text.RegularExpressions;

namespace Garnish.Engine.Bench;

/// <summary>
/// The real game driven through its screens by an automation script, as a returning player goes through
/// them (vsync off, so a frame costs what it takes to make): for each screen, the frames while it opens
/// (their worst), then its steady frames (99th percentile and worst) and where the memory goes once it is up.
/// Adding a screen is adding a line to <see cref="Screens"/>.
/// </summary>
public sealed partial class GameScreensCase : IBenchCase
{
    private const int Runs = 3;
    private const int OpeningFrames = 240;
    private const int SteadyFrames = 300;

    /// <summary>
    /// The screens in the order the script visits them: a label, the script lines that open the screen from
    /// the one before, and an object that shows it is up.
    /// </summary>
    private static readonly GameScreen[] Screens =
    [
        new("daily", [], "TapButton"),
        new("daily-claim", ["tap TapButton", "waitfor IntroTap 2000", "wait 1s", "tap IntroTap", "wait 1s", "tap IntroTap"], "ClaimButton"),
        new("list", ["tap ClaimButton"], "ChallengeItem"),
        new("details", ["tap ChallengeItem"], "ChallengeDetailsCanvas"),
        new("list-again", ["tap CancelButton"], "ChallengeItem"),
        new("shop", ["tap ShopTab"], "FoodTile"),
        new("currency-shop", ["tap diamondBalancePlus"], "PackTile"),
        new("shop-again", ["tap CloseShopButton"], "FoodTile"),
        new("profile", ["tap ProfileTab"], "ChefCard"),
        new("reward-road", ["tap RewardRoadButton"], "RoadRightButton"),
        new("reward-road-scrolled", [.. Enumerable.Repeat<string[]>(["tap RoadRightButton", "wait 0.5s"], 12).SelectMany(step => step)], "RoadLeftButton"),
        // On to the last of the 50 levels, then the profile's edit mode and its camera.
        new("reward-road-end", [.. Enumerable.Repeat<string[]>(["tap RoadRightButton", "wait 0.3s"], 37).SelectMany(step => step)], "RoadLeftButton"),
        new("profile-again", ["tap ExitRoadButton"], "ChefCard"),
        new("profile-stickers", ["tap EditProfileButton"], "EarnedStickerArea"),
        new("profile-camera", ["tap ChangePictureButton"], "ChangeAvatarButton"),
        new("profile-camera-bases", ["tap ChangeAvatarButton"], "avatar_frog"),
        new("profile-camera-decorate", ["tap avatar_frog"], "SavePictureButton"),
    ];

    public string Name => "game-screens";

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var script = Path.Combine(Directory.CreateTempSubdirectory("garnish-bench-screens-").FullName, "screens.script");
        File.WriteAllText(script, Script());
        var figures = new Dictionary<string, List<double>>();
        void Add(string name, double value)
        {
            if (!figures.TryGetValue(name, out var list)) figures[name] = list = new List<double>();
            list.Add(value);
        }
        for (var i = 0; i < Runs; i++)
        {
            foreach (var build in context.Builds)
            {
                var data = GamePlayer.DataFolder(returning: true);
                try
                {
                    var run = GameProcess.Run(build.Game, data, ["--vsync", "off", "--script", script], stopAt: null);
                    if (run.ExitCode != 0)
                        throw new InvalidOperationException($"{build.Game} exited with {run.ExitCode} on the screens script:\n" + string.Join('\n', run.Lines.TakeLast(30).Select(l => l.Line)));
                    foreach (var (_, line) in run.Lines)
                    {
                        if (FramesLine().Match(line) is { Success: true } f)
                        {
                            var label = f.Groups["label"].Value;
                            if (label.StartsWith(OpeningPrefix, StringComparison.Ordinal))
                                Add($"{label}-worst{build.Suffix}", Number(f, "worst"));
                            else
                            {
                                Add($"screen-{label}-p99{build.Suffix}", Number(f, "p99"));
                                Add($"screen-{label}-worst{build.Suffix}", Number(f, "worst"));
                            }
                        }
                        else if (MemoryLine().Match(line) is { Success: true } m)
                        {
                            // A baseline build may not yet say how much of resident is mapped files and shared memory.
                            foreach (var part in new[] { "resident", "managed", "pictures", "glyphs", "textures", "files", "shared" }.Where(p => m.Groups[p].Success))
                                Add($"memory-{m.Groups["label"].Value}-{part}-MB{build.Suffix}", Number(m, part));
                        }
                    }
                }
                finally
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }
        File.Delete(script);
        return figures.Select(f => new BenchResult(f.Key, Describe(f.Key), f.Value)).ToList();
    }

    private const string OpeningPrefix = "opening-";

    private static string Script()
    {
        var lines = new List<string>();
        foreach (var screen in Screens)
        {
            lines.AddRange(screen.Open);
            lines.Add($"measure {OpeningPrefix}{screen.Label} {OpeningFrames}");
            lines.Add($"waitfor {screen.Ready} 3000");
            // Let its opening animation finish: steady frames are the screen at rest (its own animations aside).
            lines.Add("wait 1s");
            lines.Add($"measure {screen.Label} {SteadyFrames}");
            lines.Add($"memory {screen.Label}");
        }
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    private static string Describe(string figure) =>
        figure.StartsWith(OpeningPrefix, StringComparison.Ordinal) ? $"worst of the {OpeningFrames} frames after the tap that opens it, ms, {Runs} runs"
        : figure.StartsWith("memory-", StringComparison.Ordinal) ? $"megabytes once the screen is up, {Runs} runs"
        : $"{SteadyFrames} steady frames, ms, {Runs} runs";

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Automation: frames '(?<label>[^']+)': \d+ frames, median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, worst (?<worst>[\d.]+) ms")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"Automation: memory '(?<label>[^']+)': resident (?<resident>[\d.]+) MB, managed heap (?<managed>[\d.]+) MB, decoded pictures (?<pictures>[\d.]+) MB in \d+, glyph pages (?<glyphs>[\d.]+) MB in \d+, textures (?<textures>[\d.]+) MB(, mapped files (?<files>[\d.]+) MB, shared (?<shared>[\d.]+) MB)?")]
    private static partial Regex MemoryLine();

    /// <summary>One screen of the walk: its label, the script lines that open it, an object that shows it is up.</summary>
    private sealed record GameScreen(string Label, string[] Open, string Ready);
}
