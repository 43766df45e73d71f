using Garnish.Client.Core;
using Garnish.Client.Progression.Profile;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.UI;

namespace Garnish.Client.Tests.Progression;

/// <summary>The profile tab's chef card with the real level table, and the rules for its figures and the chef's name.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class ProfileTabTests
{
    public static TheoryData<float[], string> StarAverages => new()
    {
        { [], "3.0" },
        { [5, 5, 4], "4.7" },
        // Results below three stars do not pull the card under three, nor can anything lift it over five.
        { [1, 2, 3], "3.0" },
        { [5, 5, 5], "5.0" },
        { [4, 3.5f], "3.8" },
    };

    [Theory]
    [MemberData(nameof(StarAverages))]
    public void The_average_star_rating_is_held_between_three_and_five_to_one_decimal(float[] stars, string shown) =>
        Assert.Equal(shown, ProfileDisplayController.AverageStars(stars));

    public static TheoryData<string?, string?> Names => new()
    {
        { "  Chef Basil  ", "Chef Basil" },
        { "", null },
        { "   ", null },
        { null, null },
        { "Ba\u0007sil\n", "Basil" },
        // Direction overrides would turn the name around on other players' screens.
        { "\u202Eliseb", "liseb" },
        { new string('x', 30), new string('x', ChefName.MaxLength) },
        // A cut never splits a character made of two code units.
        { new string('a', ChefName.MaxLength - 1) + "\U0001F373\U0001F373", new string('a', ChefName.MaxLength - 1) + "\U0001F373" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_chef_name_is_trimmed_bounded_and_cleared_of_control_characters(string? input, string? kept) =>
        Assert.Equal(kept, ChefName.Clean(input));

    public static TheoryData<int, string, string, float> Cards => new()
    {
        // 10 into level 3, whose band is 180.
        { 250, "3", "10 / 180", 10 / 180f },
        // Past the top of the table: the top level shows the band before it, full.
        { 10_000_000, "50", null!, 1 },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_chef_card_shows_the_level_and_the_experience_inside_it(int exp, string level, string? expText, float fill)
    {
        using var game = new ProfileGame(exp, new SavedProfile("Chef Basil") { mealsMade = 12, prizesEarned = 3, stars = [5, 5, 4] });
        game.Open(ScenesList.ProfileMain, "ChefCard");

        Assert.Equal("Chef Basil", game.Game.TextOf("Name"));
        Assert.Equal(level, game.Game.TextOf("LevelNumber"));
        var top = game.Profile.GetMaxLevel();
        var band = game.Profile.GetLevelUpReq(top - 1);
        Assert.Equal(expText ?? $"{band} / {band}", game.Game.TextOf("ExpText"));
        Assert.Equal(fill, game.Component<Image>("ExpFill").FillAmount, 3);
        Assert.Equal("12", game.Game.TextOf("MealsMadeValue"));
        Assert.Equal("3", game.Game.TextOf("PrizesValue"));
        Assert.Equal("4.7", game.Game.TextOf("AverageStarsValue"));
    }

    [Fact]
    public void A_blank_name_keeps_the_old_one_and_a_new_one_is_saved_cleaned()
    {
        using var game = new ProfileGame(250, new SavedProfile("Chef Basil"));
        game.Open(ScenesList.ProfileMain, "ChefCard");
        var card = game.World.FindObjectOfType<ProfileDisplayController>()!;

        card.StartNameEdit();
        card.SetPlayerName("   ");
        game.Game.Step(20);
        Assert.Equal("Chef Basil", game.Game.TextOf("Name"));
        Assert.Equal("Chef Basil", game.Storage.GetSavedProfile()!.name);

        card.StartNameEdit();
        card.SetPlayerName("  Chef\tThyme ");
        game.Game.Step(20);
        Assert.Equal("ChefThyme", game.Game.TextOf("Name"));
        Assert.Equal("ChefThyme", game.Storage.GetSavedProfile()!.name);
    }
}
