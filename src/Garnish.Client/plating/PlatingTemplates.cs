using Garnish.Engine.Templates;

namespace Garnish.Client.Plating;

/// <summary>Registers the components that plating tables, plates and pin templates name.</summary>
public static class PlatingTemplates
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<PinObjectsController>();
        registry.Register<StartingPinController>();
        registry.Register<PlatingPinController>();
        registry.Register<DecoPinController>();
        registry.Register<PlateController>();
        registry.Register<HitFlashShaderController>();
    }
}
