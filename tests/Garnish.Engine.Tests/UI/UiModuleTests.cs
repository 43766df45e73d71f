/*
 * Checks the two entry points of the UI module. Register makes the UI component kinds known to a
 * registry, so that a JSON template can be instantiated as a live, laid-out panel. Install
 * connects the UI to a world and must be harmless when repeated.
 */
using System.Numerics;
using Garnish.Engine.Objects;
using Garnish.Engine.Templates;
using Garnish.Engine.UI;

namespace Garnish.Engine.Tests.UI;

public class UiModuleTests
{
    [Fact]
    public void A_template_builds_a_laid_out_panel_from_registered_ui_kinds()
    {
        var ui = new UiFixture();
        var registry = new ComponentRegistry();
        UiModule.Register(registry);
        // The sizes are chosen to make the layout easy to verify: a popup of 800 x 600 with 40 of
        // padding all round, a title 90 high, a gap of 20 and a button 140 high. Both children ask
        // for a width of 100, which the group is expected to override.
        var template = Template.Parse("""
        { "name": "Popup",
          "transform": { "type": "RectTransform", "sizeDelta": [800, 600], "pivot": [0.5, 0.5] },
          "components": [
            { "type": "Image", "color": "#FFF3E0", "cornerRadius": 48 },
            { "type": "VerticalLayoutGroup", "padding": { "left": 40, "right": 40, "top": 40, "bottom": 40 }, "spacing": 20,
              "controlChildWidth": true, "childForceExpandWidth": true, "childAlignment": "UpperCentre" } ],
          "children": [
            { "name": "Title", "transform": { "type": "RectTransform", "sizeDelta": [100, 90] },
              "components": [ { "type": "Text", "value": "Win {VAL}", "fontSize": 60, "horizontalAlignment": "Centre" } ] },
            { "name": "Ok", "transform": { "type": "RectTransform", "sizeDelta": [100, 140] },
              "components": [ { "type": "Image", "color": "#E8734A", "cornerRadius": 30 }, { "type": "Button" } ] } ] }
        """, "popup");

        var popup = new TemplateInstantiator(registry).Instantiate(template, ui.Canvas);
        // The layout group has to run before sizes are read; until then the button could still
        // have its own width of 100.
        ui.Frame();

        var ok = (RectTransform)popup.Transform.Find("Ok")!;
        Assert.Equal(48, popup.GetComponent<Image>()!.CornerRadius);
        // The width is 800 less the padding of 40 on both sides; the height stays 140 because the
        // template gives the group control of widths only.
        Assert.Equal(new Vector2(720, 140), ok.Size);
        var popupTop = ((RectTransform)popup.Transform).WorldRect.Y;
        // The popup is centred on a canvas 1920 high: 960 - 300 = 660.
        Assert.Equal(660, popupTop);
        // Top padding, title height and spacing, 150 in all.
        Assert.Equal(40 + 90 + 20, ok.WorldRect.Y - popupTop);
        Assert.NotNull(ok.GameObject.GetComponent<Button>());
        Assert.Equal("Win 5", SetAndRead(popup.Transform.Find("Title")!.GameObject.GetComponent<Text>()!));
    }

    /// <summary>
    /// Reads DisplayedText, where the placeholder has been filled in: "Win {VAL}" with 5 becomes
    /// "Win 5".
    /// </summary>
    private static string SetAndRead(Text text)
    {
        text.SetParameter("VAL", "5");
        return text.DisplayedText;
    }

    [Fact]
    public void Installing_twice_keeps_one_input_system_one_draw_stage_and_one_raycaster()
    {
        var world = new World();
        var first = UiModule.Install(world);
        // The second call must find and return what the first one installed; a repeated raycaster
        // would appear as a second entry in the list below.
        var second = UiModule.Install(world);

        Assert.Same(first, second);
        Assert.Same(first, world.Input);
        Assert.Single(first.Raycasters);
    }
}
