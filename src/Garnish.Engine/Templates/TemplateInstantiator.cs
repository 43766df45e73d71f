/*
 * Builds live object trees from templates in two passes over the same tree. Validate first looks
 * up each transform and component kind in the registry and throws on an unknown one; Build then
 * creates the objects from parent to child. For each transform and component, Build calls Apply,
 * which finds the member behind a JSON key through FindMember and has Convert turn the value into
 * that member's type. A slash-joined path of object names travels down both passes, only to place
 * error messages.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;

namespace Garnish.Engine.Templates;

/// <summary>Creates live object trees from templates, with components from the registry only.</summary>
public sealed class TemplateInstantiator(ComponentRegistry registry, ITemplateAssetResolver? assets = null)
{
    /// <summary>
    /// Used by the fallback at the end of Convert, so nested JSON objects match names ignoring case
    /// and fill public fields, as FindMember does for top-level settings.
    /// </summary>
    private static readonly JsonSerializerOptions ValueOptions = new() { PropertyNameCaseInsensitive = true, IncludeFields = true };

    /// <summary>
    /// Instantiates <paramref name="template"/> under <paramref name="parent"/> (or at the scene root).
    /// The whole tree is checked before any object is created, so a bad template creates nothing.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        Validate(template, template.Name);
        return Build(template, parent, template.Name);
    }

    /// <summary>
    /// Build repeats these lookups and unwraps them without checks, so it relies on this pass
    /// having run on the same template. The default kind "Transform" must stay the same in both.
    /// </summary>
    private void Validate(Template t, string path)
    {
        var transformType = t.Transform?["type"]?.GetValue<string>() ?? "Transform";
        if (registry.FindTransform(transformType) is null)
            throw new TemplateException($"Template '{path}': unknown transform type '{transformType}'");
        foreach (var c in t.Components)
        {
            var type = c["type"]?.GetValue<string>() ?? throw new TemplateException($"Template '{path}': a component has no type");
            if (registry.FindComponent(type) is null)
                throw new TemplateException($"Template '{path}': unknown component type '{type}'");
        }
        foreach (var child in t.Children) Validate(child, path + "/" + child.Name);
    }

    private GameObject Build(Template t, Transform? parent, string path)
    {
        var transformEntry = registry.FindTransform(t.Transform?["type"]?.GetValue<string>() ?? "Transform")!.Value;
        var transform = transformEntry.Create();
        var obj = new GameObject(t.Name, transform) { Tag = t.Tag, Layer = t.Layer };
        // Inactive until the tree is complete, so no component wakes up half configured.
        obj.SetActive(false);
        if (parent is not null) transform.SetParent(parent);
        if (t.Transform is not null) Apply(transform, t.Transform, path);

        foreach (var c in t.Components)
        {
            var entry = registry.FindComponent(c["type"]!.GetValue<string>())!.Value;
            var component = entry.Create();
            // Property setters run here before the component belongs to an object.
            Apply(component, c, path);
            obj.AddComponent(component);
        }
        foreach (var child in t.Children) Build(child, transform, path + "/" + child.Name);
        // Children are finished first, so an active child is switched on while this object is
        // still inactive.
        obj.SetActive(t.Active);
        return obj;
    }

    private void Apply(object target, JsonObject settings, string path)
    {
        var type = target.GetType();
        foreach (var (key, value) in settings)
        {
            if (key == "type") continue;
            var member = FindMember(type, key)
                         ?? throw new TemplateException($"Template '{path}': {type.Name} has no setting '{key}'");
            object? converted;
            try { converted = Convert(member.Type, value, path); }
            catch (Exception e) when (e is not TemplateException)
            {
                throw new TemplateException($"Template '{path}': setting '{key}' of {type.Name}: {e.Message}", e);
            }
            member.Set(target, converted);
        }
    }

    /// <summary>
    /// The order of cases matters: enum and colour strings are handled before the asset lookup, so
    /// they never reach the resolver.
    /// </summary>
    private object? Convert(Type type, JsonNode? value, string path)
    {
        if (value is null) return null;
        if (type == typeof(Vector2))
        {
            var a = value.AsArray();
            return new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>());
        }
        if (type == typeof(Color32)) return Color32.FromHex(value.GetValue<string>());
        if (type.IsEnum) return Enum.Parse(type, value.GetValue<string>(), ignoreCase: true);
        if (type == typeof(Template) && value is JsonObject nested) return Template.Parse(nested.ToJsonString(), path);
        // A string for a non-string member is tried as an asset name; if the resolver returns
        // null, the value falls through to the deserializer.
        if (value is JsonValue v && v.TryGetValue<string>(out var name) && type != typeof(string))
        {
            var asset = assets?.Resolve(type, name);
            if (asset is not null) return asset;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is JsonArray arr)
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            // Elements follow the same rules, so [[0, 0], [1, 2]] fills a List<Vector2> with two
            // vectors.
            foreach (var item in arr) list.Add(Convert(elem, item, path));
            return list;
        }
        return value.Deserialize(type, ValueOptions);
    }

    /// <summary>
    /// Ignoring case lets "localPosition" find LocalPosition. A property without a public setter is
    /// passed over and a field of that name is tried.
    /// </summary>
    private static MemberSetter? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var p = type.GetProperty(name, flags);
        if (p is { CanWrite: true } && p.SetMethod!.IsPublic) return new MemberSetter(p.PropertyType, (o, v) => p.SetValue(o, v));
        var f = type.GetField(name, flags);
        if (f is { IsInitOnly: false }) return new MemberSetter(f.FieldType, (o, v) => f.SetValue(o, v));
        return null;
    }

    private sealed record MemberSetter(Type Type, Action<object, object?> Set);
}
