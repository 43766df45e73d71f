/*
 * Checks the static functions of Helper: text to enum, splitting of filter text, catalog names to
 * food types, and component searches by tag or through parents. The text cases are tables of input
 * and expected result. The search test builds a small object tree in its own World, where each
 * object carries a Marker.
 */
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Navigation;

public class HelperTests
{
    /// <summary>
    /// Only names match. The numeral "8" falls back like an unknown word, although .NET's own enum
    /// parsing accepts numerals.
    /// </summary>
    [Theory]
    [InlineData("PLATINGSCENE", ScenesList.PlatingScene)]
    [InlineData("exit", ScenesList.Exit)]
    [InlineData("", ScenesList.ChallengeScene)]
    [InlineData(null, ScenesList.ChallengeScene)]
    [InlineData("Kitchen", ScenesList.ChallengeScene)]
    [InlineData("8", ScenesList.ChallengeScene)]
    public void ToEnum_matches_names_ignoring_case_and_falls_back_to_the_default(string? text, ScenesList expected) =>
        Assert.Equal(expected, Helper.ToEnum(text, ScenesList.ChallengeScene));

    /// <summary>
    /// The doubled comma yields an empty part between "sour" and "hot", while empty or null text
    /// yields no parts at all.
    /// </summary>
    [Theory]
    [InlineData("Sweet;Sour,,Hot", true, new[] { "sweet", "sour", "", "hot" })]
    [InlineData("A|b!C", false, new[] { "A", "b", "C" })]
    [InlineData("", true, new string[0])]
    [InlineData(null, true, new string[0])]
    public void ItemFiltering_splits_at_every_separator_and_keeps_empty_parts(string? text, bool lower, string[] parts) =>
        Assert.Equal(parts, Helper.ItemFiltering(text, lower));

    /// <summary>
    /// The singular "main" gives none even though it is an enum member's name, because the plural
    /// is what gets matched.
    /// </summary>
    [Theory]
    [InlineData("Mains", FoodItemType.main)]
    [InlineData("TOPPINGS", FoodItemType.topping)]
    [InlineData("plates", FoodItemType.plates)]
    [InlineData("main", FoodItemType.none)]
    [InlineData("none", FoodItemType.none)]
    [InlineData(null, FoodItemType.none)]
    public void FoodTypeHelper_reads_the_plural_catalog_names(string? text, FoodItemType expected) =>
        Assert.Equal(expected, Helper.FoodTypeHelper(text));

    [Fact]
    public void Tagged_searches_look_below_the_parent_and_the_parent_search_skips_the_start_object()
    {
        using var world = new World().MakeCurrent();
        var root = new GameObject("Root");
        root.AddComponent<Marker>();
        var shown = Child(root, "Pin");
        var hidden = Child(root, "Pin");
        hidden.SetActive(false);
        var grandchild = Child(shown, "Other");

        // Two children carry the tag Pin and one is hidden, so the count is 1 without forceActive
        // and 2 with it.
        Assert.Single(Helper.FindComponentsInChildrenWithTag<Marker>(root, "Pin", forceActive: false));
        Assert.Equal(2, Helper.FindComponentsInChildrenWithTag<Marker>(root, "Pin", forceActive: true).Count);
        Assert.Null(Helper.FindComponentInChildWithTag<Marker>(root, "Plate", forceActive: true));
        Assert.Throws<ArgumentException>(() => Helper.FindComponentsInChildrenWithTag<Marker>(root, "", true));
        // The grandchild has a Marker of its own, yet its parent's is returned. Root has one too
        // but no parent, so the result is null.
        Assert.Same(shown.GetComponent<Marker>(), Helper.GetComponentInParents<Marker>(grandchild));
        Assert.Null(Helper.GetComponentInParents<Marker>(root));
    }

    /// <summary>
    /// The tag doubles as the object's name. A world must be current when this runs.
    /// </summary>
    private static GameObject Child(GameObject parent, string tag)
    {
        var child = new GameObject(tag) { Tag = tag };
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Marker>();
        return child;
    }

    private sealed class Marker : Component;
}
