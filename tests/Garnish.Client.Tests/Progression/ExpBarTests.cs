/*
 * Plays the experience bar in a game that starts from a given experience balance, and checks what
 * the bar shows and reports. Play sets the bar up, credits the gain through the wallet and runs
 * the game until the bar starts to hide. The tests then read the finished bar and the analytics
 * events, and two of them also sample the bar on each poll of the wait.
 */
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Progression.Road;
using Garnish.Client.Scenes.Profile;
using Garnish.Client.Tests.Core;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Progression;

/// <summary>The experience bar over a gain credited just after it is set up, with the real level table.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ExpBarTests
{
    /// <summary>
    /// The bar is initialised before the wallet is credited, so it starts from the old balance. An
    /// until predicate replaces the default test on startedHide, so it has to return startedHide
    /// itself if the bar is to play through.
    /// </summary>
    private static ExpSlide Play(ProfileGame game, int gain, Func<ExpSlide, bool>? until = null)
    {
        ExpSlide bar;
        using (game.World.MakeCurrent())
        {
            var canvas = UiKit.Canvas("ExpBarTestCanvas", 50);
            bar = ExpBar.Build(canvas.Transform, 200);
            bar.hideDelay = 0.5f;
            bar.Initialize(gain);
            game.Wallet.UpdatePlayerCurrency(CurrencyType.exp, gain, "ExpBarTest", TransactionType.reward);
        }
        game.Game.WaitUntil(() => until?.Invoke(bar) ?? bar.startedHide, 600, "the bar to play");
        return bar;
    }

    private static int LevelsGained(ProfileGame game) => game.Analytics.Events.Count(e => e.Name == ExpSlide.LevelGainedEvent);

    [Fact]
    public void A_gain_across_a_level_announces_it_once_and_fills_on_inside_the_new_level()
    {
        // 90 of level 1's 100; the gain of 100 ends 90 into level 2, whose band is 140 (level 3 starts at 240).
        using var game = new ProfileGame(90);
        var announced = new List<string?>();
        var bar = Play(game, 100, slide =>
        {
            announced.Add(slide.anim!.CurrentState);
            return slide.startedHide;
        });
        Directory.CreateDirectory(ProfileGame.ShotFolder);
        game.Game.Screenshot(Path.Combine(ProfileGame.ShotFolder, "exp-bar-level-up.png"));

        // Level 2 has rewards waiting on the road, so the bar says so.
        Assert.Contains(ExpSlide.ClaimableState, announced);
        Assert.Equal(1, LevelsGained(game));
        Assert.Equal("2", game.Analytics.Events.Single(e => e.Name == ExpSlide.LevelGainedEvent).Parameters["newLevel"]);
        Assert.Equal("2", bar.curLevelDisplay!.Value);
        Assert.Equal("90 / 140", bar.expCurMaxDisplay!.Value);
        Assert.Equal(90 / 140f, bar.expFill!.FillAmount, 3);
        Assert.Equal(1, game.Analytics.Session[ExpSlide.LevelsGainedSession]);
    }

    [Fact]
    public void A_jump_over_several_levels_is_announced_once()
    {
        using var game = new ProfileGame(0);
        // From 0, a gain of 700 passes level 2 at 100 and level 3 at 240, so at least two levels
        // are crossed while one event is expected.
        var bar = Play(game, 700);

        Assert.Equal(1, LevelsGained(game));
        Assert.Equal(game.Profile.GetCurrLevel().ToString(), bar.curLevelDisplay!.Value);
    }

    [Fact]
    public void At_the_top_level_the_bar_stays_full_and_only_the_number_moves()
    {
        using var game = new ProfileGame(10_000_000);
        var fills = new List<float>();
        var bar = Play(game, 500, slide =>
        {
            fills.Add(slide.expFill!.FillAmount);
            return slide.startedHide;
        });

        // The samples cover the whole wait, so a bar that emptied and refilled would fail here
        // even if it ended full.
        Assert.All(fills, fill => Assert.Equal(1, fill, 3));
        Assert.Equal(0, LevelsGained(game));
        Assert.StartsWith((game.Profile.GetCurrentExpProg()).ToString(), bar.expCurMaxDisplay!.Value);
    }
}
