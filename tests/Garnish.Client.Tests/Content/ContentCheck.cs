/*
 * Imports each authored catalog through the game's own database classes, then compares the
 * imported records, picture lists, terms and templates with one another, collecting faults as
 * lines of text. Problems creates a private instance and calls Run, which indexes the pictures,
 * imports the catalogs and then runs the cross-checks. The steps share m_set, m_pictures and
 * m_problems, and the picture lookups only work once ReadPictures has filled the index. A catalog
 * that fails to import is reported and then treated as empty, so the later checks still run on the
 * rest. The detail of a failed import comes from the log, because ReplaceData itself only answers
 * true or false.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
using Garnish.Client.Progression;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Content;

/// <summary>
/// Checks a content set the way the game will read it: every catalog imports through its own import, every id,
/// picture, term, track and template that something names exists, every pin offers an item a new player can
/// reach, every challenge's submission requirements can be met, and no id is given twice.
/// </summary>
internal sealed partial class ContentCheck
{
    /// <summary>
    /// The bundle names must equal the keys of the "pictures" object in pictures.json, case
    /// included; under any other spelling a lookup finds no picture at all.
    /// </summary>
    public const string Food = "food_assets.ab";
    public const string Stickers = "sticker_assets.ab";
    public const string Covers = "cover_assets.ab";
    public const string Core = "core_assets.ab";

    /// <summary>The level a new player has: every pin must offer an item open at it.</summary>
    public const int StartingLevel = 1;

    /// <summary>The level by which every challenge's submission requirements can be met.</summary>
    public const int SubmissionLevel = 4;

    /// <summary>Tracks the game plays by name.</summary>
    public static readonly IReadOnlyList<string> GameTracks =
    [
        "UI_Click_Subtle_mono", "CameraShutter", "purchase_confirm", "NSC-SC-9602", "NSC-SC-9611",
        "UI_Error_Orchestral_Brass_stereo", "ClockTIck", "MainMenu_001", "MysteryBox_001", "PressureTest_001",
        "MB_PT_OpenSequence", "Stars_3", "Stars_4", "Stars_5", "ToastNotif",
    ];

    /// <summary>
    /// Import reports any record key outside these lists, so when an import learns to read a new
    /// key it must be added here too. Filter keys are taken over from FoodPlatingData and follow it
    /// without a change here.
    /// </summary>
    private static readonly string[] ItemKeys = ["id", "locName", "locDesc", "uiImage", "platingImage", "type", "levelLock", "topping position", .. FoodPlatingData.FilterKeys];
    private static readonly string[] ShopKeys = ["id", "locName", "locDesc", "uiImage", "platingImage", "type", "levelLock", "quantity", "bundle", "currency", "price"];
    private static readonly string[] PackKeys = ["id", "locName", "locDesc", "uiImage", "pricetype", "price", "currency", "amount", "googleProductId", "iosProductId"];
    private static readonly string[] DailyKeys = ["Day", "Key", "Value", "Quantity", "Container"];
    private static readonly string[] InventoryKeys = ["currencyType", "id", "quantity"];
    /// <summary>
    /// Written in lower case because ImportInventory lowers currencyType before it looks here;
    /// "item" is tested separately.
    /// </summary>
    private static readonly string[] WalletCurrencies = ["gold", "diamond", "ticket"];

    private readonly ContentSet m_set;
    private readonly List<string> m_problems = new();
    /// <summary>
    /// Bundle name to the picture ids listed under it. Ids are compared ordinally, so two that
    /// differ only in case are two pictures.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> m_pictures = new(StringComparer.Ordinal);

    private ContentCheck(ContentSet set) => m_set = set;

    /// <summary>Every problem found, each naming the file, the record and what to fix; empty when the content is sound.</summary>
    public static List<string> Problems(ContentSet set)
    {
        // A new instance for each call keeps pictures and problems of one set out of the next.
        var check = new ContentCheck(set);
        check.Run();
        return check.m_problems;
    }

    private void Add(string problem) => m_problems.Add(problem);

    private void Run()
    {
        // A catalog that did not parse has no entry in the set, so it shows up twice: here with
        // the parse error, and again from Import as missing.
        m_problems.AddRange(m_set.LoadProblems);
        ReadPictures();

        // A key list makes Import compare top-level key names with it; null makes it compare
        // against the fields of the record type instead. Import returns null only after adding a
        // problem, so the empty list hides nothing.
        var items = Import<FoodPlatingDatabase>("plating_items", ItemKeys)?.Entries ?? [];
        var shop = Import<FoodShopDatabase>("food_shop", ShopKeys)?.Entries ?? [];
        var packs = Import<CurrencyPackageDatabase>("currency_packs", PackKeys)?.Entries ?? [];
        var dailies = Import<DailyRewardDatabase>("daily_rewards", DailyKeys)?.Entries ?? [];
        var challenges = Import<ChallengeDatabase>("challenges", null)?.Entries ?? [];
        // TotalExpReq is left out of the field comparison, so it is not reported although the
        // record type is not asked for it.
        var levels = Import<ProfileRewardsDatabase>("levels", null, "TotalExpReq")?.Entries ?? [];
        var invites = Import<InviteRewardDatabase>("invite_rewards", null)?.Entries ?? [];
        var tracks = Import<AudioDatabase>("audio", null)?.Entries ?? [];
        // Called only for the problems it may add; no later check needs the result.
        Import<AppVersionData>("AppVersionObj", null);
        var inventory = ImportInventory();

        Duplicates("content/catalogs/plating_items.json", "item", items.Select(i => i.ID));
        Duplicates("content/catalogs/food_shop.json", "shop pack", shop.Select(i => i.ID));
        Duplicates("content/catalogs/currency_packs.json", "currency pack", packs.Select(i => i.ID));
        Duplicates("content/catalogs/daily_rewards.json", "day", dailies.Select(i => i.ID));
        Duplicates("content/catalogs/challenges.json", "challenge", challenges.Select(i => i.ID));
        Duplicates("content/catalogs/levels.json", "level", levels.Select(i => i.ID));
        Duplicates("content/catalogs/invite_rewards.json", "invite reward", invites.Select(i => i.ID));
        Duplicates("content/catalogs/audio.json", "track", tracks.Select(i => i.ID));
        Duplicates("content/catalogs/DefaultInventory.json", "starting pantry item", inventory?.Entries.Select(i => i.ID) ?? []);

        // Grouping first is needed because ToDictionary throws on a repeated key, and a repeated
        // id is a fault to report, not a crash. The first record wins.
        var itemsById = items.GroupBy(i => i.ID).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        CheckItems(items, shop, inventory, itemsById);
        CheckChallenges(challenges, itemsById);
        // An item counts as offered when the shop sells it or the starting inventory names it, in
        // any quantity; the pantry needs a quantity above zero. An item with quantity 0 and no
        // shop pack is thus offered but not in the pantry. Comparing with true turns the null of a
        // failed inventory import into false.
        var offered = items.Where(i => shop.Any(s => s.ID == i.ID) || inventory?.Entries.Any(e => e.ID == i.ID) == true).ToList();
        var pantry = items.Where(i => inventory?.Entries.Any(e => e.ID == i.ID && e.quantity > 0) == true).ToList();
        CheckReach(challenges, offered, pantry);
        CheckLevels(levels, itemsById);
        CheckDailies(dailies, itemsById);
        CheckInvites(invites, levels);
        CheckPacks(packs);
        CheckTracks(tracks);
        CheckTemplates(challenges);
        CheckTerms();
        CheckManifests(challenges, itemsById);
        CheckSideCatalogs(challenges);
    }

    // ---- pictures -------------------------------------------------------------------------------------------

    private void ReadPictures()
    {
        // Picture id to the first bundle that lists it. TryAdd keeps that first owner, so an id
        // under three bundles gives two problems, both naming the first.
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        var covers = m_set.Pictures["covers"] as JsonObject ?? new JsonObject();
        // A missing section, or one that is not an object, counts as empty here.
        foreach (var (bundle, list) in m_set.Pictures["pictures"] as JsonObject ?? new JsonObject())
        {
            var ids = m_pictures[bundle] = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (id, source) in list as JsonObject ?? new JsonObject())
            {
                if (owner.TryGetValue(id, out var first))
                    Add($"content/manifests/pictures.json: picture '{id}' is listed under {first} and {bundle}; an id lives in one bundle only.");
                owner.TryAdd(id, bundle);
                // A source of "drawn:pin" gives "pin" and so needs an entry for this id in the
                // "pins" section. Sources without the prefix, or with another word after it, leave
                // section null and need no description.
                var drawn = source?.GetValue<string>() is { } text && text.StartsWith("drawn:", StringComparison.Ordinal) ? text["drawn:".Length..] : null;
                var section = drawn switch { "plate" => "plates", "pin" => "pins", "cover" => "covers", _ => null };
                if (section is not null && m_set.Pictures[section]?[id] is null)
                    Add($"content/manifests/pictures.json: picture '{id}' is drawn as a {drawn} but the '{section}' section does not describe it.");
                ids.Add(id);
            }
        }
        // The reverse direction, from description to listing. It has to follow the loop above,
        // because Has reads the index that loop fills.
        foreach (var (id, _) in covers)
        {
            if (!Has(Covers, id))
                Add($"content/manifests/pictures.json: cover '{id}' is described but not listed under {Covers}.");
        }
    }

    private bool Has(string bundle, string picture) => m_pictures.TryGetValue(bundle, out var ids) && ids.Contains(picture);

    /// <summary>
    /// One bundle that lists the picture is enough; with no bundles given the answer is false.
    /// </summary>
    private bool HasAny(string picture, params string[] bundles) => bundles.Any(bundle => Has(bundle, picture));

    private bool HasAnywhere(string picture) => m_pictures.Values.Any(ids => ids.Contains(picture));

    /// <summary>
    /// The where text opens the message, so callers pass the file and record that name the picture.
    /// </summary>
    private void Picture(string where, string picture, params string[] bundles)
    {
        if (!HasAny(picture, bundles))
            Add($"{where} shows picture '{picture}', which content/manifests/pictures.json does not list under {string.Join(" or ", bundles)}.");
    }

    // ---- imports --------------------------------------------------------------------------------------------

    private TDatabase? Import<TDatabase>(string name, string[]? nodeKeys, string? importKey = null) where TDatabase : AbstractDatabase, new()
    {
        var file = $"content/catalogs/{name}.json";
        if (!m_set.Catalogs.TryGetValue(name, out var root))
        {
            Add($"{file} is missing; the game loads its {typeof(TDatabase).Name} from it.");
            return null;
        }
        var database = new TDatabase();
        // The tree is written back to text so that a copy edited in memory takes the same import
        // path as the file on disk.
        var (imported, errors) = Logged(typeof(TDatabase).Name, () => database.ReplaceData(root.ToJsonString()));
        if (!imported)
        {
            Add($"{file} does not import through {typeof(TDatabase).Name}.ReplaceData: {errors}");
            return null;
        }
        // Finds the records by the shape of the root: an array gives its elements, an object its
        // member values, so {"a": {}, "b": {}} gives records 0 and 1. AppVersionData is the
        // exception, as there the whole object is the one record.
        var children = root is JsonArray array ? array.ToList() : root is JsonObject obj && database is not AppVersionData ? obj.Select(m => m.Value).ToList() : [root];
        // When the direct base class is generic, its first type argument is the record type;
        // otherwise the database class itself is compared with the JSON.
        var recordType = database.GetType().BaseType is { IsGenericType: true } baseType ? baseType.GetGenericArguments()[0] : database.GetType();
        for (var i = 0; i < children.Count; i++)
        {
            // Children that are not objects are skipped but still counted, so the record number
            // matches the position in the catalog.
            var child = children[i] as JsonObject;
            var where = $"{file}: record {i}";
            if (child is null)
                continue;
            // Unknown keys add problems but do not stop the import from being used. The field
            // comparison descends into nested objects and lists, while the key list covers the top
            // level only.
            if (nodeKeys is null)
                UnknownFields(where, importKey is null ? child : WithoutKey(child, importKey), recordType);
            else
                foreach (var (key, _) in child.Where(m => !nodeKeys.Contains(m.Key)))
                    Add($"{where}: the import does not read '{key}' (known keys: {string.Join(", ", nodeKeys)}).");
        }
        return database;
    }

    private FoodInventoryDatabase? ImportInventory()
    {
        const string file = "content/catalogs/DefaultInventory.json";
        // The item catalog is needed as well, because the import below takes its text as a second
        // argument.
        if (!m_set.Catalogs.TryGetValue("DefaultInventory", out var root) || !m_set.Catalogs.TryGetValue("plating_items", out var items))
        {
            Add($"{file} and content/catalogs/plating_items.json are both needed for the default inventory.");
            return null;
        }
        var authored = new FoodInventoryDatabase();
        var (imported, errors) = Logged(nameof(FoodInventoryDatabase), () => authored.ReplaceData(root.ToJsonString(), items.ToJsonString()));
        if (!imported)
        {
            Add($"{file} does not import through FoodInventoryDatabase.ReplaceData(defaultInventory, foodItems): {errors}");
            return null;
        }
        // This second database only tests the form that takes one text; its entries are not used,
        // and a failure here still returns the first database.
        var bundled = new FoodInventoryDatabase();
        var (bundledImport, bundledErrors) = Logged(nameof(FoodInventoryDatabase), () => bundled.ReplaceData(root.ToJsonString()));
        if (!bundledImport)
            Add($"{file} does not import in its one-text form through FoodInventoryDatabase.ReplaceData: {bundledErrors}");
        var elements = root as JsonArray ?? new JsonArray();
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not JsonObject element)
                continue;
            foreach (var (key, _) in element.Where(m => !InventoryKeys.Contains(m.Key)))
                Add($"{file}: element {i}: the import does not read '{key}'.");
            // An element without a currencyType becomes an empty string, which is in neither group
            // and is therefore reported.
            var type = element["currencyType"]?.ToString().ToLowerInvariant() ?? "";
            if (type != "item" && !WalletCurrencies.Contains(type))
                Add($"{file}: element {i}: currencyType '{type}' is none of gold, diamond, ticket, item; the import ignores it.");
            if (element["quantity"] is null)
                Add($"{file}: element {i} has no quantity; the import skips it.");
        }
        // Compares counts to find items that were dropped on import: three item elements of which
        // one names an unknown id give two pantry lines, and the difference is reported.
        var itemLines = elements.OfType<JsonObject>().Count(e => e["currencyType"]?.ToString().ToLowerInvariant() == "item");
        if (authored.Entries.Count != itemLines)
            Add($"{file}: {itemLines} item elements gave {authored.Entries.Count} pantry lines; every item id must match one node of plating_items.json.");
        return authored;
    }

    private static JsonObject WithoutKey(JsonObject record, string key)
    {
        // The key is removed from a copy because the record belongs to the caller's set, which the
        // check must leave as it was.
        var copy = (JsonObject)record.DeepClone();
        copy.Remove(key);
        return copy;
    }

    private static (bool Result, string Errors) Logged(string source, Func<bool> import)
    {
        // Collects error lines while the import runs. The log event is shared by the whole
        // process, so only messages carrying the database's name in square brackets are kept.
        var lines = new List<string>();
        void Collect(LogLine line)
        {
            if (line.Level == LogLevel.Error && line.Message.Contains($"[{source}]", StringComparison.Ordinal))
                lines.Add(line.Message);
        }
        Log.LineWritten += Collect;
        try
        {
            // The order inside the tuple matters: the import runs first and fills the list, and
            // only then is the list joined. The other way round the error text would be empty.
            return (import(), string.Join(" ", lines));
        }
        finally
        {
            // Done in finally so that an import that throws does not leave this handler on the
            // static event.
            Log.LineWritten -= Collect;
        }
    }

    // Catalogs read field by field ignore members they do not have: a misspelt key would silently read as a default.
    private void UnknownFields(string where, JsonNode? node, Type type)
    {
        if (node is null)
            return;
        // Enums come first because they are value types too and would otherwise leave at the
        // IsValueType test below. Only whole numbers are compared with the defined members; a
        // value written as text passes without a problem.
        if (type.IsEnum)
        {
            if (node is JsonValue value && value.TryGetValue<int>(out var number) && !Enum.IsDefined(type, number))
                Add($"{where}: {number} is not a {type.Name} ({string.Join(", ", Enum.GetValues(type).Cast<object>().Select(v => $"{(int)v} {v}"))}).");
            return;
        }
        // Each element is compared with the list's element type, and its index joins the path, as
        // in "m_revealImages[2]".
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node is JsonArray list)
                for (var i = 0; i < list.Count; i++)
                    UnknownFields($"{where}[{i}]", list[i], type.GetGenericArguments()[0]);
            return;
        }
        // Strings and plain values have no members to compare, so the descent ends here.
        if (node is not JsonObject obj || type == typeof(string) || type.IsValueType)
            return;
        foreach (var (key, member) in obj)
        {
            // The lookup is case sensitive and sees public instance fields only, so a key that
            // matches just a property is reported as well.
            var field = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
            if (field is null)
                Add($"{where}: '{key}' is not a field of {type.Name}, so the import ignores it.");
            else
                UnknownFields($"{where}.{key}", member, field.FieldType);
        }
    }

    private void Duplicates(string file, string what, IEnumerable<string> ids)
    {
        // Grouping gives one problem for each repeated id, however often it occurs: an id given
        // three times is reported once.
        foreach (var id in ids.GroupBy(id => id, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key))
            Add($"{file}: {what} id '{id}' is given more than once; lookups only ever find the first.");
    }
}
