using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Assets;
using Garnish.Engine.Bundles;
using Garnish.Engine.Media;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Plating;

/// <summary>
/// The plating catalog: everything that can go on the plating table. It answers which plates fit a slot, which
/// foods a pin accepts, which toppings go on a food, whether a finished dish meets its challenge, and which
/// picture an item has, keeping the one picture cache most screens share.
/// </summary>
public sealed class FoodPlatingMono : SerializableMono<FoodPlatingMono, FoodPlatingDatabase, FoodPlatingData>
{
    /// <summary>The catalog the content builder puts in the core bundle.</summary>
    public const string CatalogName = "plating_items";

    public ContentBundle? foodBundle;
    public ContentBundle? coverBundle;
    public ContentBundle? stickerBundle;

    /// <summary>Every picture handed out, by picture name alone, whichever bundle it came from; never cleared.</summary>
    public readonly Dictionary<string, Sprite> loadedImages = new();

    /// <summary>Draws the random reward items; replaced by a seeded one in tests.</summary>
    public Random random = Random.Shared;

    public FoodPlatingMono() => m_databaseObject = CatalogName;

    // ---- lookups ----

    public FoodPlatingData? GetItem(string ID) => m_copiedDatabase.FirstOrDefault(record => record.ID == ID);

    public string RetrieveFoodName(string foodId) => GetItem(foodId)?.ItemName ?? "";

    public string RetrieveFoodUiRef(string foodId)
    {
        if (GetItem(foodId) is { } item)
            return item.UiRef;
        Log.Error($"Unable to find foodId {foodId}");
        return "";
    }

    // ---- pictures ----

    /// <summary>A food picture, else an effect picture of that name; null (with a warning) when neither bundle has it.</summary>
    public Sprite? RetrieveSprite(string spriteName)
    {
        if (loadedImages.TryGetValue(spriteName, out var cached))
            return cached;
        foodBundle ??= ManagerCollections.Instance?.FoodBundle;
        return Load(foodBundle, spriteName) ?? RetrieveFXSprite(spriteName);
    }

    public Sprite? RetrieveFXSprite(string fxName)
    {
        if (loadedImages.TryGetValue(fxName, out var cached))
            return cached;
        stickerBundle ??= ManagerCollections.Instance?.StickersBundle;
        if (Load(stickerBundle, fxName) is { } sprite)
            return sprite;
        Log.Warning($"[FoodPlating] Trying to load image [{fxName}] from [{m_databaseObject}] but it does not exist in atlas!");
        return null;
    }

    public Sprite? RetrieveCoverSprite(string coverName)
    {
        if (loadedImages.TryGetValue(coverName, out var cached))
            return cached;
        coverBundle ??= ManagerCollections.Instance?.CoversBundle;
        return Load(coverBundle, coverName) ?? RetrieveSprite(coverName);
    }

    // The bundle decides whether the picture is its own; the asset library decodes it once for every screen.
    private Sprite? Load(ContentBundle? bundle, string name)
    {
        if (bundle is null || bundle.IsClosed || !bundle.Contains(name, BundleEntryKind.Picture) || World.GetService<AssetLibrary>() is not { } assets)
            return null;
        var sprite = assets.GetSprite(name);
        loadedImages[name] = sprite;
        return sprite;
    }

    // ---- plates, pins and toppings ----

    public List<FoodPlatingData> RetrievePlates(string size) => m_copiedDatabase.Where(record => CheckPlateReq(record, size)).ToList();

    /// <summary>A plate whose first "size" group lists <paramref name="size"/> exactly.</summary>
    public static bool CheckPlateReq(FoodPlatingData record, string size) =>
        record.FoodItemType == FoodItemType.plates && record.Filters.FirstOrDefault(group => group.key == "size") is { } sizes && sizes.value.Contains(size);

    public List<FoodPlatingData> RetrieveFoodDataWithFilters(PinRequirements pinReq) =>
        m_copiedDatabase.Where(record => CheckRequirements(record, pinReq.requiredItems, false))
            .Where(record => CheckRequirements(record, pinReq.avoidItems, true))
            .ToList();

    public List<FoodPlatingData> FilterWithItemType(List<FoodPlatingData> requiredList, FoodItemType itemType) =>
        requiredList.Where(record => FilteredItemTypes(record, itemType)).ToList();

    public static bool FilteredItemTypes(FoodPlatingData record, FoodItemType itemType) =>
        record.FoodItemType != FoodItemType.none && record.FoodItemType == itemType;

    public List<FoodPlatingData> RetrieveFoodDataForToppings(FilterGroups toppingFilter) =>
        m_copiedDatabase.Where(record => FilterToppings(record, toppingFilter)).ToList();

    public List<FoodPlatingData> RetrieveDecoSauce() => m_copiedDatabase.Where(record => record.FoodItemType == FoodItemType.deco).ToList();

    /// <summary>
    /// The pin requirement test. Required items count single value matches (a group listing two required values
    /// counts twice) plus one for a listed type, and pass at one count per group and type; avoided items exclude
    /// a listed type or any listed value under the same key.
    /// </summary>
    public static bool CheckRequirements(FoodPlatingData record, RequirementDetails details, bool isReverse)
    {
        if (record.FoodItemType == FoodItemType.none)
            return false;
        var count = 0;
        if (details.types.Contains(record.FoodItemType))
        {
            if (isReverse)
                return false;
            count = 1;
        }
        foreach (var required in details.requirements)
        foreach (var group in record.Filters)
        {
            if (group.key != required.key)
                continue;
            foreach (var value in group.value)
            {
                if (!required.value.Contains(value))
                    continue;
                if (isReverse)
                    return false;
                count++;
            }
        }
        return isReverse || count >= details.requirements.Count + details.types.Count;
    }

    /// <summary>A topping fits when its group under the filter's key (the first one) lists any of the filter's values.</summary>
    public static bool FilterToppings(FoodPlatingData record, FilterGroups toppingFilter)
    {
        if (record.FoodItemType == FoodItemType.none)
            return false;
        if (record.Filters.FirstOrDefault(group => group.key == toppingFilter.key) is not { } group)
            return false;
        return toppingFilter.value.Any(group.value.Contains);
    }

    // ---- submission ----

    /// <summary>The finished dish's filter groups against each submission requirement of the current challenge.</summary>
    public ChallengeReqSummary CheckRequirements(List<FilterGroups> filtersSubmitted)
    {
        var summary = new ChallengeReqSummary { isPassed = true };
        var requirements = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager?.GetChallengeRequirements();
        foreach (var requirement in requirements ?? new List<SubmissionRequirement>())
        {
            var count = filtersSubmitted.Count(group => group.key == requirement.key && group.value.Contains(requirement.value));
            var met = count >= requirement.totalCount;
            summary.requirements.Add(new ChallengeReqItem(requirement.imageRef, met));
            summary.isPassed &= met;
        }
        return summary;
    }

    // ---- rewards ----

    public List<FoodPlatingData> GetItemRewardForLevel(int level) => m_copiedDatabase.Where(record => record.LevelLock == level).ToList();

    /// <summary>The id of a record drawn uniformly from the whole catalog; "" when it is empty.</summary>
    public string GetRandomItemID()
    {
        if (m_copiedDatabase.Count == 0)
        {
            Log.Error("[FoodPlating] The plating catalog is empty; no random item");
            return "";
        }
        // Every record can be drawn, the last one included.
        var id = m_copiedDatabase[random.Next(m_copiedDatabase.Count)].ID;
        if (RetrieveSprite(RetrieveFoodUiRef(id)) is null)
            Log.Error("Failed to get UI ref");
        return id;
    }
}
