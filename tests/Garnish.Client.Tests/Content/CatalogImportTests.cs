/*
 * Feeds small JSON texts to each catalog database's ReplaceData and compares the imported entries
 * with what the text should mean. Most tests go through ImportOne, which demands a successful
 * import and exactly one entry. Tests about several entries, prepared levels or a refused import
 * call ReplaceData themselves, since its return value is part of what they check. Each test builds
 * its own database, while expected complaints are looked up in the static Log by level and message
 * text.
 */
using System.Numerics;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
using Garnish.Client.Progression;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Content;

/// <summary>How each catalog's import reads its text form: keys, defaults, type names, splitting and skipped children.</summary>
public sealed class CatalogImportTests
{
    /// <summary>
    /// The catalog name is the plural "mains" although the enum member is main, so "main" is
    /// unknown and gives none. Case is ignored, and an unknown or empty name does not fail the
    /// import.
    /// </summary>
    [Theory]
    [InlineData("Mains", FoodItemType.main)]
    [InlineData("main", FoodItemType.none)]
    [InlineData("DECO", FoodItemType.deco)]
    [InlineData("none", FoodItemType.none)]
    [InlineData("", FoodItemType.none)]
    public void PlatingItemTypeIsReadFromItsCatalogName(string typeName, FoodItemType expected)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay JSON.
        var item = ImportOne(new FoodPlatingDatabase(), $$"""[{ "id": "x", "type": "{{typeName}}" }]""");
        Assert.Equal(expected, item.FoodItemType);
    }

    /// <summary>
    /// The text gives size, cuisine and toppings group in that order, yet the filters come out as
    /// toppings group, cuisine, size. The indexes used below rely on that fixed order.
    /// </summary>
    [Fact]
    public void PlatingItemReadsPicturesPositionAndFiltersInTheirFixedOrder()
    {
        var item = ImportOne(new FoodPlatingDatabase(), """
            [{ "id": "Ember_Yam", "platingImage": "Yam_Top", "type": "sides", "levelLock": 3, "topping position": "0,0.25",
               "size": "bite", "cuisine": "Japanese;;american", "toppings group": "herb|zest!cheese" }]
            """);
        Assert.Equal("ember_yam", item.ID);
        // The text has no uiImage, so the picture reference falls back to the lower-cased id.
        Assert.Equal("ember_yam", item.UiRef);
        Assert.Equal("yam_top", item.TextureRef);
        Assert.Equal(3, item.LevelLock);
        Assert.Equal(new Vector2(0, 0.25f), item.ToppingPosition);
        Assert.Equal(["toppings group", "cuisine", "size"], item.Filters.Select(group => group.key));
        // Splitting keeps the empty part between the two semicolons and, unlike ids and picture
        // names, leaves the case of filter values alone.
        Assert.Equal(["Japanese", "", "american"], item.Filters[1].value);
        Assert.Equal(["herb", "zest", "cheese"], item.Filters[0].value);
    }

    /// <summary>
    /// A part that is not a number still holds its place: "left;2" gives x 0 and y 2, not x 2. A
    /// single number fills x and leaves y at 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 0f)]
    [InlineData("1.5", 1.5f, 0f)]
    [InlineData("left;2", 0f, 2f)]
    [InlineData("-0.5|0.75", -0.5f, 0.75f)]
    public void ToppingPositionPartsThatAreNotNumbersCountAsZero(string? position, float x, float y)
    {
        // The fragment starts with its own comma because it is inserted right after the type
        // value; for null the key is left out altogether, which tests the missing case rather than
        // an empty one.
        var key = position is null ? "" : $$""", "topping position": "{{position}}" """;
        var item = ImportOne(new FoodPlatingDatabase(), $$"""[{ "id": "x", "type": "mains"{{key}} }]""");
        Assert.Equal(new Vector2(x, y), item.ToppingPosition);
    }

    /// <summary>
    /// "coins" is no known currency and the third row has none, so both end as gold; a missing
    /// price or quantity reads as 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "a", "currency": "Diamond", "price": 12, "quantity": 5, "bundle": "Food_Assets.ab" }""", CurrencyType.diamond, 12, 5)]
    [InlineData("""{ "id": "a", "currency": "coins", "quantity": 3 }""", CurrencyType.gold, 0, 3)]
    [InlineData("""{ "id": "a" }""", CurrencyType.gold, 0, 0)]
    public void ShopPackReadsItsPriceWithGoldAsTheFallback(string node, CurrencyType currency, int price, int quantity)
    {
        var pack = ImportOne(new FoodShopDatabase(), $"[{node}]");
        Assert.Equal(currency, pack.Currency.type);
        Assert.Equal(price, pack.Currency.value);
        Assert.Equal(quantity, pack.Quantity);
        // The bundle name must already be lower case. The rows without a bundle also need a
        // non-null name here, or the call would throw.
        Assert.Equal(pack.bundle, pack.bundle.ToLowerInvariant());
    }

    /// <summary>
    /// A pack has two currencies: pricetype with price is what it costs, currency with amount is
    /// what it gives. An unknown pricetype such as "pebbles" falls back to gold.
    /// </summary>
    [Theory]
    [InlineData("money", CurrencyType.money)]
    [InlineData("Diamond", CurrencyType.diamond)]
    [InlineData("pebbles", CurrencyType.gold)]
    public void CurrencyPackReadsItsPriceType(string priceType, CurrencyType expected)
    {
        var pack = ImportOne(new CurrencyPackageDatabase(), $$"""
            [{ "id": "p", "uiImage": "Pack_1", "pricetype": "{{priceType}}", "price": 0.99, "currency": "ticket", "amount": 4,
               "googleProductId": "g.p", "iosProductId": "i.p" }]
            """);
        Assert.Equal(expected, pack.PriceType);
        Assert.Equal(0.99f, pack.PackagePrice);
        Assert.Equal(CurrencyType.ticket, pack.PackageValue.type);
        Assert.Equal(4, pack.PackageValue.value);
        // The text holds both store ids, and ProductId is expected to give the googleProductId one
        // here.
        Assert.Equal("g.p", pack.ProductId);
        Assert.Equal("pack_1", pack.UiRef);
    }

    /// <summary>
    /// The element without "Day" disappears without leaving a gap, so day 2 is entry 1. A missing
    /// quantity is milder: the day stays with quantity 0 and an error is logged.
    /// </summary>
    [Fact]
    public void DailyRewardsSkipElementsWithoutADayAndReportAMissingQuantity()
    {
        var database = new DailyRewardDatabase();
        Assert.True(database.ReplaceData("""
            [{ "Day": "1", "Key": "currency", "Value": "gold", "Quantity": 100, "Container": "normal" },
             { "Key": "item", "Value": "stray", "Quantity": 1 },
             { "Day": "2", "Key": "item", "Value": "quantityless_quiche", "Container": "special" }]
            """));
        Assert.Equal(["1", "2"], database.Entries.Select(day => day.ID));
        Assert.Equal(0, database.Entries[1].Quantity);
        Assert.Equal("special", database.Entries[1].Container);
        Assert.True(Log.Contains(LogLevel.Error, "No quantity found"));
    }

    /// <summary>
    /// Requirements are matched to levels by position after elements without TotalExpReq are
    /// dropped, so 40, 100 and 250 go to levels 1, 2 and 3. The first level is then set to 0,
    /// although expReqs keeps the 40.
    /// </summary>
    [Fact]
    public void LevelTableSetsTheExperienceOfExistingLevelsAndTheFirstNeedsNone()
    {
        var database = new ProfileRewardsDatabase();
        // The levels must be in place before the import, because this text carries only experience
        // and no "level" keys.
        database.m_entries.AddRange([new ProfileRewardsData { level = "1" }, new ProfileRewardsData { level = "2" }, new ProfileRewardsData { level = "3" }]);
        Assert.True(database.ReplaceData("""[{ "TotalExpReq": 40 }, { "other": 1 }, { "TotalExpReq": 100 }, { "TotalExpReq": 250 }]"""));
        Assert.Equal([40, 100, 250], database.expReqs);
        Assert.Equal([0, 100, 250], database.Entries.Select(level => level.TotalExpNeeded));
    }

    /// <summary>
    /// A surplus requirement does not fail the import: ReplaceData still returns true, and the
    /// mismatch shows only as an error with both counts and a warning.
    /// </summary>
    [Fact]
    public void LevelTableWithMoreRequirementsThanLevelsSaysSo()
    {
        var database = new ProfileRewardsDatabase();
        database.m_entries.Add(new ProfileRewardsData { level = "1" });
        Assert.True(database.ReplaceData("""[{ "TotalExpReq": 0 }, { "TotalExpReq": 77 }]"""));
        Assert.True(Log.Contains(LogLevel.Error, "Number of levels and expReqs do not match! Levels:1 ExpReqs:2"));
        Assert.True(Log.Contains(LogLevel.Warning, "No entry found, too many ExpReqs!"));
    }

    /// <summary>
    /// The database starts without levels here, so the one text has to supply the levels, their
    /// experience and their rewards together.
    /// </summary>
    [Fact]
    public void LevelTableFromABundleMakesItsLevelsFromTheSameText()
    {
        var database = new ProfileRewardsDatabase();
        Assert.True(database.ReplaceData("""
            [{ "level": "1", "TotalExpReq": 0, "playerRewards": [{ "key": "title", "secondKey": "", "value": "Commis Chef", "quantity": 0 }] },
             { "level": "2", "TotalExpReq": 120, "playerRewards": [{ "key": "item", "secondKey": "", "value": "zesty_zucchini", "quantity": 2 }] }]
            """));
        Assert.Equal(["1", "2"], database.Entries.Select(level => level.ID));
        Assert.Equal(120, database.Entries[1].TotalExpNeeded);
        Assert.Equal("zesty_zucchini", database.Entries[1].GetDisplayable()?.value);
    }

    /// <summary>
    /// The inventory text names only pizza_slice, so the plate must not turn up among the joined
    /// entries.
    /// </summary>
    private const string FoodItems = """
        [{ "id": "plate_round_ivory", "type": "plates" },
         { "id": "pizza_slice", "type": "mains", "levelLock": 2, "uiImage": "Pizza_Icon" }]
        """;

    /// <summary>
    /// Currencies and items are split into two lists. The diamond line has no quantity and is
    /// dropped, as is the unknown "sprinkles". "Pizza_Slice" repeats an id already read, so the
    /// first quantity, 4, stands. Type, level lock and picture come from the food item list.
    /// </summary>
    [Fact]
    public void DefaultInventoryJoinsItsItemsWithTheFoodItemList()
    {
        var database = new FoodInventoryDatabase();
        Assert.True(database.ReplaceData("""
            [{ "currencyType": "Gold", "quantity": 1000 }, { "currencyType": "diamond" }, { "currencyType": "ticket", "quantity": 5 },
             { "currencyType": "item", "id": "pizza_slice", "quantity": 4 }, { "currencyType": "item", "id": "Pizza_Slice", "quantity": 9 },
             { "currencyType": "sprinkles", "quantity": 3 }]
            """, FoodItems));
        Assert.Equal([(CurrencyType.gold, 1000), (CurrencyType.ticket, 5)], database.defaultCurrency.Select(c => (c.type, c.value)));
        var line = Assert.Single(database.Entries);
        Assert.Equal(("pizza_slice", 4, FoodItemType.main, 2, "pizza_icon"), (line.ID, line.Quantity, line.FoodItemType, line.LevelLock, line.UiRef));
    }

    /// <summary>
    /// Without a second text there is nothing to join with, so the item element has to carry its
    /// own type.
    /// </summary>
    [Fact]
    public void DefaultInventoryInOneTextReadsEachItemElementAsItsOwnItem()
    {
        var database = new FoodInventoryDatabase();
        Assert.True(database.ReplaceData("""[{ "currencyType": "diamond", "quantity": 25 }, { "currencyType": "item", "id": "pizza_slice", "type": "mains", "quantity": 4 }]"""));
        Assert.Equal(25, Assert.Single(database.defaultCurrency).value);
        var line = Assert.Single(database.Entries);
        Assert.Equal(("pizza_slice", 4, FoodItemType.main), (line.ID, line.Quantity, line.FoodItemType));
    }

    /// <summary>
    /// The rows fail at successive stages: text cut off before its closing brace, valid JSON that
    /// is not an array, and an element whose quantity is a word. The element number in the message
    /// counts from 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "currencyType": "item" """, "the default inventory does not parse")]
    [InlineData("""{ "currencyType": "item" }""", "the default inventory is a Object, not an array")]
    [InlineData("""[{ "currencyType": "gold", "quantity": "lots" }]""", "default inventory element 0 does not convert")]
    public void DefaultInventoryThatDoesNotImportSaysWhy(string text, string reason)
    {
        Assert.False(new FoodInventoryDatabase().ReplaceData(text, FoodItems));
        Assert.True(Log.Contains(LogLevel.Error, reason));
    }

    /// <summary>
    /// Enumerations are given as numbers here, not names: challenge type 1 is PressureTest,
    /// currency type 2 is ticket and 3 is exp. Vectors are objects with x and y.
    /// </summary>
    [Fact]
    public void ChallengeReadsNestedRecordsEnumerationNumbersAndPinDefaults()
    {
        var challenge = ImportOne(new ChallengeDatabase(), """
            [{ "m_challengeId": "pt_quick_bite", "m_challengeType": 1, "cost": { "type": 2, "value": 1, "stringValue": null },
               "challengeDetails": { "noOfPlates": [{ "plateRequestOrder": 0, "plateTemplate": "PlateTemplate_1_Deco", "sizeFilter": "Small",
                 "noOfPinsPerPlate": [{ "pinRequestOrder": 0, "pinType": 2, "pinOnPlateOverride": { "x": 1.5, "y": -2 } },
                                      { "pinRequestOrder": 1, "pinType": 6 }] }] },
               "participationSchedule": { "schedule": { "timerDuration": 12.5 }, "reward": [{ "type": 3, "value": 80 }] } }]
            """);
        Assert.Equal(ChallengeType.PressureTest, challenge.ChallengeType);
        Assert.Equal(CurrencyType.ticket, challenge.Cost.type);
        Assert.Equal(12.5f, challenge.ChallengeSchedule.timerDuration);
        Assert.Equal(CurrencyType.exp, Assert.Single(challenge.ParticipationReward).type);
        var plate = Assert.Single(challenge.ChallengeDetails.noOfPlates);
        Assert.True(plate.HasDecoPin());
        Assert.Equal(new Vector2(1.5f, -2), plate.noOfPinsPerPlate[0].pinOnPlateOverride);
        // Neither pin gives a toppings count, so the 2 is the default.
        Assert.Equal(2, plate.noOfPinsPerPlate[0].toppingsCount);
        // The text has no bot submits, and the list must then be empty rather than null.
        Assert.Empty(challenge.ChallengeBotSubmits);
    }

    /// <summary>
    /// The vector is an array where an x and y object is expected. The import returns false but
    /// keeps the challenge read before the broken one, so false does not mean that the database is
    /// unchanged.
    /// </summary>
    [Fact]
    public void ChallengeWithAMalformedVectorStopsTheImport()
    {
        var database = new ChallengeDatabase();
        Assert.False(database.ReplaceData("""
            [{ "m_challengeId": "mb_fine" },
             { "m_challengeId": "mb_broken", "challengeDetails": { "noOfPlates": [{ "noOfPinsPerPlate": [{ "pinOnPlateOverride": [1, 2] }] }] } }]
            """));
        Assert.Equal("mb_fine", Assert.Single(database.Entries).ID);
    }

    /// <summary>
    /// The version has to be a JSON string: the number 42 is refused just like a missing key, and
    /// version then reads as empty text.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": "42" }""", true, "42")]
    [InlineData("""{ "version": 42 }""", false, "")]
    [InlineData("""{ "build": "42" }""", false, "")]
    public void AppVersionReadsItsBuildNumberText(string text, bool imported, string version)
    {
        var data = new AppVersionData();
        Assert.Equal(imported, data.ReplaceData(text));
        Assert.Equal(version, data.version);
    }

    /// <summary>
    /// Stops the calling test if the import fails or yields anything but one entry, so callers can
    /// use the result without checking it.
    /// </summary>
    private static T ImportOne<T>(Garnish.Client.Core.Database<T> database, string json) where T : class, Garnish.Client.Core.IData
    {
        Assert.True(database.ReplaceData(json), "the text should import");
        return Assert.Single(database.Entries);
    }
}
