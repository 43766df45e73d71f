using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Scenes;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.ChallengeEntry;

/// <summary>A headless game with the built content, the game's screens and the challenge manager with its catalog loaded.</summary>
internal static class ChallengeGame
{
    private const string BootSceneName = "ChallengeEntryTestBoot";

    public static HeadlessGame Boot()
    {
        var game = new HeadlessGame(BuiltContent.Folder);
        game.Boot(scenes =>
        {
            SceneCatalog.Register(game.World);
            scenes.Register(BootSceneName, _ =>
            {
                new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
                new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>();
                new GameObject(nameof(ChallengeMono)).AddComponent<ChallengeMono>().m_databaseObjects.Add(ChallengeMono.CatalogName);
                return null;
            });
        }, BootSceneName);
        game.WaitUntil(() => game.World.FindObjectOfType<ChallengeMono>()?.LoadedChallenges.Count > 0, 120, "the challenge catalog");
        return game;
    }

    /// <summary>Selects a challenge of the catalog as the list does, then loads <paramref name="scene"/>.</summary>
    public static void Open(HeadlessGame game, ChallengeData challenge, string scene)
    {
        using (game.World.MakeCurrent())
        {
            ChallengeMono.Manager!.loadedChallenge = challenge;
            game.World.Scenes.LoadAsync(scene);
        }
    }
}
