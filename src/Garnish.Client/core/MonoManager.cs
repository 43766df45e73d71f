using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// Base of managers that live as components of the boot scene. <see cref="Manager"/> finds the one instance
/// in the loaded scenes, else in the registry, and caches it until its object is destroyed.
/// </summary>
public abstract class MonoManager<T> : Component, IManager where T : MonoManager<T>
{
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    private static T? m_Manager;

    /// <summary>The instance of <typeparamref name="T"/>, or null (with an error line) when it is shutting down or missing.</summary>
    public static T? Manager
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Error($"[MonoManager] Instance '{typeof(T).Name}' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (m_Manager is null || m_Manager.IsDestroyed)
                {
                    m_Manager = World.Current?.FindObjectOfType<T>()
                                ?? (ManagerCollections.Instance?.Get<T>() is { IsDestroyed: false } registered ? registered : null);
                    if (m_Manager is null)
                        Log.Error($"[MonoManager] {typeof(T).Name} doesn't exist. Please check ManagerCollections if it is listed there");
                }
                return m_Manager;
            }
        }
    }

    /// <summary>True once the application quit or this type's object was destroyed; callers test it before use.</summary>
    public static bool IsBeingDestroyed() => m_ShuttingDown;

    /// <summary>Clears the shutting-down flag (a restart brings a new object) and registers this manager.</summary>
    protected override void Start()
    {
        m_ShuttingDown = false;
        ManagerCollections.Instance?.RegisterManager(this);
    }

    /// <summary>Flags the type as shutting down; a manager that handles quitting itself overrides this without calling it.</summary>
    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    /// <summary>Flags the type as shutting down.</summary>
    protected override void OnDestroy() => m_ShuttingDown = true;
}
