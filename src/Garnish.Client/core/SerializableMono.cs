using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// A catalog manager: when it starts it loads the catalog named <see cref="m_databaseObject"/> from the core
/// bundle and keeps a working copy of its records, which every query of its subsystem reads and filters.
/// </summary>
public abstract class SerializableMono<TSelf, TDatabase, TData> : MonoManager<TSelf>
    where TSelf : SerializableMono<TSelf, TDatabase, TData>
    where TDatabase : Database<TData>, new()
    where TData : class, IData
{
    /// <summary>The catalog's name inside the core bundle, set in the scene data.</summary>
    public string m_databaseObject = "";

    /// <summary>The loaded catalog, kept for the whole run.</summary>
    public TDatabase? m_database;

    /// <summary>The working copy: the catalog's records in order, in a list of its own.</summary>
    public List<TData> m_copiedDatabase = new();

    /// <summary>Registers the manager, then loads its catalog.</summary>
    protected override void Start()
    {
        base.Start();
        LoadBundle();
    }

    /// <summary>
    /// Loads the catalog from the core bundle and copies its records, then closes the core bundle (what was
    /// loaded stays); the next catalog manager opens it again. A missing bundle leaves the copy empty.
    /// </summary>
    public virtual void LoadBundle()
    {
        var bundle = ManagerCollections.Instance?.CoreBundle;
        if (bundle is null)
            return;
        m_database = AbstractDatabase.LoadFrom<TDatabase>(bundle, m_databaseObject);
        if (m_database is null)
        {
            Log.Error($"WARNING!! [{m_databaseObject}] was not loaded");
            return;
        }
        m_copiedDatabase = new List<TData>(m_database.Entries);
        bundle.Dispose();
    }

    /// <summary>The first record of the working copy whose id equals <paramref name="id"/> exactly, or null.</summary>
    public TData? FindById(string id) => m_copiedDatabase.FirstOrDefault(record => string.Equals(record.ID, id, StringComparison.Ordinal));
}
