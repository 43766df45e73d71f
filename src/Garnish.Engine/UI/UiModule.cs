using Garnish.Engine.Input;
using Garnish.Engine.Objects;
using Garnish.Engine.Templates;

namespace Garnish.Engine.UI;

/// <summary>Wires the UI into a world and its components into templates.</summary>
public static class UiModule
{
    /// <summary>Registers <see cref="RectTransform"/> and every UI component under its type name.</summary>
    public static void Register(ComponentRegistry registry)
    {
        registry.RegisterTransform<RectTransform>();
        registry.Register<Canvas>();
        registry.Register<CanvasGroup>();
        registry.Register<Mask>();
        registry.Register<Image>();
        registry.Register<Text>();
        registry.Register<Button>();
        registry.Register<Toggle>();
        registry.Register<ToggleGroup>();
        registry.Register<Slider>();
        registry.Register<ScrollView>();
        registry.Register<InputField>();
        registry.Register<VerticalLayoutGroup>();
        registry.Register<HorizontalLayoutGroup>();
        registry.Register<GridLayoutGroup>();
        registry.Register<ContentSizeFitter>();
        registry.Register<LayoutElement>();
    }

    /// <summary>
    /// Makes an <see cref="InputSystem"/> the world's input stage (keeping one already there), and adds the
    /// canvas raycaster, the canvas draw stage and the layout system. Installing twice changes nothing.
    /// </summary>
    public static InputSystem Install(World world)
    {
        var input = world.Input as InputSystem ?? new InputSystem(world);
        world.Input = input;
        if (!input.Raycasters.OfType<CanvasRaycaster>().Any()) input.AddRaycaster(new CanvasRaycaster());
        if (world.GetService<CanvasDrawStage>() is null)
        {
            var stage = new CanvasDrawStage();
            world.SetService(stage);
            world.AddDrawStage(stage);
        }
        LayoutSystem.For(world);
        return input;
    }
}
