using System.Text.Json.Nodes;
using Garnish.Server.Settings;

namespace Garnish.Server.Catalogs;

/// <summary>The content's weekly menus: [{ "title": term, "challenges": [ids, one a day] }]; menus
/// without challenges are left out.</summary>
internal static class WeeklyMenuCatalog
{
    public static List<WeeklyMenuSetting> Parse(JsonNode? root) =>
        [.. CatalogJson.Records(root)
            .OfType<JsonObject>()
            .Select(menu => new WeeklyMenuSetting
            {
                Title = CatalogJson.Text(menu["title"]) ?? "",
                Challenges = menu["challenges"] is JsonArray days ? [.. days.Select(CatalogJson.Text).OfType<string>()] : [],
            })
            .Where(menu => menu.Challenges.Count > 0)];
}
