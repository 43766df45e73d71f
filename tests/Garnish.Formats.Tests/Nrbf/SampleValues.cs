/*
 * Supplies the values that the interchange theories send through both serializers. ByName maps a
 * name to a factory, Names turns the keys into theory rows, and the tests call the factory
 * themselves to get a value. Dish builds the richest sample and is also called directly by the
 * tests on sharing, truncation and damaged bytes. A new entry joins the three theories by itself,
 * but any record type in it must be registered in SaveRecords, and it must nest no deeper than
 * ValueDescription accepts.
 */
using Garnish.Formats.Tests.Nrbf.Records;

namespace Garnish.Formats.Tests.Nrbf;

/// <summary>Values shaped like the game's saves, by the save name they would go under.</summary>
public static class SampleValues
{
    /// <summary>
    /// Factories give each test its own objects. The values sit at edges: text outside ASCII, empty
    /// against null lists, a negative int, DateTime kinds with ticks finer than a millisecond,
    /// long.MinValue, and 1L &lt;&lt; 40, which no int can hold. Simple values such as 7 or true
    /// are here as well, since a file's root need not be a record. The disk test looks up "new
    /// profile" and "played profile" by name.
    /// </summary>
    public static readonly Dictionary<string, Func<object>> ByName = new()
    {
        ["new profile"] = () => new SavedProfile
        {
            name = "Chef", title = "Commis Chef", claimedRewardIDs = ["1"], stars = [3f],
            readMails = [], completedChallenges = [], completedWeekly = [], weeklyID = "",
        },
        ["played profile"] = () => new SavedProfile
        {
            name = "Zoë ✓", title = "Sous Chef", defaultProfilePic = -1, profilePicWidth = 512, profilePicHeight = 384,
            claimedRewardIDs = ["1", "2", "inv_7"], stars = [3f, 4.25f, 0f, 5f], readMails = [],
            completedChallenges = ["c_01", "c_02"], completedWeekly = [0, 1, 4], mealsMade = 12, prizesEarned = 2, weeklyID = "w_2024_01",
        },
        ["profile with null lists"] = () => new SavedProfile { name = "Ana" },
        ["challenge clock"] = () => new ChallengeSaveData { minsElapsed = 2f, secsElapsed = 37.5f, challengeID = "pt_spicy", isFinished = false },
        ["entry in local time"] = () => new ChallengeEntryData { entryDate = new DateTime(2024, 3, 9, 18, 30, 5, DateTimeKind.Local).AddTicks(1234), challengeID = "mb_1" },
        ["entry in utc"] = () => new ChallengeEntryData { entryDate = new DateTime(2023, 12, 31, 23, 59, 59, DateTimeKind.Utc), finished = true, challengeID = "mb_2" },
        ["entry of zero date"] = () => new ChallengeEntryData(),
        ["inventory"] = () => new List<FoodInventoryData>
        {
            new() { itemId = "tomato", itemNameLoc = "Pantry/tomato", quantity = 3, priceType = CurrencyType.gold },
            new() { itemId = "plate_blue", quantity = 1, priceType = CurrencyType.diamond },
            new() { itemId = "fx_sparkle", quantity = 0, priceType = CurrencyType.item },
        },
        ["empty inventory"] = () => new List<FoodInventoryData>(),
        ["currency"] = () => new Dictionary<CurrencyType, int> { [CurrencyType.gold] = 250, [CurrencyType.diamond] = 5, [CurrencyType.ticket] = 0 },
        ["empty currency"] = () => new Dictionary<CurrencyType, int>(),
        ["subscribed topics"] = () => new List<string> { "weekly.en", "weekly.fr" },
        ["judging blocker"] = () => "judging_pt_spicy",
        ["tutorial"] = () => 7,
        ["tutorial event"] = () => true,
        ["last played"] = () => new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local),
        ["a float"] = () => 4.5f,
        ["a double"] = () => Math.PI,
        ["a long"] = () => long.MinValue,
        ["an enum"] = () => CurrencyType.ticket,
        ["star lists"] = () => new List<List<float>> { new() { 1f, 2f }, new() },
        ["segmentation properties"] = () => new Dictionary<string, Dictionary<string, object>>
        {
            ["pspA"] = new() { ["tressikId"] = "u_123" },
            ["pspB"] = new() { ["purchaseCount"] = 0, ["purchaseAmount"] = 0f, ["adsCompleted"] = 2 },
            ["pspD"] = new() { ["averageStars"] = 3.75f, ["lastSeen"] = new DateTime(2024, 1, 2, 0, 0, 0, DateTimeKind.Utc), ["big"] = 1L << 40, ["ratio"] = 0.5, ["flag"] = true },
        },
        ["dish with every member kind"] = () => Dish(),
    };

    public static IEnumerable<object[]> Names => ByName.Keys.Select(name => new object[] { name });

    /// <summary>
    /// Builds new objects on each call, but shares some within the result: attempt appears three
    /// times and the egg record twice.
    /// </summary>
    public static PlatedDish Dish()
    {
        var attempt = new ChallengeSaveData { minsElapsed = 1f, challengeID = "pt_1" };
        var shared = new FoodInventoryData { itemId = "egg", quantity = 2 };
        // The two nulls in a row in pantry test a run of nulls, the repeated "hot" a repeated
        // string, and served is above int.MaxValue. The missing field is left null, and next holds
        // a mostly empty record with an empty dictionary.
        return new PlatedDish
        {
            title = "Sunday plate",
            attempt = attempt,
            sameAttempt = attempt,
            pantry = [shared, null, null, shared, new FoodInventoryData { itemId = "salt", priceType = CurrencyType.money }],
            counts = new() { ["tomato"] = 2, ["basil"] = 0 },
            byChallenge = new() { ["pt_1"] = attempt, ["pt_2"] = new ChallengeSaveData { challengeID = "pt_2", isFinished = true } },
            wallet = new() { [CurrencyType.exp] = 40 },
            properties = new() { ["pspJ"] = new() { ["playTime"] = 12 } },
            tags = ["hot", null!, "hot"],
            weights = [0.25, -1e300],
            served = 9_000_000_000,
            accepted = [CurrencyType.gold, CurrencyType.ticket],
            next = new PlatedDish { title = "side", counts = new() },
        };
    }
}
