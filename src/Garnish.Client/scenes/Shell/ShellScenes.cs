using Garnish.Client.UI;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Scenes.Shell;

/// <summary>
/// The screens around the game's screens: the loading screen, the navigation panel and the shell's popups.
/// Their texts are the content's terms, so registering them also makes sure the terms are loaded.
/// </summary>
public static class ShellScenes
{
    /// <summary>Drawing orders: the panel over the tab screens, the loading screen over both, the popups on top.</summary>
    public const int NavigationOrder = 20;
    public const int ExitOrder = 90;
    public const int LoadingOrder = 100;
    public const int MessageOrder = 110;
    public const int NoConnectionOrder = 120;

    public static void Register(World world)
    {
        if (world.GetService<Localisation>() is { } localisation && world.GetService<AssetLibrary>() is { } assets)
            GameTerms.Load(localisation, assets);
        var scenes = world.Scenes;
        LoadingScreenScene.Register(scenes);
        NavigationPanelScene.Register(scenes);
        MessagePopupScene.Register(scenes);
        NoConnectionPopupScene.Register(scenes);
        ExitScene.Register(scenes);
    }
}
