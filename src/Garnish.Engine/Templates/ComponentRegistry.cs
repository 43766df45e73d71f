using Garnish.Engine.Objects;

namespace Garnish.Engine.Templates;

/// <summary>
/// The component and transform kinds a template may name. Only registered names can be created, so a
/// template can never make the engine construct an arbitrary type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Type Type, Func<Transform> Create)> _transforms = new(StringComparer.Ordinal);

    public ComponentRegistry() => RegisterTransform<Transform>("Transform");

    public void Register<T>(string? name = null) where T : Component, new()
    {
        var key = name ?? typeof(T).Name;
        if (!_components.TryAdd(key, (typeof(T), static () => new T())))
            throw new InvalidOperationException($"Component kind '{key}' is already registered");
    }

    public void RegisterTransform<T>(string? name = null) where T : Transform, new()
    {
        var key = name ?? typeof(T).Name;
        if (!_transforms.TryAdd(key, (typeof(T), static () => new T())))
            throw new InvalidOperationException($"Transform kind '{key}' is already registered");
    }

    public bool IsRegistered(string name) => _components.ContainsKey(name);

    internal (Type Type, Func<Component> Create)? FindComponent(string name) =>
        _components.TryGetValue(name, out var e) ? e : null;

    internal (Type Type, Func<Transform> Create)? FindTransform(string name) =>
        _transforms.TryGetValue(name, out var e) ? e : null;
}
