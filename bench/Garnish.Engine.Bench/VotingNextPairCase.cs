using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Judging;
using Garnish.Client.Scenes.Judging;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;

namespace Garnish.Engine.Bench;

/// <summary>
/// The voting screen in the window, moving on pair after pair: each pair's two plates are photographs that
/// arrived as bytes and decode off the main thread the first time they are drawn, as downloaded entries do,
/// so every move to the next pair is a move while its two pictures load. A pick reveals the pair, a tap on
/// the revealed plate moves on; the whole frame, against the bare raylib loop of the same run.
/// </summary>
public sealed class VotingNextPairCase : IBenchCase
{
    // Frames between the pick and the tap that moves on, and between that tap and the next pick.
    private const int FramesPerStep = 10;

    public string Name => "voting-next-pair";
    public string? Baseline => BareRaylibQuadsCase.CaseName;

    public IReadOnlyList<BenchResult> Run(BenchContext context)
    {
        var frames = context.WarmupFrames + context.MeasuredFrames;
        // Two steps a pair, and a pair spare so that the run never reaches the thank-you popup.
        var plates = 2 * (frames / (2 * FramesPerStep) + 2);
        var photographs = Directory.GetFiles(Path.Combine(BenchContext.ContentFolder(), "BotPlates"), "*.jpg").Order(StringComparer.Ordinal).ToArray();
        using var game = new PlatingBenchTable(context.Host);
        var world = game.World;
        JudgingEntryController? screen = null;
        using (world.MakeCurrent())
        {
            var challenge = world.FindObjectOfType<ChallengeMono>()!.LoadedChallenges.First(c => c.ChallengeType == ChallengeType.MysteryBox);
            ManagerCollections.Instance!.Get<Judging>()!.selectedData = new JudgingData(challenge, "bench-run", "", 0);
            world.Scenes.LoadNow(VotingScene.Name);
            screen = world.FindObjectOfType<JudgingEntryController>()!;
            screen.placeholderCount = plates;
        }
        for (var i = 0; i < 600 && screen.itemsToDisplay.Count < plates; i++)
            game.RunFrames(1);
        if (screen.itemsToDisplay.Count < plates)
            throw new InvalidOperationException($"the voting screen built {screen.itemsToDisplay.Count} plates, not {plates}");
        // Pictures of the same size as the files, their pixels decoded only when first drawn.
        for (var i = 0; i < plates; i++)
        {
            var file = photographs[i % photographs.Length];
            var bytes = File.ReadAllBytes(file);
            var size = Picture.Decode(file, bytes);
            screen.itemsToDisplay[i].submittedEntry!.Sprite = Sprite.Whole(Picture.DecodeInBackground($"entry-{i}", size.Width, size.Height, () => bytes));
        }
        var step = 0;
        var (samples, costs) = context.TimeFrames(() =>
        {
            if (step++ % FramesPerStep == 0)
                using (world.MakeCurrent())
                    screen.itemsToDisplay.First(item => item.GameObject.ActiveSelf).ChooseEntry();
            game.RunFrames(1);
        });
        var pairs = (frames - 1) / (2 * FramesPerStep) + 1;
        if (screen.currentCount < pairs)
            throw new InvalidOperationException($"the voting screen moved through {screen.currentCount} pairs, not {pairs}");
        return [new BenchResult(Name, $"voting screen, a pick and a move to the next pair every {2 * FramesPerStep} frames, each pair's two photographs decoding as it shows, whole frame", samples, costs)];
    }
}
