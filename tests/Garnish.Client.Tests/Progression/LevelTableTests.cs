/*
 * Checks how the profile derives level, progress, titles and unclaimed rewards from a level table
 * and the player's experience balance, and what it stores at start-up. Each test puts a small
 * table into rewardsData, sets the balance through WithExp where it matters, and then queries the
 * profile. xUnit builds a new instance for each case, so the world, player and table are not
 * shared between cases.
 */
using Garnish.Client.Economy;
using Garnish.Client.Progression;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Economy;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Tests.Progression;

[Collection(ManagerRegistryCollection.Name)]
public sealed class LevelTableTests : IDisposable
{
    private readonly WalletWorld _game = new();
    private readonly Player _player;
    private readonly ProfileMono _profile;

    public LevelTableTests()
    {
        _player = _game.NewPlayer();
        // Started without player data, so only the table set here is used.
        _profile = _game.Boot.AddStarted<ProfileMono>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The experience is the running total at which the level starts, not the cost of the step from
    /// the level before.
    /// </summary>
    private static ProfileRewardsData Level(int level, int exp, params (string Key, string Value)[] rewards) => new()
    {
        level = level.ToString(),
        totalExpNeeded = exp,
        playerRewards = rewards.Select(r => new PlayerRewards { key = r.Key, value = r.Value, quantity = 1 }).ToList(),
    };

    /// <summary>
    /// Zeroing the balance first makes the credited amount the exact balance, whatever the player
    /// started with.
    /// </summary>
    private void WithExp(int exp)
    {
        _player.playerCurrency[CurrencyType.exp] = 0;
        _player.UpdatePlayerCurrency(CurrencyType.exp, exp, "LevelTableTest", TransactionType.undefined);
    }

    private void ThreeLevels() => _profile.rewardsData = [Level(1, 0), Level(2, 100), Level(3, 250)];

    /// <summary>
    /// A level starts exactly at its total: 99 is still level 1, 100 is level 2 with progress 0.
    /// Progress is the balance less the level's start, and it is not capped at the top: 9000 - 250
    /// = 8750.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(99, 1, 99)]
    [InlineData(100, 2, 0)]
    [InlineData(120, 2, 20)]
    [InlineData(250, 3, 0)]
    [InlineData(9000, 3, 8750)]
    public void The_level_follows_the_experience_balance(int exp, int level, int progress)
    {
        ThreeLevels();
        WithExp(exp);

        Assert.Equal(level, _profile.GetCurrLevel());
        Assert.Equal(progress, _profile.GetCurrentExpProg());
    }

    /// <summary>
    /// The band is the distance to the next level's total, so level 2 gives 250 - 100 = 150 and the
    /// last level gives 0. Outside the table the band is also 0, while the entry falls back to the
    /// nearest end: level 1 for 0 and -5, level 3 for 99.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 1)]
    [InlineData(2, 150, 2)]
    [InlineData(3, 0, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(-5, 0, 1)]
    [InlineData(99, 0, 3)]
    public void Level_lookups_clamp_to_the_table(int level, int band, int entry)
    {
        ThreeLevels();

        Assert.Equal(band, _profile.GetLevelUpReq(level));
        Assert.Equal(entry.ToString(), _profile.GetRewardData(level)!.ID);
        Assert.Equal(3, _profile.GetMaxLevel());
    }

    /// <summary>
    /// Level 7 lies between the titles at 5 and 10, so it keeps the one from 5. The title id is the
    /// level that granted the title, not the level asked for.
    /// </summary>
    [Theory]
    [InlineData(7, "Sous Chef", 5)]
    [InlineData(4, "Line Cook", 1)]
    [InlineData(10, "Head Chef", 10)]
    public void The_title_is_the_last_one_granted_at_or_below_the_level(int level, string title, int titleLevel)
    {
        _profile.rewardsData = [Level(1, 0, ("title", "Line Cook")), Level(5, 500, ("title", "Sous Chef")), Level(10, 1000, ("title", "Head Chef"))];

        Assert.Equal(title, _profile.GetTitleForLevel(level));
        Assert.Equal(titleLevel, _profile.GetTitleIDForLevel(level));
    }

    [Fact]
    public void Without_title_rewards_the_title_is_the_first_one_at_level_1()
    {
        ThreeLevels();

        Assert.Equal("Commis Chef", _profile.GetTitleForLevel(3));
        Assert.Equal(1, _profile.GetTitleIDForLevel(3));
        Assert.Equal(0, _profile.GetLevelRequirementOfItem("Grand Chef"));
    }

    [Fact]
    public void Reached_levels_with_unclaimed_rewards_are_counted()
    {
        // A balance of 300 reaches levels 1 to 4. Levels 1 and 2 are claimed and level 3 has no
        // rewards, so only level 4 counts; level 5 is not reached.
        _profile.rewardsData = [Level(1, 0, ("item", "a")), Level(2, 100, ("item", "b")), Level(3, 200), Level(4, 300, ("item", "c")), Level(5, 400, ("item", "d"))];
        _game.Storage.SaveProfile(new SavedProfile("Cook") { claimedRewardIDs = ["1", "2"] });
        WithExp(300);

        Assert.Equal(1, _profile.GetUnclaimedCount());
    }

    [Fact]
    public void Start_up_makes_the_new_profile_and_forces_the_language_storing_its_index()
    {
        // The languages, preferences, cloud save and forced language are all in place before the
        // refresh, and the results are read two frames after it. French is added second, which
        // makes its stored index 1.
        var localisation = new Localisation();
        localisation.AddTerms(new Language("English", "en"), new Dictionary<string, string>());
        localisation.AddTerms(new Language("French", "fr"), new Dictionary<string, string>());
        var preferences = new Preferences(Path.Combine(_game.Boot.Paths.DataFolder, Preferences.FileName));
        _game.Boot.World.SetService(localisation);
        _game.Boot.World.SetService(preferences);
        _game.Boot.Registry.RegisterManager(new CloudSaveDouble { cloudSaveIsLoaded = true });
        _profile.forcedLanguage = "French";

        _profile.RefreshProfileData();
        _game.Boot.Frame();
        _game.Boot.Frame();

        var saved = _game.Storage.GetSavedProfile()!;
        Assert.Equal(("Player", "Commis Chef"), (saved.name, saved.title));
        Assert.Equal("fr", localisation.CurrentLanguageCode);
        // The fallback of -9 matches no language index, so a preference that was never stored
        // fails the check.
        Assert.Equal(1, preferences.GetInt(ProfileMono.LanguagePreference, -9));
    }
}
