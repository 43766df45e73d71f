/*
 * Runs the content check on the repository's content as it stands, then once for each broken case
 * on a copy with one fault put in. BrokenCases pairs a fault name with a fragment of the problem
 * text it must cause; BrokenContentIsCaught clones the loaded set, lets Break edit the clone by
 * that name and looks for the fragment. The fault name is the only link between a row and its
 * edit, so a new case needs both a row and a branch in Break. The loaded set is shared by the
 * tests and must not be edited directly.
 */
using System.Text.Json.Nodes;

namespace Garnish.Client.Tests.Content;

/// <summary>The authored content passes the content check, and each rule catches the fault it is there for.</summary>
public sealed class ContentCheckTests
{
    /// <summary>
    /// Loaded on first use and then kept, so the folder is read once for all cases. An exception
    /// while loading is kept as well and thrown again for each test that asks.
    /// </summary>
    private static readonly Lazy<ContentSet> Authored = new(() => ContentSet.Load(ContentSet.RepositoryContent));

    [Fact]
    public void AuthoredContentPassesTheCheck()
    {
        var problems = ContentCheck.Problems(Authored.Value);
        // The problems are joined into the message so that a failing run lists them all, not just
        // their number.
        Assert.True(problems.Count == 0, "The content check found:" + Environment.NewLine + string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// The second text is matched literally against the check's messages, so rewording a message
    /// there means changing its row here.
    /// </summary>
    public static TheoryData<string, string> BrokenCases => new()
    {
        { "catalog that does not parse as records", "does not import through FoodPlatingDatabase.ReplaceData" },
        { "challenge key misspelt", "'m_challengeNmae' is not a field of ChallengeData" },
        { "item type that is no catalog type", "is not a catalog type name" },
        { "item key the import does not read", "the import does not read 'cuisines'" },
        { "cover picture nobody provides", "shows picture 'cover_nowhere'" },
        { "challenge title term missing in French", "which content/terms/fr.json does not have" },
        { "track without a recipe", "has no recipe in content/manifests/sounds.json" },
        { "plate template nobody provides", "names plate template 'PlateTemplate_9'" },
        { "plating table with too few slots", "has slots for plates 0, the dish asks for 0, 1" },
        { "reward item nobody provides", "names '" + "ghost_pudding" + "'" },
        { "weekly menu naming a missing challenge", "names challenge 'pt_nowhere'" },
        { "pin preset no item satisfies", "is met by no item in the shop at level 1" },
        { "submission requirements no choice meets", "meets its submission requirements (color=green x9)" },
        { "duplicate item id", "item id 'duplicate_dumpling' is given more than once" },
        { "duplicate challenge id", "challenge id 'tutorial_challenge' is given more than once" },
        { "picture listed in two bundles", "is listed under" },
        { "revealed food no pin offers", "reveals 'fortune_cookie', which no slot or pin of its table offers" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void BrokenContentIsCaught(string fault, string expected)
    {
        var set = Authored.Value.Clone();
        Break(set, fault);
        var problems = ContentCheck.Problems(set);
        // One match is enough, because a single fault can set off further problems: a catalog that
        // fails to import leaves the later checks without its records.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"'{fault}' should be reported with '{expected}'; the check found:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    /// <summary>
    /// Edits the given set in place, so it must be handed a clone.
    /// </summary>
    private static void Break(ContentSet set, string fault)
    {
        var challenges = (JsonArray)set.Catalogs["challenges"];
        var items = (JsonArray)set.Catalogs["plating_items"];
        // Several cases below edit this challenge, so the first one whose id starts with "pt_"
        // needs a title, a plate with a pin and a participation schedule with rewards.
        var regular = (JsonObject)challenges.First(c => c!["m_challengeId"]!.ToString().StartsWith("pt_", StringComparison.Ordinal))!;
        switch (fault)
        {
            case "catalog that does not parse as records":
                items.Add(JsonValue.Create("not a record"));
                break;
            case "challenge key misspelt":
                // The correct key stays beside the misspelt one, so the name itself is still
                // there. The clone is needed because a JsonNode can have only one parent, and
                // assigning an attached node throws.
                regular["m_challengeNmae"] = regular["m_challengeName"]!.DeepClone();
                break;
            case "item type that is no catalog type":
                items[0]!["type"] = "plate";
                break;
            case "item key the import does not read":
                items[0]!["cuisines"] = "italian";
                break;
            case "cover picture nobody provides":
                regular["m_coverImage"] = "cover_nowhere";
                break;
            case "challenge title term missing in French":
                // Only the French entry goes, so the term still exists in the other languages that
                // have it.
                set.Terms["fr"].Remove("Challenge/" + regular["m_challengeName"]);
                break;
            case "track without a recipe":
                ((JsonArray)set.Catalogs["audio"]).Add(new JsonObject { ["m_trackId"] = "Kazoo_Solo", ["m_audioMixerGroup"] = "SFX" });
                break;
            case "plate template nobody provides":
                Plates(regular)[0]!["plateTemplate"] = "PlateTemplate_9";
                break;
            case "plating table with too few slots":
                // Takes a dish with exactly two plates, since the expected message has the dish
                // asking for plates 0 and 1 while the table serves only plate 0.
                var twoPlates = (JsonObject)challenges.First(c => Plates(c!).Count == 2)!;
                twoPlates["m_platingObjectId"] = "PlatingTable_1";
                break;
            case "reward item nobody provides":
                ((JsonArray)regular["participationSchedule"]!["reward"]!).Add(new JsonObject { ["type"] = 4, ["value"] = 1, ["stringValue"] = "ghost_pudding" });
                break;
            case "weekly menu naming a missing challenge":
                ((JsonArray)set.Catalogs["weekly_menus"][0]!["challenges"]!).Add("pt_nowhere");
                break;
            case "revealed food no pin offers":
                var box = (JsonObject)challenges.First(c => c!["m_challengeId"]!.ToString() == "mb_garden_gala")!;
                ((JsonArray)box["m_revealImages"]!).Add("fortune_cookie");
                break;
            case "pin preset no item satisfies":
                // The extra requirement joins those the pin already has, and an item must satisfy
                // the new cuisine too.
                var pin = Plates(regular)[0]!["noOfPinsPerPlate"]![0]!;
                ((JsonArray)pin["requiredItems"]!["requirements"]!).Add(new JsonObject { ["key"] = "cuisine", ["value"] = new JsonArray("lunar") });
                break;
            case "submission requirements no choice meets":
                // Replaces the whole list, so this is the only requirement left and the message
                // reads "color=green x9".
                regular["challengeDetails"]!["submissionReq"] = new JsonArray(new JsonObject
                {
                    ["key"] = "color", ["value"] = "green", ["totalCount"] = 9, ["imageRef"] = "req_color_green",
                });
                break;
            case "duplicate item id":
                // The twin copies the second record, and the first is renamed to the same id, so
                // the two duplicates differ in their other data.
                var twin = items[1]!.DeepClone();
                items[0]!["id"] = "duplicate_dumpling";
                twin["id"] = "duplicate_dumpling";
                items.Add(twin);
                break;
            case "duplicate challenge id":
                // The expected message names 'tutorial_challenge', so this case relies on that
                // challenge being first in the catalog.
                challenges.Add(challenges[0]!.DeepClone());
                break;
            case "picture listed in two bundles":
                var pictures = (JsonObject)set.Pictures["pictures"]!;
                // Whichever picture comes first is used, which is why the expected text holds no
                // picture id.
                var first = ((JsonObject)pictures["food_assets.ab"]!).First();
                pictures["sticker_assets.ab"]![first.Key] = first.Value!.DeepClone();
                break;
            default:
                // Without this a misspelt fault name would leave the clone unbroken and fail later
                // with a misleading message.
                throw new ArgumentOutOfRangeException(nameof(fault), fault, "no such fault");
        }
    }

    /// <summary>
    /// Returns the live array of the tree, not a copy, so edits made through it change the set.
    /// </summary>
    private static JsonArray Plates(JsonNode challenge) => (JsonArray)challenge["challengeDetails"]!["noOfPlates"]!;
}
