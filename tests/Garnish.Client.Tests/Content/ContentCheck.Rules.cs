/*
 * Cross-checks the game's content: catalogs, challenges, templates, terms and manifests have to
 * agree with one another, and each mismatch becomes a message through Add instead of stopping the
 * run. The Check methods take entries that are already imported, and return to the raw JSON in
 * m_set where the import would hide a mistake, such as an unknown currency read as gold. Picture
 * and TermPair are the shared lookups for art and texts. CheckTemplates goes further and builds
 * the templates with the engine, then compares their slots and pins with what the challenges ask
 * for.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Garnish.Client.Audio;
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Plating;
using Garnish.Client.Progression;
using Garnish.Engine.Animation;
using Garnish.Engine.Audio;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Templates;
using Garnish.Engine.UI;
using Garnish.Engine.World2D;

namespace Garnish.Client.Tests.Content;

internal sealed partial class ContentCheck
{
    /// <summary>
    /// These paths serve the messages only; the catalogs themselves are looked up in m_set.Catalogs
    /// by bare name, such as "plating_items".
    /// </summary>
    private const string Items = "content/catalogs/plating_items.json";
    private const string Challenges = "content/catalogs/challenges.json";

    /// <summary>
    /// Checks the links between items, shop and starting inventory in both directions: an item
    /// needs a pack, and a pack or inventory line needs an item. A null inventory only skips the
    /// loop over its entries, as the raw elements are still read.
    /// </summary>
    private void CheckItems(List<FoodPlatingData> items, List<FoodShopData> shop, FoodInventoryDatabase? inventory, Dictionary<string, FoodPlatingData> byId)
    {
        // A catalog that is absent or not an array becomes an empty one, so the lookups below
        // simply find nothing.
        var nodes = m_set.Catalogs.GetValueOrDefault("plating_items") as JsonArray ?? new JsonArray();
        foreach (var item in items)
        {
            var where = $"{Items}: item '{item.ID}'";
            // The import lower-cases ids, so the raw id is lowered before comparing. Otherwise
            // "Ember_Yam" would find no node, and the item would be reported as lacking a topping
            // position it has.
            var node = nodes.OfType<JsonObject>().FirstOrDefault(n => n["id"]?.ToString().ToLowerInvariant() == item.ID);
            // An unknown type name and a written "none" both import as none, so the message quotes
            // the raw text to show which it was.
            if (item.foodItemType == FoodItemType.none)
                Add($"{where}: its type '{node?["type"]}' is not a catalog type name (plates, mains, sides, toppings, desserts, deco, fx), so no picker offers it.");
            Picture(where, item.UiRef, Food, Stickers);
            Picture(where, item.TextureRef, Food, Stickers);
            // A missing position imports as 0,0, the same as one written that way; only the raw
            // node can tell them apart.
            if (item.filters.Any(g => g.key == "toppings" && g.value.Count > 0) && node?["topping position"] is null)
                Add($"{where}: it takes toppings but has no 'topping position', so its toppings sit at its centre.");
            // An item of type none has been reported above, so its missing pack is not added as a
            // second message.
            if (!shop.Any(pack => pack.ID == item.ID) && item.foodItemType != FoodItemType.none)
                Add($"{where} has no pack in content/catalogs/food_shop.json, so it cannot be bought or granted.");
            TermPair(where, "Pantry/" + item.ID);
            TermPair(where, "PantryDesc/" + item.ID);
        }
        foreach (var pack in shop)
        {
            var where = $"content/catalogs/food_shop.json: pack '{pack.ID}'";
            if (!byId.TryGetValue(pack.ID, out var item))
            {
                Add($"{where} names item '{pack.ID}', which {Items} does not have.");
                // Without an item there is nothing to compare the type and level with, so the
                // remaining checks of this pack are skipped.
                continue;
            }
            // A pack repeats the type and level lock of its item, so changing one of them means
            // changing both catalogs.
            if (pack.foodItemType != item.foodItemType || pack.levelLock != item.levelLock)
                Add($"{where}: type {pack.foodItemType} and level {pack.levelLock} differ from the item's {item.foodItemType} and {item.levelLock}.");
            if (!Has(pack.bundle, pack.UiRef))
                Add($"{where}: its bundle '{pack.bundle}' does not hold its picture '{pack.UiRef}'.");
            if (pack.quantity <= 0 || pack.currency.value <= 0)
                Add($"{where}: a pack needs a quantity and a price above 0.");
        }
        var shopNodes = m_set.Catalogs.GetValueOrDefault("food_shop") as JsonArray ?? new JsonArray();
        foreach (var node in shopNodes.OfType<JsonObject>())
        {
            // By the time a pack is imported, an unknown currency has become gold, so the raw text
            // is checked. A pack without the key passes, and gold is then its currency by default.
            if (node["currency"]?.ToString().ToLowerInvariant() is { } currency && !WalletCurrencies.Contains(currency))
                Add($"content/catalogs/food_shop.json: pack '{node["id"]}': currency '{currency}' is not gold, diamond or ticket; the import reads it as gold.");
        }
        foreach (var line in inventory?.Entries ?? [])
        {
            if (!byId.ContainsKey(line.ID))
                Add($"content/catalogs/DefaultInventory.json names item '{line.ID}', which {Items} does not have.");
        }
        var inventoryNodes = m_set.Catalogs.GetValueOrDefault("DefaultInventory") as JsonArray ?? new JsonArray();
        // Looks at the raw elements, so an unknown item is reported even if the inventory is null
        // or its import left the line out.
        foreach (var node in inventoryNodes.OfType<JsonObject>().Where(n => n["currencyType"]?.ToString() == "item"))
        {
            if (node["id"]?.ToString() is { } id && !byId.ContainsKey(id))
                Add($"content/catalogs/DefaultInventory.json names item '{id}', which {Items} does not have.");
        }
    }

    /// <summary>
    /// Checks each challenge on its own: names, pictures, terms, plate and pin numbering, rewards
    /// and bot plates. Whether its dish can actually be made is left to CheckReach, and whether its
    /// templates fit to CheckTemplates.
    /// </summary>
    private void CheckChallenges(List<ChallengeData> challenges, Dictionary<string, FoodPlatingData> items)
    {
        if (challenges.Count > 0 && challenges[0].ID != "tutorial_challenge")
            Add($"{Challenges}: the first challenge is '{challenges[0].ID}'; the tutorial shows only the first, so 'tutorial_challenge' must lead.");
        var botPlates = m_set.Pictures["botPlates"] as JsonObject ?? new JsonObject();
        foreach (var challenge in challenges)
        {
            var where = $"{Challenges}: challenge '{challenge.ID}'";
            // Every type other than PressureTest is expected to use "mb_". The tutorial is exempt
            // because its id is fixed.
            if (challenge.ID != "tutorial_challenge" && !challenge.ID.StartsWith(challenge.m_challengeType == ChallengeType.PressureTest ? "pt_" : "mb_", StringComparison.Ordinal))
                Add($"{where}: a {challenge.m_challengeType} id starts with {(challenge.m_challengeType == ChallengeType.PressureTest ? "pt_" : "mb_")}.");
            Picture(where, challenge.m_coverImage, Covers, Food);
            foreach (var reveal in challenge.m_revealImages ?? [])
                Picture(where, reveal, Food, Stickers);
            foreach (var term in new[] { challenge.m_challengeName, challenge.m_challengeShortDesc, challenge.m_challengeLongDesc, challenge.m_revealName })
                TermPair(where, "Challenge/" + term);
            var details = challenge.challengeDetails;
            // Missing details are reported here once. The checks below use details?. and so pass
            // over them quietly, including the plate number comparison, where null equals null.
            if (details is null || details.noOfPlates.Count is < 1 or > 3)
                Add($"{where}: a dish has 1 to 3 plates.");
            foreach (var requirement in details?.submissionReq ?? [])
            {
                Picture(where, requirement.imageRef, Food, Stickers);
                // CheckReach recognises a requirement for a particular item by its key and value
                // being equal, so a differing value would drop the item from that check.
                if (items.ContainsKey(requirement.key) && requirement.value != requirement.key)
                    Add($"{where}: the requirement keyed by item '{requirement.key}' must use the id as its value too.");
            }
            foreach (var plate in details?.noOfPlates ?? [])
            {
                // Compares the number of distinct order numbers with the number of pins: orders 0,
                // 1, 1 give 2 against 3 and are reported.
                if (plate.noOfPinsPerPlate.Select(p => p.pinRequestOrder).Distinct().Count() != plate.noOfPinsPerPlate.Count)
                    Add($"{where}: plate {plate.plateRequestOrder} gives a pin order number twice; only the first pin would ever be found.");
            }
            if (details?.noOfPlates.Select(p => p.plateRequestOrder).Distinct().Count() != details?.noOfPlates.Count)
                Add($"{where}: a plate order number is given twice; only the first plate would ever be found.");
            // The cost joins the rewards because it is a Currency too, and an item asked as
            // payment must exist just like one given.
            var rewards = new List<Currency> { challenge.cost };
            rewards.AddRange(challenge.participationSchedule.reward);
            rewards.AddRange(challenge.judgingSchedule.reward);
            rewards.AddRange(challenge.resultsRewards.Select(r => r.reward));
            foreach (var reward in rewards.Where(r => r.type == CurrencyType.item))
            {
                if (reward.stringValue is null || !items.ContainsKey(reward.stringValue))
                    Add($"{where}: an item reward names '{reward.stringValue}', which {Items} does not have.");
            }
            // Sorting first makes the catalog order irrelevant: 5, 3, 4 passes, while a missing,
            // repeated or extra rating such as 3, 4, 4, 5 does not.
            if (challenge.resultsRewards.Select(r => r.rating).Order().SequenceEqual([3f, 4f, 5f]) is false)
                Add($"{where}: results rewards are for the ratings 3, 4 and 5.");
            // Both bounds are allowed, so exactly 5 or 30 minutes passes; other challenge types
            // have no limit here.
            if (challenge.m_challengeType == ChallengeType.PressureTest && challenge.participationSchedule.schedule.timerDuration is < 5 or > 30)
                Add($"{where}: a pressure test lasts 5 to 30 minutes, not {challenge.participationSchedule.schedule.timerDuration}.");
            foreach (var bot in challenge.challengeBotSubmits)
            {
                // A bot plate must exist and also point back to this challenge, so a plate
                // composed for another dish cannot be borrowed. CheckManifests follows the same
                // link from the manifest's side.
                if (botPlates[bot] is not JsonObject plan)
                    Add($"{where}: bot plate '{bot}' is not composed in the 'botPlates' section of content/manifests/pictures.json.");
                else if (plan["challenge"]?.ToString() != challenge.ID)
                    Add($"{where}: bot plate '{bot}' is composed for challenge '{plan["challenge"]}'.");
            }
        }
    }

    /// <summary>
    /// Checks that players can fill what a challenge asks for, from single slots and pins up to the
    /// submission as a whole. The tutorial is measured against the starting pantry, every other
    /// challenge against the shop. challengeDetails is read without a null check, so it must be
    /// present.
    /// </summary>
    private void CheckReach(List<ChallengeData> challenges, List<FoodPlatingData> offered, List<FoodPlatingData> pantry)
    {
        foreach (var challenge in challenges)
        {
            var tutorial = challenge.ID == "tutorial_challenge";
            // An item whose level lock equals StartingLevel counts as open.
            var open = tutorial ? pantry : offered.Where(i => i.levelLock <= StartingLevel).ToList();
            var source = tutorial ? "the starting pantry" : $"the shop at level {StartingLevel}";
            foreach (var plate in challenge.challengeDetails.noOfPlates)
            {
                var where = $"{Challenges}: challenge '{challenge.ID}' plate {plate.plateRequestOrder}";
                if (!PlatingReach.PlatesFor(open, plate.sizeFilter).Any())
                    Add($"{where}: no plate of size '{plate.sizeFilter}' in {source}.");
                foreach (var pin in plate.noOfPinsPerPlate)
                {
                    // Each pin is judged alone here; whether one selection can satisfy the whole
                    // dish is asked by CanMeet below.
                    if (!PlatingReach.ItemsFor(open, pin).Any())
                        Add($"{where} pin {pin.pinRequestOrder}: the pin preset ({Describe(pin)}) is met by no item in {source}.");
                }
            }
            // What the box reveals and the items a requirement names are what the picker offers on this table.
            var onTable = PlatingReach.OfferedOn(challenge, offered);
            // onTable is worked out from all offered items whatever their level lock, so a
            // challenge may reveal an item that the player has yet to unlock.
            foreach (var shown in challenge.m_revealImages ?? [])
                if (!onTable.Contains(shown))
                    Add($"{Challenges}: challenge '{challenge.ID}' reveals '{shown}', which no slot or pin of its table offers.");
            // Only requirements that name an offered item, with key and value both its id, are
            // tested here. The others do not name one item to look for, and are left to CanMeet.
            foreach (var named in challenge.challengeDetails.submissionReq.Where(r => r.key == r.value && offered.Any(i => i.itemId == r.key)))
                if (!onTable.Contains(named.key))
                    Add($"{Challenges}: challenge '{challenge.ID}' asks for '{named.key}', which no slot or pin of its table offers.");
            // The submission is measured at SubmissionLevel, not at the StartingLevel used for
            // single pins, so items unlocked in between may help to meet the requirements.
            var reachable = tutorial ? pantry : offered.Where(i => i.levelLock <= SubmissionLevel).ToList();
            if (!PlatingReach.CanMeet(challenge, reachable))
                Add($"{Challenges}: challenge '{challenge.ID}': no choice of items from {(tutorial ? "the starting pantry" : $"the shop up to level {SubmissionLevel}")} " +
                    $"meets its submission requirements ({string.Join(", ", challenge.challengeDetails.submissionReq.Select(r => $"{r.key}={r.value} x{r.totalCount}"))}).");
        }
    }

    /// <summary>
    /// Writes a pin's conditions on one line for the message. A group with key "cuisine" and values
    /// "thai" and "greek" appears as cuisine=thai|greek.
    /// </summary>
    private static string Describe(PinRequirements pin) =>
        $"type {pin.pinType}; required {string.Join(" ", pin.requiredItems.types)} {string.Join(" ", pin.requiredItems.requirements.Select(g => g.key + "=" + string.Join("|", g.value)))}; " +
        $"avoided {string.Join(" ", pin.avoidItems.types)} {string.Join(" ", pin.avoidItems.requirements.Select(g => g.key + "=" + string.Join("|", g.value)))}";

    /// <summary>
    /// Checks numbering, experience and rewards of the levels. The list position decides: entry i
    /// has to be level i + 1, and item unlocks are compared with that same number.
    /// </summary>
    private void CheckLevels(List<ProfileRewardsData> levels, Dictionary<string, FoodPlatingData> items)
    {
        const string file = "content/catalogs/levels.json";
        var nodes = m_set.Catalogs.GetValueOrDefault("levels") as JsonArray ?? new JsonArray();
        // The import drops elements without the key and then assigns by position: with 0, none,
        // 250 the 250 lands on level 2 instead of level 3. The imported levels cannot show this,
        // so the raw nodes are searched.
        if (nodes.OfType<JsonObject>().Any(n => n["TotalExpReq"] is null))
            Add($"{file}: every level needs 'TotalExpReq'; without it the experience of the levels after it shifts.");
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var where = $"{file}: level '{level.level}'";
            if (level.level != (i + 1).ToString())
                Add($"{where} is entry {i + 1}; levels are numbered 1, 2, ... in order.");
            // Experience has to rise strictly, so two levels with the same total are reported. The
            // first level has nothing before it to compare with.
            if (i > 0 && level.totalExpNeeded <= levels[i - 1].totalExpNeeded)
                Add($"{where} needs {level.totalExpNeeded} experience, not more than the level before it.");
            // Currency and titles do not count for the reward road. Level 1 is exempt.
            if (i > 0 && !level.playerRewards.Any(r => r.key is not ("currency" or "title")))
                Add($"{where} has no item or sticker reward for the reward road to show.");
            foreach (var reward in level.playerRewards)
            {
                // The order of the cases matters: the guarded ones catch faulty rewards first, and
                // the plain case near the end takes those that passed, so that only unknown keys
                // reach the default.
                switch (reward.key)
                {
                    case "item" when !items.TryGetValue(reward.value, out var item):
                        Add($"{where}: item reward '{reward.value}' is not in {Items}.");
                        break;
                    // Indexing items is possible here because the case above has already caught
                    // ids that are not in the dictionary. At entry index 2, which is level 3, an
                    // item locked until level 4 is reported and one locked until 3 is not.
                    case "item" when items[reward.value].levelLock > i + 1:
                        Add($"{where}: item reward '{reward.value}' unlocks only at level {items[reward.value].levelLock}.");
                        break;
                    case "sticker":
                        Picture(where, reward.value, Stickers);
                        TermPair(where, "Sticker/" + reward.value);
                        break;
                    case "currency" when !WalletCurrencies.Contains(reward.value):
                        Add($"{where}: currency reward '{reward.value}' is not gold, diamond or ticket.");
                        break;
                    case "title":
                        // The term is built from the level number, not from the reward's value: a
                        // title on level 3 needs "Chef Titles/TITLE_LVL_3".
                        TermPair(where, "Chef Titles/TITLE_LVL_" + level.level);
                        break;
                    // Without this case a valid item or currency would fall through to the default
                    // and be reported as an unknown key.
                    case "item" or "sticker" or "currency":
                        break;
                    default:
                        Add($"{where}: reward key '{reward.key}' is none of currency, item, sticker, title.");
                        break;
                }
            }
        }
    }

    private void CheckDailies(List<DailyRewardData> dailies, Dictionary<string, FoodPlatingData> items)
    {
        const string file = "content/catalogs/daily_rewards.json";
        var nodes = m_set.Catalogs.GetValueOrDefault("daily_rewards") as JsonArray ?? new JsonArray();
        // Skipped elements leave no trace among the imported days, so the difference in counts is
        // what reveals them: 7 elements and 6 days give a message about 1.
        if (nodes.Count != dailies.Count)
            Add($"{file}: {nodes.Count - dailies.Count} elements have no 'Day' and are skipped by the import.");
        for (var i = 0; i < dailies.Count; i++)
        {
            var daily = dailies[i];
            var where = $"{file}: day '{daily.day}'";
            if (daily.day != (i + 1).ToString())
                Add($"{where} is entry {i + 1}; the popup indexes days by position, so they run 1, 2, ... in order.");
            // The chain gives at most one message about what a day holds; quantity and container
            // are checked separately after it.
            if (daily.key == "item" && !items.ContainsKey(daily.value))
                Add($"{where}: item '{daily.value}' is not in {Items}.");
            else if (daily.key == "currency" && !WalletCurrencies.Contains(daily.value))
                Add($"{where}: currency '{daily.value}' is not gold, diamond or ticket.");
            else if (daily.key is not ("item" or "currency"))
                Add($"{where}: key '{daily.key}' is neither currency nor item.");
            if (daily.quantity <= 0)
                Add($"{where}: the quantity must be above 0.");
            // Both sides are yes or no and must agree, so one comparison catches a missing special
            // box and a misplaced one. Index 6 is day 7 and must be special; index 7 must not be.
            if ((daily.container == "special") != ((i + 1) % 7 == 0))
                Add($"{where}: the special box comes on every seventh day and only then.");
        }
    }

    private void CheckInvites(List<InviteRewardData> invites, List<ProfileRewardsData> levels)
    {
        foreach (var invite in invites)
        {
            var where = $"content/catalogs/invite_rewards.json: reward '{invite.id}'";
            Picture(where, invite.sticker, Stickers);
            TermPair(where, "Sticker/" + invite.sticker);
            // Comparing with true also covers an empty level list, where the expression is null.
            // The sticker, the second key and the invite id all have to match in one and the same
            // reward.
            if (levels.FirstOrDefault()?.playerRewards.Any(r => r.key == "sticker" && r.secondKey == invite.id && r.value == invite.sticker) != true)
                Add($"{where}: level 1 of content/catalogs/levels.json needs a sticker reward '{invite.sticker}' with secondKey '{invite.id}', which makes the claimed sticker owned.");
        }
    }

    private void CheckPacks(List<CurrencyPackageData> packs)
    {
        var nodes = m_set.Catalogs.GetValueOrDefault("currency_packs") as JsonArray ?? new JsonArray();
        // Entries and raw nodes are paired by position, which holds only while the import gives
        // one entry per object in the same order. Zip stops at the shorter list.
        foreach (var (pack, node) in packs.Zip(nodes.OfType<JsonObject>()))
        {
            var where = $"content/catalogs/currency_packs.json: pack '{pack.ID}'";
            Picture(where, pack.UiRef, Core);
            // Read from the raw node because the import turns an unknown price type into gold.
            // Money is accepted here, as a pack may be sold for it.
            if (node["pricetype"]?.ToString().ToLowerInvariant() is { } price && price is not ("gold" or "diamond" or "ticket" or "money"))
                Add($"{where}: pricetype '{price}' is none of gold, diamond, ticket, money.");
            if (node["currency"]?.ToString().ToLowerInvariant() is { } gives && !WalletCurrencies.Contains(gives))
                Add($"{where}: currency '{gives}' is not gold, diamond or ticket; the import reads it as gold.");
            // Only packs priced in money need a product id; the ones paid with game currency may
            // leave it empty.
            if (pack.priceType == CurrencyType.money && pack.googleProductId.Length == 0)
                Add($"{where}: a real-money pack needs a store product id.");
            if (pack.currency.value <= 0 || pack.packagePrice <= 0)
                Add($"{where}: a pack gives and costs more than 0.");
        }
    }

    /// <summary>
    /// Checks the audio catalog from both ends: each track needs a sound recipe, and each name in
    /// GameTracks needs a track.
    /// </summary>
    private void CheckTracks(List<AudioData> tracks)
    {
        var recipes = m_set.Sounds["tracks"] as JsonObject ?? new JsonObject();
        foreach (var track in tracks)
        {
            var where = $"content/catalogs/audio.json: track '{track.ID}'";
            if (!recipes.ContainsKey(track.ID))
                Add($"{where} has no recipe in content/manifests/sounds.json, so the sounds bundle has no clip of that name.");
            if (track.m_audioMixerGroup is not ("Music" or "SFX"))
                Add($"{where}: mixer group '{track.m_audioMixerGroup}' is neither Music nor SFX.");
        }
        // All is true for an empty list, so with an empty catalog every name in GameTracks is
        // reported.
        foreach (var name in GameTracks.Where(name => tracks.All(t => t.ID != name)))
            Add($"content/catalogs/audio.json: the game plays track '{name}', which the audio catalog does not have.");
    }

    /// <summary>
    /// Works in two phases: first every template is built and kept under "folder/name", then the
    /// pins and challenges look their objects up there. A template that fails to build is reported
    /// and not kept, so a challenge naming it is reported as well.
    /// </summary>
    private void CheckTemplates(List<ChallengeData> challenges)
    {
        // The modules have to be registered before the first template is instantiated, because the
        // instantiator is given this registry to make components from.
        var registry = new ComponentRegistry();
        UiModule.Register(registry);
        World2DModule.Register(registry);
        AnimationModule.Register(registry);
        AudioModule.Register(registry);
        PlatingTemplates.Register(registry);
        // Tags are compared by exact case with the PinTypes names; "Untagged" is added for objects
        // that are no pin at all.
        var tags = Enum.GetNames<PinTypes>().Append("Untagged").ToHashSet(StringComparer.Ordinal);
        var built = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var world = new World();
        // Objects are created, searched and compared inside this scope, so the world stays current
        // until the last challenge is checked.
        using (world.MakeCurrent())
        {
            foreach (var (folder, templates) in new[] { ("platingobjects", m_set.PlatingObjects), ("plates", m_set.Plates) })
            {
                foreach (var (file, root) in templates)
                {
                    var where = $"content/templates/{folder}/{file}.json";
                    // Each template gets its own resolver, so that a missing picture is reported
                    // with the path of the template showing it.
                    var pictures = new TemplatePictures(this, where);
                    try
                    {
                        var template = Template.Parse(root.ToJsonString(), file);
                        if (template.Name != file)
                            Add($"{where}: the root is named '{template.Name}'; the game loads it by the file name '{file}'.");
                        var made = new TemplateInstantiator(registry, pictures).Instantiate(template);
                        foreach (var tagged in made.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => !tags.Contains(t.GameObject.Tag)))
                            Add($"{where}: object '{tagged.GameObject.Name}' has tag '{tagged.GameObject.Tag}', which is no pin kind ({string.Join(", ", tags)}).");
                        built[folder + "/" + file] = made;
                    }
                    catch (TemplateException failure)
                    {
                        // Catching per template lets the others still be built. Exceptions of
                        // other types are not caught here and end the check.
                        Add($"{where}: {failure.Message}");
                    }
                }
            }
            foreach (var pin in new[] { "PlatingPin", "TutorialPlatingPin" })
            {
                if (!built.TryGetValue("platingobjects/" + pin, out var made))
                    Add($"content/templates/platingobjects/{pin}.json is missing; toppings grow from it.");
                else if (made.Tag != "PlatingPin" || made.GetComponent<PlatingPinController>() is null)
                    Add($"content/templates/platingobjects/{pin}.json: a topping pin is tagged PlatingPin and carries a PlatingPinController.");
            }
            foreach (var challenge in challenges)
            {
                var where = $"{Challenges}: challenge '{challenge.ID}'";
                var plates = challenge.challengeDetails.noOfPlates;
                if (!built.TryGetValue("platingobjects/" + challenge.m_platingObjectId, out var table))
                    Add($"{where} names plating object '{challenge.m_platingObjectId}', which content/templates/platingobjects/ does not have.");
                else
                {
                    var slots = Tagged<StartingPinController>(table, "StartingPin").Select(s => s.plateOrderId).Order();
                    // The lists are sorted and compared whole, so repeats count: slots 0, 1 do not
                    // satisfy plates 0, 1, 1.
                    if (!slots.SequenceEqual(plates.Select(p => p.plateRequestOrder).Order()))
                        Add($"{where}: table '{challenge.m_platingObjectId}' has slots for plates {string.Join(", ", slots)}, the dish asks for {string.Join(", ", plates.Select(p => p.plateRequestOrder))}.");
                }
                foreach (var plate in plates)
                {
                    if (!built.TryGetValue("plates/" + plate.plateTemplate, out var made))
                    {
                        Add($"{where} names plate template '{plate.plateTemplate}', which content/templates/plates/ does not have.");
                        continue;
                    }
                    // Food pins are sorted on both sides, so their order in the template is free.
                    // Deco pins are compared as they stand: a template with 1, 2 does not fit a
                    // plate that asks for 2, 1.
                    var foodPins = Tagged<PlatingPinController>(made, "InitialPin").Select(p => p.pinOrderId).Order().ToList();
                    var decoPins = Tagged<DecoPinController>(made, "DecoPin").Select(p => p.pinOrderId).ToList();
                    var askedFood = plate.noOfPinsPerPlate.Where(p => p.pinType != FoodItemType.deco).Select(p => p.pinRequestOrder).Order().ToList();
                    var askedDeco = plate.noOfPinsPerPlate.Where(p => p.pinType == FoodItemType.deco).Select(p => p.pinRequestOrder).ToList();
                    if (!foodPins.SequenceEqual(askedFood) || !decoPins.SequenceEqual(askedDeco))
                        Add($"{where}: plate template '{plate.plateTemplate}' has food pins {string.Join(", ", foodPins)} and deco pins {string.Join(", ", decoPins)}; " +
                            $"plate {plate.plateRequestOrder} asks for {string.Join(", ", askedFood)} and {string.Join(", ", askedDeco)}.");
                }
            }
        }
    }

    /// <summary>
    /// The tag must sit on the object that carries the component. Inactive objects are included, so
    /// hidden pins count too.
    /// </summary>
    private static IEnumerable<T> Tagged<T>(GameObject root, string tag) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).Where(c => c.GameObject.Tag == tag);

    /// <summary>Hands templates a stand-in picture for every name and notes the names no bundle provides.</summary>
    private sealed class TemplatePictures(ContentCheck check, string where) : ITemplateAssetResolver
    {
        public object? Resolve(Type assetType, string name)
        {
            if (assetType != typeof(Sprite))
                return null;
            // A missing name is only noted. The 1 by 1 sprite below is returned all the same, so
            // the template goes on building and its other problems come to light in the same run.
            if (!check.HasAnywhere(name))
                check.Add($"{where} shows picture '{name}', which content/manifests/pictures.json does not list.");
            return Sprite.Whole(new Picture(name, 1, 1, new byte[4]));
        }
    }

    // ---- terms ----------------------------------------------------------------------------------------------

    private void TermPair(string where, string term)
    {
        // Each language is checked by itself, so a term missing from two of them gives two
        // messages.
        foreach (var (language, terms) in m_set.Terms)
        {
            if (terms[term] is null)
                Add($"{where} needs term '{term}', which content/terms/{language}.json does not have.");
        }
    }

    /// <summary>
    /// Matches named or numbered braces such as {amount} or {0}, and icon tags such as
    /// &lt;icon=gold&gt;; CheckTerms compares these between languages.
    /// </summary>
    [GeneratedRegex(@"\{[A-Za-z0-9_]+\}|<icon=[^>]+>")]
    private static partial Regex Parameters();

    private void CheckTerms()
    {
        // A language without a code becomes an empty text, which is then looked up, and reported
        // if no terms have that name, like any other code.
        var codes = m_set.Languages.OfType<JsonObject>().Select(l => l["code"]?.ToString() ?? "").ToList();
        foreach (var code in codes.Where(code => !m_set.Terms.ContainsKey(code)))
            Add($"content/terms/languages.json lists '{code}', which has no content/terms/{code}.json.");
        foreach (var code in m_set.Terms.Keys.Where(code => !codes.Contains(code)))
            Add($"content/terms/{code}.json is not in content/terms/languages.json.");
        // English is the measure for all other languages, so without it only the two comparisons
        // with the language list are made.
        if (!m_set.Terms.TryGetValue("en", out var english))
            return;
        foreach (var (code, terms) in m_set.Terms.Where(t => t.Key != "en"))
        {
            // The lookup gives null for an absent term and for one whose value is JSON null, so
            // both count as lacking.
            foreach (var (term, _) in english.Where(t => terms[t.Key] is null))
                Add($"content/terms/{code}.json lacks term '{term}', which content/terms/en.json has.");
            foreach (var (term, _) in terms.Where(t => english[t.Key] is null))
                Add($"content/terms/en.json lacks term '{term}', which content/terms/{code}.json has.");
            foreach (var (term, text) in english)
            {
                // A missing translation has been reported above, and there is no text to take
                // parameters from.
                if (terms[term] is not { } other)
                    continue;
                // Parameters are sorted, so a translation may move them: "{a} of {b}" fits "{b}:
                // {a}". Leaving one out or using it twice is reported, since repeats are kept.
                var expected = Parameters().Matches(text?.ToString() ?? "").Select(m => m.Value).Order();
                var found = Parameters().Matches(other.ToString()).Select(m => m.Value).Order();
                if (!expected.SequenceEqual(found))
                    Add($"content/terms/{code}.json: term '{term}' has the parameters {string.Join(" ", found)}, the English text {string.Join(" ", expected)}.");
            }
        }
    }

    // ---- manifests and side catalogs ------------------------------------------------------------------------

    private void CheckManifests(List<ChallengeData> challenges, Dictionary<string, FoodPlatingData> items)
    {
        var ids = challenges.Select(c => c.ID).ToHashSet(StringComparer.Ordinal);
        foreach (var (id, cover) in m_set.Pictures["covers"] as JsonObject ?? new JsonObject())
        {
            // A cover without a "challenge" passes; only one that names an unknown challenge is
            // reported.
            if (cover?["challenge"]?.ToString() is { } challenge && !ids.Contains(challenge))
                Add($"content/manifests/pictures.json: cover '{id}' is for challenge '{challenge}', which {Challenges} does not have.");
        }
        foreach (var (id, plan) in m_set.Pictures["botPlates"] as JsonObject ?? new JsonObject())
        {
            var where = $"content/manifests/pictures.json: bot plate '{id}'";
            // A bot plate, unlike a cover, must name a challenge, so a missing name is reported
            // too.
            if (plan?["challenge"]?.ToString() is not { } challenge || !ids.Contains(challenge))
                Add($"{where} is for challenge '{plan?["challenge"]}', which {Challenges} does not have.");
            foreach (var plate in plan?["plates"] as JsonArray ?? new JsonArray())
            {
                // It is not enough that the id exists: the item has to be of type plates, so food
                // used as a plate is reported.
                if (plate?["plate"]?.ToString() is not { } plateId || !items.TryGetValue(plateId, out var plateItem) || plateItem.foodItemType != FoodItemType.plates)
                    Add($"{where} uses plate '{plate?["plate"]}', which is not a plate of {Items}.");
                foreach (var pin in plate?["pins"] as JsonArray ?? new JsonArray())
                {
                    // The pin's own item and its toppings go through one check. A missing item
                    // stays in the list as null and is reported, so a pin cannot hold toppings
                    // alone.
                    var named = new[] { pin?["item"]?.ToString() }.Concat((pin?["toppings"] as JsonArray ?? new JsonArray()).Select(t => t?.ToString()));
                    foreach (var item in named.Where(item => item is null || !items.ContainsKey(item)))
                        Add($"{where} uses item '{item}', which {Items} does not have.");
                }
            }
        }
    }

    private void CheckSideCatalogs(List<ChallengeData> challenges)
    {
        var ids = challenges.Select(c => c.ID).ToHashSet(StringComparer.Ordinal);
        foreach (var menu in m_set.Catalogs.GetValueOrDefault("weekly_menus") as JsonArray ?? new JsonArray())
        {
            var title = menu?["title"]?.ToString() ?? "";
            // The title is part of the term key: a menu titled "Brunch" needs "Weekly/Brunch" in
            // every language, so renaming a menu means renaming its term.
            TermPair($"content/catalogs/weekly_menus.json: menu '{title}'", "Weekly/" + title);
            foreach (var day in menu?["challenges"] as JsonArray ?? new JsonArray())
            {
                if (day?.ToString() is not { } id || !ids.Contains(id))
                    Add($"content/catalogs/weekly_menus.json: menu '{title}' names challenge '{day}', which {Challenges} does not have.");
            }
        }
        // This catalog is an object with the list under its "avatars" key, not an array like the
        // others. Elements that are not objects are passed over.
        var avatars = (m_set.Catalogs.GetValueOrDefault("avatars")?["avatars"] as JsonArray ?? new JsonArray()).OfType<JsonObject>().ToList();
        Duplicates("content/catalogs/avatars.json", "avatar", avatars.Select(a => a["id"]?.ToString() ?? ""));
        foreach (var avatar in avatars)
            Picture($"content/catalogs/avatars.json: avatar '{avatar["id"]}'", avatar["sprite"]?.ToString() ?? "", Core);
    }
}
