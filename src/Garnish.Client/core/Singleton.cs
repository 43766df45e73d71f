using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// Base of plain managers, which the registry creates and owns. <see cref="Manager"/> asks the live registry
/// only; a missing manager is not remembered, so a lookup made before the registry created it is retried.
/// </summary>
public abstract class Singleton<T> : IManager where T : Singleton<T>
{
    private static readonly object m_Lock = new();
    private static T? m_Manager;
    // A restart brings a new registry with new plain managers; the cache belongs to the registry it came from.
    private static ManagerCollections? m_Source;

    /// <summary>The instance of <typeparamref name="T"/> in the live registry, or null with an error line.</summary>
    public static T? Manager
    {
        get
        {
            lock (m_Lock)
            {
                var registry = ManagerCollections.Instance;
                if (m_Manager is null || m_Source != registry)
                {
                    m_Manager = registry?.Get<T>();
                    m_Source = registry;
                    if (m_Manager is null)
                        Log.Error($"[Singleton] {typeof(T).Name} doesn't exist. Please check ManagerCollections if it is listed there");
                }
                return m_Manager;
            }
        }
    }

    /// <summary>Always false: plain managers live until the process ends or the registry is replaced.</summary>
    public static bool IsBeingDestroyed() => false;
}
