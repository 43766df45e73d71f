using System.Collections;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Boot;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes;

/// <summary>
/// The first scene, loaded for the whole run: the manager registry, the scene-resident managers and the
/// cover screen. Reloading it alone (the "Restarter" scene does) starts the game over.
/// </summary>
public static class BootLoaderScene
{
    public const string Name = nameof(ScenesList.BootLoaderScene);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
        var scenes = new GameObject(nameof(SceneMono)).AddComponent<SceneMono>();
        new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>();
        // The backend manager, unless the host already runs one (tests bring a stand-in).
        if (World.Current!.FindObjectOfType<IBackendStart>(includeInactive: true) is null)
            new GameObject(nameof(FirebaseMono)).AddComponent<FirebaseMono>();
        new GameObject(nameof(RemoteConfigMono)).AddComponent<RemoteConfigMono>();
        new GameObject(nameof(AudioMono)).AddComponent<AudioMono>();
        var assets = World.Current!.GetService<AssetLibrary>();
        var refs = new GameObject(nameof(UtilityRef)).AddComponent<UtilityRef>();
        refs.goldColorRef = Palette.Butter;
        refs.diaColorRef = Palette.Tomato;
        refs.ticketColorRef = Palette.Basil;
        refs.moneyColorRef = Palette.Cocoa;
        refs.iconAtlas = assets;
        refs.currencyBundlesAtlas = assets;
        refs.defaultWithFlash = 0.35f;
        refs.defaultPic = "avatar_chef";
        refs.specialBox = "dailybox_special";
        refs.inactiveSpecialBox = "dailybox_special_inactive";
        scenes.m_coverScreen = CoverScreen.Build();
        return null;
    }
}
