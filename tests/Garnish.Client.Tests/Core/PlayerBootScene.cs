/*
 * Boots a headless game into a single scene that holds the managers and no screen of its own. Boot
 * passes the game a callback that registers the scene catalog and then a scene under the caller's
 * name; the managers are created when that scene's factory runs, not at registration. Fields are
 * set straight after AddComponent, so that they are in place when the components start in a later
 * frame.
 */
using Garnish.Client.Audio;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Plating;
using Garnish.Client.Progression;
using Garnish.Client.Scenes;
using Garnish.Client.Tests.Boot;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Core;

/// <summary>
/// Boots a headless game on the managers a player's screens talk to: registry, navigator, frame dispatcher (taps
/// allowed at once), audio, a backend stand-in whose cloud save counts as loaded, challenges, plating catalog,
/// pantry, both shops, profile, tutorial and the currency lookups, plus the managers a fixture names besides.
/// </summary>
internal static class PlayerBootScene
{
    /// <summary>
    /// The same sceneName is registered and booted, so any name works that does not clash with the
    /// catalog's. Null extraManagers means none.
    /// </summary>
    public static void Boot(HeadlessGame game, string sceneName, IReadOnlyList<Type>? extraManagers = null)
    {
        game.Boot(scenes =>
        {
            SceneCatalog.Register(game.World);
            scenes.Register(sceneName, _ =>
            {
                new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
                new GameObject(nameof(SceneMono)).AddComponent<SceneMono>();
                new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>().allowInteraction = true;
                new GameObject(nameof(AudioMono)).AddComponent<AudioMono>();
                // The registry's PreInitIsDone stays false until the backend reports its cloud
                // save as loaded, so code waiting for it would never go on without this flag.
                new GameObject(nameof(BackendDouble)).AddComponent<BackendDouble>().cloudSaveIsLoaded = true;
                new GameObject(nameof(ChallengeMono)).AddComponent<ChallengeMono>().m_databaseObjects.Add(ChallengeMono.CatalogName);
                new GameObject(nameof(FoodPlatingMono)).AddComponent<FoodPlatingMono>();
                new GameObject(nameof(FoodInventoryMono)).AddComponent<FoodInventoryMono>();
                new GameObject(nameof(FoodShopMono)).AddComponent<FoodShopMono>();
                new GameObject(nameof(CurrencyShopMono)).AddComponent<CurrencyShopMono>();
                new GameObject(nameof(ProfileMono)).AddComponent<ProfileMono>();
                // These types are known only at run time, so an instance is created and handed to
                // AddComponent. Each must derive from Component and have a public parameterless
                // constructor, or this throws while the scene is built.
                foreach (var manager in extraManagers ?? [])
                    new GameObject(manager.Name).AddComponent((Component)Activator.CreateInstance(manager)!);
                new GameObject(nameof(UI.Tutorial.Tutorial)).AddComponent<UI.Tutorial.Tutorial>();
                var refs = new GameObject(nameof(UtilityRef)).AddComponent<UtilityRef>();
                refs.goldColorRef = Palette.Butter;
                refs.diaColorRef = Palette.Tomato;
                refs.ticketColorRef = Palette.Sage;
                // Both atlases share the world's one AssetLibrary, which must already be set as a
                // service when the factory runs.
                refs.iconAtlas = game.World.GetService<AssetLibrary>();
                refs.currencyBundlesAtlas = refs.iconAtlas;
                refs.defaultPic = "avatar_chef";
                return null;
            });
        }, sceneName);
    }
}
