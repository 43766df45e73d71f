/*
 * Plays a whole daily claim in a running game, from start-up through the reward box and a house ad
 * to the closed popup, then opens the ad points. The test drives the shell with taps and lets game
 * time pass after them, because the next button or text appears in later frames. Calls made
 * straight on game objects that create or open something are wrapped in MakeCurrent, so they act
 * on the shell's world. The gold balance read before the popup opens is what the final check
 * builds on.
 */
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Progression.Ads;
using Garnish.Client.Progression.Dailies;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Shell;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Tests.Dailies;

/// <summary>A new player claims day 1 of the built catalog, doubled through a house ad; the frames are kept (bin/.../screenshots/).</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class DailyPopupFlowTests : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly VersionServerDouble _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Day_one_doubled_by_a_watched_house_ad_grants_twice_its_gold()
    {
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();
        DailiesMono dailies;
        AdsMono ads;
        using (shell.World.MakeCurrent())
        {
            new GameObject(nameof(FoodShopMono)).AddComponent<FoodShopMono>();
            dailies = new GameObject(nameof(DailiesMono)).AddComponent<DailiesMono>();
            var host = new GameObject(nameof(AdsMono));
            var service = host.AddComponent<HouseAdService>();
            service.fillRate = 1;
            // The ad lasts 2 seconds. The picture taken 0.8 seconds after it loads shows it
            // running; 2 more seconds make 2.8, so the next one shows it finished.
            service.adSeconds = 2;
            ads = host.AddComponent<AdsMono>();
        }
        shell.Seconds(1.5f);
        // The server time is handed over directly, and CanShowDaily compares claims with this
        // date. The same date still holds after the claim, which is why the popup is no longer due
        // at the end.
        dailies.ReceiveServerTime("", new DateTime(2026, 5, 2, 10, 0, 0));
        Assert.True(dailies.CanShowDaily());
        Player player;
        using (shell.World.MakeCurrent())
        {
            // A wallet that the registry already holds is kept, and a new one is made just when
            // there is none. The claim and the final check must work on the same Player, or the
            // gain would not be seen here.
            player = shell.Registry.Get<Player>() ?? new Player();
            shell.Registry.RegisterManager(player);
        }
        var gold = player.RetrieveCurrency(CurrencyType.gold);

        using (shell.World.MakeCurrent())
            dailies.OfferDaily();
        shell.WaitUntilLoaded(ScenesList.DailyRewardPopup);
        shell.Seconds(1);
        shell.Game.Screenshot(Path.Combine(Folder, "daily-week.png"));
        shell.Game.Tap("TapButton");
        shell.Seconds(0.8f);
        shell.Game.Screenshot(Path.Combine(Folder, "daily-box.png"));
        // The reward's name and its pill come with the reveal, not while the box drops.
        Assert.Null(shell.Game.Find("RevealText"));
        // The box takes two taps on IntroTap: this one reveals the reward, and the next one moves
        // on to the claim page with its DoubleButton.
        shell.Game.Tap("IntroTap");
        shell.Seconds(0.8f);
        shell.Game.Screenshot(Path.Combine(Folder, "daily-reveal.png"));
        Assert.NotEmpty(shell.Game.TextOf("RevealText"));
        shell.Game.Tap("IntroTap");
        shell.Seconds(1);
        shell.Game.Screenshot(Path.Combine(Folder, "daily-claim.png"));
        shell.Game.Tap("DoubleButton");
        shell.Game.WaitUntil(() => shell.IsLoaded(HouseAdService.SceneName), 300, "the house ad");
        shell.Seconds(0.8f);
        shell.Game.Screenshot(Path.Combine(Folder, "house-ad.png"));
        // The wait must outlast the ad, since closing it early would not count as watched and the
        // reward would stay single.
        shell.Seconds(2);
        shell.Game.Screenshot(Path.Combine(Folder, "house-ad-finished.png"));
        // Watched to the end, the ad is left with its reward: the button no longer offers to close it early.
        Assert.Equal(shell.World.GetService<Localisation>()!.Translate("CHALLENGE_Continue"), shell.Game.TextOf("AdCloseButtonLabel"));
        shell.Game.Tap("AdCloseButton");
        shell.Seconds(1);
        shell.Game.Screenshot(Path.Combine(Folder, "daily-doubled.png"));
        shell.Game.Tap("ClaimButton");
        shell.Seconds(1.5f);

        Assert.False(shell.IsLoaded(ScenesList.DailyRewardPopup));
        // Day 1 is worth 100 gold, so the doubled claim adds 200. The catalog entry must still
        // read 100 afterwards: the doubling may not be written back into it, or the next round of
        // the catalog would pay too much.
        Assert.Equal(gold + 200, player.RetrieveCurrency(CurrencyType.gold));
        Assert.False(dailies.CanShowDaily());
        Assert.Equal(100, dailies.GetRewardForTheDay(0)!.quantity);

        // The ad points are opened after the claim has been checked, so nothing done there can
        // change the balance compared above.
        using (shell.World.MakeCurrent())
            ads.PlayAdDebug();
        shell.WaitUntilLoaded(ScenesList.AdPoints);
        shell.Seconds(1);
        shell.Game.Screenshot(Path.Combine(Folder, "ad-points.png"));
    }
}
