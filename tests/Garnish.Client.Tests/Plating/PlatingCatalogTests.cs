/*
 * Feeds small JSON records to a catalog through PlatingWorld and checks which of them it offers
 * for plates, pins and toppings. Further tests put submitted groups against a challenge's
 * requirements, draw random items, and load pictures from the built bundles in a headless game.
 * The record tests need no game; the picture test boots one with just the managers it uses. The
 * filter cases are chosen so that a record differs from a passing one in one respect, which shows
 * which rule turned it away.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Plating;

/// <summary>What the plating catalog offers a slot, a pin and a topping pin, how it judges a finished dish, and its pictures.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class PlatingCatalogTests
{
    /// <summary>
    /// A record lists several values under one key with semicolons between them, so this plate fits
    /// both a Small and a Medium slot.
    /// </summary>
    private const string TwoSizePlate = """{ "id": "plate_ab", "type": "plates", "size": "Small;Medium" }""";
    private const string Unsized = """{ "id": "plate_plain", "type": "plates" }""";
    /// <summary>
    /// Its cuisine, topping group and size would match the filters used below, so its unrecognised
    /// type is what keeps it out.
    /// </summary>
    private const string Untyped = """{ "id": "mystery", "type": "unknown", "cuisine": "italian", "toppings group": "herb", "size": "Small" }""";

    /// <summary>
    /// Sizes are compared with their case, so "small" finds nothing although the plate lists
    /// "Small". The plate without a size and the record of unknown type are in the catalog as well
    /// and must not turn up in any of the cases.
    /// </summary>
    [Theory]
    [InlineData("Small", new[] { "plate_ab" })]
    [InlineData("Medium", new[] { "plate_ab" })]
    [InlineData("small", new string[0])]
    [InlineData("Large", new string[0])]
    public void A_slot_is_offered_the_plates_whose_sizes_list_its_size_exactly(string size, string[] expected)
    {
        using var world = new PlatingWorld(TwoSizePlate, Unsized, Untyped);
        Assert.Equal(expected, world.Catalog.RetrievePlates(size).Select(p => p.ID));
    }

    [Fact]
    public void A_record_of_no_type_is_never_offered_but_can_be_looked_up()
    {
        using var world = new PlatingWorld(Untyped);
        var pin = new PinRequirements { requiredItems = new RequirementDetails { requirements = [new FilterGroups("cuisine", ["italian"])] } };

        Assert.Empty(world.Catalog.RetrieveFoodDataWithFilters(pin));
        Assert.Empty(world.Catalog.RetrieveFoodDataForToppings(new FilterGroups("toppings group", ["herb"])));
        // Asking for the type none does not bring the record back either: the database that the
        // offers are drawn from leaves it out, while GetItem still finds it by ID.
        Assert.Empty(world.Catalog.FilterWithItemType(world.Catalog.m_copiedDatabase, FoodItemType.none));
        Assert.NotNull(world.Catalog.GetItem("mystery"));
    }

    /// <summary>
    /// The columns are the record, the details, whether the list is one to avoid, and the expected
    /// answer. In the required cases one type and one group make two counts to reach: m1 gets one
    /// for main and one for X, m2 stops at one for main. s1 is a side, yet its two X values give
    /// two counts, so it passes.
    /// </summary>
    public static TheoryData<string, RequirementDetails, bool, bool> PinRequirementCases() => new()
    {
        // Required: one count for the listed type and one per matching value; every group and type must count.
        { """{ "id": "m1", "type": "mains", "cuisine": "X" }""", Required([FoodItemType.main], ("cuisine", ["X"])), false, true },
        { """{ "id": "m2", "type": "mains", "cuisine": "Y" }""", Required([FoodItemType.main], ("cuisine", ["X"])), false, false },
        { """{ "id": "s1", "type": "sides", "cuisine": "X;X" }""", Required([FoodItemType.main], ("cuisine", ["X"])), false, true },
        // Avoided: a listed type or any listed value under the key excludes; no such key passes.
        { """{ "id": "a1", "type": "sides", "color": "Y;X" }""", Required([], ("color", ["X"])), true, false },
        { """{ "id": "a2", "type": "sides" }""", Required([], ("color", ["X"])), true, true },
        { """{ "id": "a3", "type": "mains" }""", Required([FoodItemType.main]), true, false },
        // Empty details: every typed record passes both tests.
        { """{ "id": "e1", "type": "desserts" }""", Required([]), false, true },
        { """{ "id": "e2", "type": "desserts" }""", Required([]), true, true },
    };

    [Theory]
    [MemberData(nameof(PinRequirementCases))]
    public void The_pin_requirement_test_counts_single_value_matches_and_excludes_any_avoided_one(string record, RequirementDetails details, bool isReverse, bool passes) =>
        Assert.Equal(passes, FoodPlatingMono.CheckRequirements(PlatingWorld.Record(record), details, isReverse));

    [Fact]
    public void A_pin_offers_its_type_among_the_records_that_meet_its_required_and_avoid_its_avoided_items()
    {
        // Only pasta is clean on every point. The fried one has the avoided technique, bread
        // matches the cuisine but not the type, and the taco matches the type but not the cuisine,
        // so the last two reach one count of the two needed.
        using var world = new PlatingWorld(
            """{ "id": "pasta", "type": "mains", "cuisine": "italian" }""",
            """{ "id": "fried_pasta", "type": "mains", "cuisine": "italian", "technique": "fried" }""",
            """{ "id": "bread", "type": "sides", "cuisine": "italian" }""",
            """{ "id": "taco", "type": "mains", "cuisine": "mexican" }""");
        var pin = new PinRequirements
        {
            pinType = FoodItemType.main,
            requiredItems = Required([FoodItemType.main], ("cuisine", ["italian"])),
            avoidItems = Required([], ("technique", ["fried"])),
        };

        var passing = world.Catalog.RetrieveFoodDataWithFilters(pin);
        // The requirement filter runs first and the type filter works on its result, so a record
        // has to get through both.
        Assert.Equal(["pasta"], world.Catalog.FilterWithItemType(passing, FoodItemType.main).Select(r => r.ID));
    }

    /// <summary>
    /// The filter's values are alternatives: t1 fits through Y alone, and Z matches neither X nor
    /// Y. t3 does hold X, but under the key "toppings", and values under another key do not count.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "t1", "type": "toppings", "toppings group": "Z;Y" }""", true)]
    [InlineData("""{ "id": "t2", "type": "toppings", "toppings group": "Z" }""", false)]
    [InlineData("""{ "id": "t3", "type": "toppings", "toppings": "X" }""", false)]
    public void A_topping_fits_when_its_group_shares_a_family_with_the_filter(string record, bool fits) =>
        Assert.Equal(fits, FoodPlatingMono.FilterToppings(PlatingWorld.Record(record), new FilterGroups("toppings group", ["X", "Y"])));

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void A_requirement_counts_each_submitted_group_that_lists_its_value(int groups, bool met)
    {
        using var world = new PlatingWorld();
        world.Challenges.loadedChallenge = new ChallengeData
        {
            challengeDetails = new ChallengeDetails { submissionReq = [new SubmissionRequirement { key = "cuisine", value = "X", totalCount = 2, imageRef = "req_cuisine_x" }] },
        };
        // Each cuisine group lists X and counts once towards the total of 2. The colour group also
        // lists X but under another key; if it counted, the case with one cuisine group would
        // reach 2 and wrongly pass.
        var submitted = Enumerable.Range(0, groups).Select(_ => new FilterGroups("cuisine", ["X", "W"])).Append(new FilterGroups("color", ["X"])).ToList();

        var summary = world.Catalog.CheckRequirements(submitted);

        Assert.Equal(met, summary.isPassed);
        var item = Assert.Single(summary.requirements);
        // The summary row carries the requirement's picture reference beside its own result, so a
        // row can be shown as met or unmet by itself.
        Assert.Equal(("req_cuisine_x", met), (item.imageRef, item.isPassed));
    }

    /// <summary>
    /// Having nothing to check counts as a pass, whatever was submitted, and the summary's list is
    /// empty rather than null.
    /// </summary>
    [Fact]
    public void A_challenge_without_submission_requirements_passes_with_no_rows()
    {
        using var world = new PlatingWorld();
        world.Challenges.loadedChallenge = new ChallengeData();

        var summary = world.Catalog.CheckRequirements([new FilterGroups("cuisine", ["X"])]);

        Assert.True(summary.isPassed);
        Assert.Empty(summary.requirements);
    }

    // The last record used to be out of reach of the draw.
    [Fact]
    public void A_random_item_is_drawn_from_every_record_the_last_one_included()
    {
        using var world = new PlatingWorld("""{ "id": "first", "type": "mains" }""", """{ "id": "last", "type": "mains" }""");
        // The fixed seed makes the draws repeatable, so the test cannot fail now and then by
        // chance.
        world.Catalog.random = new Random(7);

        var drawn = Enumerable.Range(0, 64).Select(_ => world.Catalog.GetRandomItemID()).ToHashSet();

        // A set has no order of its own, so the drawn IDs are sorted before they are compared.
        Assert.Equal(["first", "last"], drawn.Order());
    }

    [Fact]
    public void A_random_item_of_an_empty_catalog_is_no_item()
    {
        using var world = new PlatingWorld();
        Assert.Equal("", world.Catalog.GetRandomItemID());
    }

    [Fact]
    public void Pictures_come_from_the_food_bundle_then_the_sticker_bundle_and_are_served_from_one_cache()
    {
        using var game = new HeadlessGame(BuiltContent.Folder);
        // The boot scene creates the manager collection first and then the catalog, which keeps
        // the rest of the client's start-up out of the test.
        game.Boot(scenes => scenes.Register("PictureBoot", _ =>
        {
            new GameObject(nameof(Client.Core.ManagerCollections)).AddComponent<Client.Core.ManagerCollections>();
            new GameObject(nameof(FoodPlatingMono)).AddComponent<FoodPlatingMono>();
            return null;
        }), "PictureBoot");
        using var scope = game.World.MakeCurrent();
        var catalog = game.World.FindObjectOfType<FoodPlatingMono>()!;

        // The first name is found in the food bundle and the second in the sticker bundle; the
        // third is in neither and must come back as null.
        var food = catalog.RetrieveSprite("pizza_slice");
        var effect = catalog.RetrieveSprite("fx_sparkle_dust");
        var missing = catalog.RetrieveSprite("no_such_picture");

        Assert.Equal(("pizza_slice", "fx_sparkle_dust"), (food?.Name, effect?.Name));
        Assert.Null(missing);
        // A miss is not remembered in the cache, so no null entry can later be taken for a loaded
        // picture.
        Assert.False(catalog.loadedImages.ContainsKey("no_such_picture"));
        // A cached food picture asked for as a cover is the same picture, and the cover bundle is not opened for it.
        Assert.Same(food, catalog.RetrieveCoverSprite("pizza_slice"));
        Assert.Null(catalog.coverBundle);
        // This name was not asked for before, so the cache cannot answer it and the cover has to
        // be loaded.
        Assert.NotNull(catalog.RetrieveCoverSprite("mb_cover"));
    }

    /// <summary>
    /// Builds details for either a required or an avoided list; the caller decides which by where
    /// it puts them. Empty types or no groups leave that part without any condition.
    /// </summary>
    private static RequirementDetails Required(FoodItemType[] types, params (string Key, string[] Values)[] groups) => new()
    {
        types = types.ToList(),
        requirements = groups.Select(g => new FilterGroups(g.Key, g.Values.ToList())).ToList(),
    };
}
