using System.Globalization;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Progression;
using Garnish.Client.Progression.Road;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Hosting;

namespace Garnish.Client.Tests.Progression;

/// <summary>The reward road with the real level table: where it opens, and claiming a level's rewards once.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class RewardRoadTests
{
    // The level table's experience at the start of level 3 and 7.
    private const int LevelThree = 240;
    private const int LevelSeven = 1200;

    private static SavedProfile Claimed(params int[] levels)
    {
        var profile = new SavedProfile("Chef");
        profile.claimedRewardIDs = levels.Select(level => level.ToString(CultureInfo.InvariantCulture)).ToList();
        return profile;
    }

    private static RewardRoadController OpenRoad(ProfileGame game)
    {
        game.Open(ScenesList.ProfileLevelUp, "RoadRightButton");
        return game.World.FindObjectOfType<RewardRoadController>()!;
    }

    // The card of a level, wherever the row shows it.
    private static RewardDisplay Card(ProfileGame game, int level) =>
        game.World.FindObjectsOfType<RewardDisplay>().First(card => card.GameObject.ActiveInHierarchy && card.displayLevel == level);

    public static TheoryData<int, int[], int> Openings => new()
    {
        // A chef at level 7 who claimed up to 5 opens on level 6, in the middle.
        { LevelSeven + 10, [1, 2, 3, 4, 5], 6 },
        // Everything reached is claimed: the road stays on the last claimed level.
        { LevelThree, [1, 2, 3], 3 },
        // A new chef: level 1 is claimed from the start and level 2 is not reached.
        { 0, [1], 1 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_road_opens_on_the_first_reached_level_not_yet_claimed(int exp, int[] claimed, int level)
    {
        using var game = new ProfileGame(exp, Claimed(claimed));
        var road = OpenRoad(game);

        Assert.Equal(level, ProfileMono.GetProfileRewardLevelReq(road.rewardsData[road.selectedLevel]));
        // The selected card stands in the middle of the road, at either end of the row as well.
        var middle = ((Engine.UI.RectTransform)game.World.Find("Road")!.Transform).WorldCentre.X;
        var shown = game.World.FindObjectsOfType<RewardDisplay>().Where(card => card.GameObject.ActiveInHierarchy)
            .MinBy(card => Math.Abs(((Engine.UI.RectTransform)card.Transform).WorldCentre.X - middle))!;
        Assert.Equal(level, shown.displayLevel);
    }

    [Fact]
    public void A_reached_level_is_claimed_once_into_the_wallet_the_pantry_and_the_saved_profile()
    {
        using var game = new ProfileGame(LevelThree + 10, Claimed(1));
        OpenRoad(game);
        var gold = game.Wallet.RetrieveCurrency(CurrencyType.gold);
        var plates = game.Owned("plate_square_white");

        var card = Card(game, 2);
        card.ClaimItems();
        card.ClaimItems();
        game.Game.Step(10);

        // Level 2: 140 gold, two square plates and three sizzling steaks.
        Assert.Equal(gold + 140, game.Wallet.RetrieveCurrency(CurrencyType.gold));
        Assert.Equal(plates + 2, game.Owned("plate_square_white"));
        Assert.Equal(3, game.Owned("sizzle_steak"));
        Assert.Equal(["1", "2"], game.Storage.GetSavedProfile()!.claimedRewardIDs);
        Assert.True(card.isClaimed);
    }

    [Fact]
    public void A_level_not_reached_cannot_be_claimed()
    {
        using var game = new ProfileGame(LevelThree + 10, Claimed(1, 2, 3));
        var road = OpenRoad(game);
        road.ScrollRight();
        game.Game.Step(60);
        var gold = game.Wallet.RetrieveCurrency(CurrencyType.gold);

        Card(game, 4).ClaimItems();
        game.Game.Step(5);

        Assert.Equal(gold, game.Wallet.RetrieveCurrency(CurrencyType.gold));
        Assert.Equal(0, game.Owned("crunch_time_prawns"));
        Assert.DoesNotContain("4", game.Storage.GetSavedProfile()!.claimedRewardIDs);
    }

    [Fact]
    public void An_item_locked_above_the_chefs_level_is_logged_and_the_levels_currency_is_still_granted()
    {
        using var game = new ProfileGame(LevelThree + 10, Claimed(1));
        // Level 2 also offers the celadon bowl, which the plating catalog locks until level 4.
        game.Profile.GetRewardData(2)!.playerRewards.Add(new PlayerRewards { key = "item", value = "plate_bowl_celadon", quantity = 2 });
        OpenRoad(game);
        var gold = game.Wallet.RetrieveCurrency(CurrencyType.gold);

        Card(game, 2).ClaimItems();
        game.Game.Step(5);

        Assert.True(HeadlessGame.Logged("plate_bowl_celadon cannot be unlocked at level 2. LevelReq: 4"));
        Assert.Equal(gold + 140, game.Wallet.RetrieveCurrency(CurrencyType.gold));
        Assert.Equal(0, game.Owned("plate_bowl_celadon"));
        Assert.Equal(3, game.Owned("sizzle_steak"));
    }

    [Theory]
    [InlineData(5, 3, 0)]
    [InlineData(3, 3, 0.5f)]
    [InlineData(2, 3, 0.85f)]
    [InlineData(1, 5, 1)]
    [InlineData(4, 3, 0.15f)]
    public void The_progress_line_shows_the_chefs_level_against_the_selected_card(int selected, int current, float fill)
    {
        // s − c ≥ 2 is empty whatever the rest; below that the line fills towards the chef's level.
        Assert.Equal(fill, RewardRoadController.ExpFill(selected, current));
    }
}
