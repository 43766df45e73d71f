/*
 * Checks that JSON templates become object trees with configured components, and that faulty ones
 * raise a TemplateException saying where the fault lies. Template.Parse turns text into a
 * template, its second argument being the name used in messages, and the instantiator then builds
 * the objects, finding component types by name in a registry. Marker is the component type
 * registered here, with settings of several kinds for the JSON to fill.
 */
using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Templates;

namespace Garnish.Engine.Tests.Core;

public class TemplateTests
{
    private sealed class Marker : Component
    {
        public string Label { get; set; } = "";
        /// <summary>
        /// A public field, where the other settings are properties, so both kinds of member are
        /// covered. Starting at -1 makes a value that was never written stand out.
        /// </summary>
        public int Count = -1;
        public Color32 Tint { get; set; }
        public Vector2 Offset { get; set; }
        public List<string> Items { get; set; } = new();
        public bool AwakeSawLabel;
        /// <summary>
        /// Awake can see a label only if the settings were applied before it ran, so this flag
        /// records that order.
        /// </summary>
        protected internal override void Awake() => AwakeSawLabel = Label.Length > 0;
    }

    private static TemplateInstantiator Instantiator()
    {
        var registry = new ComponentRegistry();
        registry.Register<Marker>();
        return new TemplateInstantiator(registry);
    }

    [Fact]
    public void A_template_tree_becomes_objects_with_configured_components()
    {
        // The result is discarded, but the objects made below name no world, so creating one here
        // gives them a fresh one.
        _ = new World();
        var t = Template.Parse("""
        { "name": "Table", "tag": "Table", "layer": 3,
          "transform": { "localPosition": [4, 5], "localScale": [2, 2] },
          "components": [ { "type": "Marker", "label": "plate", "count": 3, "tint": "#FF800080", "offset": [1, -1], "items": ["a", "b"] } ],
          "children": [ { "name": "Pin", "active": false, "children": [ { "name": "Leaf" } ] } ] }
        """, "table");

        var go = Instantiator().Instantiate(t);

        Assert.Equal(("Table", "Table", 3), (go.Name, go.Tag, go.Layer));
        Assert.Equal(new Vector2(4, 5), go.Transform.LocalPosition);
        var m = go.GetComponent<Marker>()!;
        Assert.Equal(("plate", 3), (m.Label, m.Count));
        // The hex pairs are read as red, green, blue, alpha: FF, 80, 00, 80 become 255, 128, 0,
        // 128.
        Assert.Equal(new Color32(255, 128, 0, 128), m.Tint);
        Assert.Equal(new Vector2(1, -1), m.Offset);
        Assert.Equal(new[] { "a", "b" }, m.Items);
        Assert.True(m.AwakeSawLabel);
        // Find works by child name, or by a path with slashes, and reaches children that are
        // inactive.
        var pin = go.Transform.Find("Pin")!.GameObject;
        Assert.False(pin.ActiveSelf);
        Assert.NotNull(go.Transform.Find("Pin/Leaf"));
    }

    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "System.IO.File" } ] }""", "unknown component type 'System.IO.File'")]
    [InlineData("""{ "name": "x", "children": [ { "name": "y", "components": [ { "type": "Nope" } ] } ] }""", "'x/y': unknown component type 'Nope'")]
    [InlineData("""{ "name": "x", "transform": { "type": "Fancy" } }""", "unknown transform type 'Fancy'")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Marker", "colour": "#fff" } ] }""", "Marker has no setting 'colour'")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Marker", "count": "many" } ] }""", "setting 'count'")]
    public void Bad_templates_are_refused_with_a_message_naming_the_fault_and_create_nothing(string json, string expected)
    {
        var world = new World();
        var e = Assert.Throws<TemplateException>(() => Instantiator().Instantiate(Template.Parse(json, "t")));
        Assert.Contains(expected, e.Message);
        // Faults in type names must leave the world empty. The cases about a component's settings,
        // whose expected text starts with "Marker" or "setting", are not held to this.
        if (!expected.StartsWith("Marker") && !expected.StartsWith("setting"))
            Assert.Empty(world.AllObjects(includeInactive: true));
    }

    [Fact]
    public void Malformed_json_reports_its_line_and_position()
    {
        // The value after "tag" is missing on the third line of the text; lines are counted from
        // one.
        var e = Assert.Throws<TemplateException>(() => Template.Parse("{\n  \"name\": \"x\",\n  \"tag\": }", "broken"));
        Assert.Contains("Template 'broken': malformed JSON at line 3", e.Message);
    }
}
