/*
 * Exercises the path from catalog JSON in the core bundle to the records a manager serves, using a
 * small dish catalog. WithCoreBundle writes the bundle file into a fresh BootWorld; AddStarted
 * then sets the catalog name on DishMono and runs the frame in which the component starts and
 * loads. The bundle must therefore be on disk before AddStarted is called. The import theory needs
 * none of this and calls ReplaceData on a DishDatabase directly.
 */
using Garnish.Client.Core;
using Garnish.Engine.Bundles;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Core;

public sealed class DishData : AbstractData
{
    public string dishId = "";
    public int price;
    public override string ID => dishId;
}

public sealed class DishDatabase : Database<DishData>;

public sealed class DishMono : SerializableMono<DishMono, DishDatabase, DishData>;

[Collection(ManagerRegistryCollection.Name)]
public class CatalogTests
{
    /// <summary>
    /// The id soup occurs twice, with prices 3 and 9, so the price reveals which of the two records
    /// a lookup returned.
    /// </summary>
    private const string Dishes = """[{"dishId":"soup","price":3},{"dishId":"tart","price":5},{"dishId":"soup","price":9}]""";

    private static BootWorld WithCoreBundle(params (string Name, BundleEntryKind Kind, string Text)[] entries)
    {
        var boot = new BootWorld();
        TestBundle.Write(Path.Combine(boot.BundleFolder, ManagerCollections.CoreBundleName), entries);
        return boot;
    }

    [Fact]
    public void Starting_loads_the_named_catalog_into_a_working_copy_and_closes_the_core_bundle()
    {
        using var boot = WithCoreBundle(("Dishes", BundleEntryKind.Catalog, Dishes));
        // Kept in a variable because the accessor opens a new bundle once this one is closed;
        // reading the property again later would not show the closing.
        var core = boot.Registry.CoreBundle!;

        var mono = boot.AddStarted<DishMono>(m => m.m_databaseObject = "Dishes");

        Assert.Equal(["soup", "tart", "soup"], mono.m_copiedDatabase.Select(d => d.ID));
        Assert.True(core.IsClosed);
        Assert.Same(mono, boot.Registry.Get<DishMono>());
        mono.m_copiedDatabase.RemoveAt(0);
        Assert.Equal(3, mono.m_database!.Entries.Count);
        Assert.False(boot.Registry.CoreBundle!.IsClosed);
    }

    [Theory]
    [InlineData("soup", 3)]
    [InlineData("tart", 5)]
    [InlineData("Soup", null)]
    [InlineData("", null)]
    public void Lookup_by_id_is_exact_and_takes_the_earlier_of_two_records(string id, int? price)
    {
        using var boot = WithCoreBundle(("Dishes", BundleEntryKind.Catalog, Dishes));
        var mono = boot.AddStarted<DishMono>(m => m.m_databaseObject = "Dishes");

        Assert.Equal(price, mono.FindById(id)?.price);
    }

    [Fact]
    public void A_missing_catalog_logs_the_warning_line_and_leaves_the_copy_empty()
    {
        // The name Dishes exists only as a text entry and the catalog entry has another name, so a
        // match on name or kind alone must not count.
        using var boot = WithCoreBundle(("Other", BundleEntryKind.Catalog, Dishes), ("Dishes", BundleEntryKind.Text, Dishes));

        var mono = boot.AddStarted<DishMono>(m => m.m_databaseObject = "Dishes");

        Assert.Empty(mono.m_copiedDatabase);
        Assert.True(Log.Contains(LogLevel.Error, "WARNING!! [Dishes]"));
    }

    [Fact]
    public void Without_a_core_bundle_the_copy_stays_empty_and_only_the_bundle_error_is_logged()
    {
        using var boot = new BootWorld();

        var mono = boot.AddStarted<DishMono>(m => m.m_databaseObject = "NoBundleDishes");

        Assert.Empty(mono.m_copiedDatabase);
        Assert.False(Log.Contains("WARNING!! [NoBundleDishes]"));
    }

    [Theory]
    [InlineData("""{"a":{"dishId":"x"},"b":{"dishId":"y"}}""", true, new[] { "x", "y" })]
    [InlineData("""[{"dishId":"x"},{"dishId":"y"}]""", true, new[] { "x", "y" })]
    [InlineData("""[]""", true, new string[0])]
    [InlineData("""[{"dishId":"x"},{"dishId":"y","price":"dear"},{"dishId":"z"}]""", false, new[] { "x" })]
    [InlineData("""[{"dishId":"x"},7]""", false, new[] { "x" })]
    [InlineData("""[{"dishId":"x"}""", false, new string[0])]
    [InlineData("42", false, new string[0])]
    public void Import_reads_children_in_order_and_stops_at_the_first_bad_one(string json, bool imported, string[] ids)
    {
        var database = new DishDatabase { m_entries = [new DishData { dishId = "stale" }] };

        // ReplaceData drops the stale entry even when it fails. Records before a bad child stay:
        // with a bad price on y, x is kept and z is never reached. Unterminated JSON yields
        // nothing, although its first child is complete.
        Assert.Equal(imported, database.ReplaceData(json));
        Assert.Equal(ids, database.Entries.Select(d => d.ID));
    }
}
