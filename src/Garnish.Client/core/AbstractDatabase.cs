using Garnish.Engine.Bundles;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// Base of catalogs: a content object stored in a bundle, in its JSON import form, and loaded from it by name.
/// </summary>
public abstract class AbstractDatabase : IDatabase
{
    /// <summary>
    /// Rebuilds the catalog's records from its JSON import form. A text that does not parse, or a child that
    /// does not convert, stops the import with an error line; the records appended before it stay.
    /// </summary>
    /// <returns>True when the whole text was imported.</returns>
    public abstract bool ReplaceData(string json);

    /// <summary>
    /// The catalog named <paramref name="name"/> in <paramref name="bundle"/>, or null when the bundle has no
    /// such catalog or its bytes are damaged (the damage is logged; the caller logs the missing catalog).
    /// </summary>
    public static TDatabase? LoadFrom<TDatabase>(ContentBundle bundle, string name) where TDatabase : AbstractDatabase, new()
    {
        string? text;
        try
        {
            text = bundle.LoadText(name, BundleEntryKind.Catalog);
        }
        catch (Exception failure) when (failure is IOException or ObjectDisposedException)
        {
            Log.Error($"[{typeof(TDatabase).Name}] catalog '{name}' cannot be read: {failure.Message}");
            return null;
        }
        if (text is null)
            return null;
        var database = new TDatabase();
        database.ReplaceData(text);
        return database;
    }
}
