using System.Text.RegularExpressions;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>
/// A returning chef at level 3 against the built-in server: the profile tab shows the chef card, the reward
/// road claims level 2 once (a second tap does nothing), and the claim reaches the wallet, the pantry and the
/// saved profile; a new name typed on the card is kept, trimmed, for the next start; the shop shows the
/// player's level beside its level locks.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class ProfileWindowTests : IDisposable
{
    private const int MainTutorialDone = 4;
    private const int StartingGold = 500;

    // Level 3 starts at 240 experience in the level table; 250 is 10 into it.
    private const int Experience = 250;

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-profile-").FullName;
    private readonly ScriptedRuns _runs;

    public ProfileWindowTests()
    {
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "profile");
        Directory.CreateDirectory(shots);
        _runs = new ScriptedRuns(_folder, shots, TimeSpan.FromMinutes(4));
    }

    [DisplayFact]
    public void The_reward_road_claims_a_reached_level_once_into_the_wallet_and_pantry_and_the_new_name_is_kept()
    {
        var data = Path.Combine(_folder, "data");
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        storage.SavePlayerCurrency(new Dictionary<CurrencyType, int> { [CurrencyType.gold] = StartingGold, [CurrencyType.diamond] = 20, [CurrencyType.ticket] = 0, [CurrencyType.exp] = Experience });
        storage.SaveProfile(new SavedProfile("Old Name") { mealsMade = 7, prizesEarned = 2, stars = [5, 5, 4] });
        foreach (var feature in new[] { "Tutorial_MysteryBox", "Tutorial_PressureTest", "Tutorial_Shop", "Tutorial_XpRoad" })
            storage.SaveFile(true, feature);
        var (run, _) = _runs.Play(data, "profile", backend: null, """
            waitfor TapButton 900
            wait 60
            tap TapButton
            wait 90
            tap IntroTap
            wait 90
            tap IntroTap
            waitfor ClaimButton 300
            wait 60
            tap ClaimButton
            waitfor ChallengeItem 300
            wait 90
            tap ProfileTab
            waitfor ChefCard 600
            wait 60
            screenshot {profile}
            log Name
            log LevelNumber
            log ExpText
            log AverageStarsValue
            log MealsMadeValue
            tap RewardRoadButton
            waitfor RoadRightButton 600
            wait 90
            screenshot {road}
            tap CurClaimButton
            wait 3s
            screenshot {road_claimed}
            tap CurClaimed
            wait 30
            tap RoadRightButton
            wait 60
            screenshot {road_slid}
            tap ExitRoadButton
            waitfor ChefCard 600
            wait 60
            tap EditNameButton
            wait 20
            type   Chef Basil Leaf  
            keys enter
            wait 30
            screenshot {renamed}
            log Name
            tap ShopTab
            waitfor FoodTile 600
            wait 60
            screenshot {shop}
            log PlayerLevel
            tap ChallengeTab
            wait 60
            quit
            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = run.Output;
        Assert.Equal(["Old Name", "Chef Basil Leaf"], Regex.Matches(log, @"Automation: 'Name' shows '([^']*)'").Select(m => m.Groups[1].Value));
        Assert.Equal("3", ScriptedRuns.Shown(log, "LevelNumber").Text);
        Assert.Equal("10 / 180", ScriptedRuns.Shown(log, "ExpText").Text);
        Assert.Equal("4.7", ScriptedRuns.Shown(log, "AverageStarsValue").Text);
        Assert.Equal("7", ScriptedRuns.Shown(log, "MealsMadeValue").Text);
        Assert.Equal("Level 3", ScriptedRuns.Shown(log, "PlayerLevel").Text);

        // Level 2 grants 140 gold, two square plates and three sizzling steaks, once.
        var saved = new DataStorage(data);
        var profile = saved.GetSavedProfile()!;
        // Level 1 counts as claimed from the first start.
        Assert.Equal(["1", "2"], profile.claimedRewardIDs);
        Assert.Equal("Chef Basil Leaf", profile.name);
        // Every analytics provider logs the day's reward once; the first line is enough.
        var dailyGold = int.Parse(Regex.Match(log, @"currencyGained -> \w+ \| currencyType gold \| amount (\d+) \| exchangedFor DailyLogin").Groups[1].Value);
        Assert.Equal(StartingGold + dailyGold + 140, saved.LoadPlayerCurrency()![CurrencyType.gold]);
        var pantry = saved.LoadPlayerInventory()!;
        Assert.Equal(2, pantry.Where(item => item.ID == "plate_square_white").Sum(item => item.Quantity));
        Assert.Equal(3, pantry.Where(item => item.ID == "sizzle_steak").Sum(item => item.Quantity));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
